namespace Platform;

/// <summary>
/// The order in which the 2D overlay is painted, back to front, and so the order in which it takes
/// taps, front to back. Every root, and every canvas that overrides the sorting of the canvas above
/// it, paints as one layer; layers paint by their canvas's <see cref="Canvas.SortingOrder"/> (0 for a
/// root without a canvas), equal orders in hierarchy order. Inside a layer the hierarchy is visited
/// in pre-order: an object's components in their order, then its children. Nothing under an
/// inactive object or a disabled canvas is listed. Each entry carries the part of the screen it may
/// show in: the rectangles of the enabled <see cref="RectMask"/>s above it and the viewport of a
/// scroll view whose content it lies in.
/// </summary>
public static class PaintOrder
{
    /// <summary>One component of the overlay in its place.</summary>
    /// <param name="Component">A widget (<see cref="IScreenWidget"/>), a <see cref="Selectable"/> or a <see cref="ScrollRect"/>.</param>
    /// <param name="Rect">Its object's screen rectangle.</param>
    /// <param name="Clip">The part of the screen it may show in; zero-sized when nothing of it shows.</param>
    /// <param name="BlocksTaps">False under an enabled canvas group that lets taps through.</param>
    public readonly record struct Entry(Component Component, Rect Rect, Rect Clip, bool BlocksTaps)
    {
        public SceneObject SceneObject => Component.SceneObject;

        /// <summary>What of the rectangle shows.</summary>
        public Rect Visible => UiLayout.Intersect(Rect, Clip);
    }

    /// <summary>The overlay of the current runtime, back to front.</summary>
    public static List<Entry> Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var layers = new List<(int Order, List<Entry> Entries)>();
        foreach (var root in runtime.Roots.ToArray())
        {
            Visit(root, UiLayout.ScreenRect, blocks: true, canvasAbove: false, current: null, layers);
        }

        // OrderBy is stable: equal orders stay in hierarchy order.
        var all = new List<Entry>();
        foreach (var layer in layers.OrderBy(l => l.Order))
        {
            all.AddRange(layer.Entries);
        }

        return all;
    }

    private static void Visit(SceneObject o, Rect clip, bool blocks, bool canvasAbove, List<Entry>? current, List<(int Order, List<Entry> Entries)> layers)
    {
        if (o.IsDestroyed || !o.ActiveSelf)
        {
            return;
        }

        var canvas = o.GetComponent<Canvas>();
        if (canvas is { Enabled: false })
        {
            return;
        }

        if (current is null || (canvas is not null && (!canvasAbove || canvas.OverrideSorting)))
        {
            current = [];
            layers.Add((canvas?.SortingOrder ?? 0, current));
        }

        if (UiLayout.ClipOfContent(o) is { } viewport)
        {
            clip = UiLayout.Intersect(clip, viewport);
        }

        foreach (var group in o.GetComponents<CanvasGroup>())
        {
            if (group.Enabled && !group.BlocksRaycasts)
            {
                blocks = false;
            }
        }

        var rect = UiLayout.RectOf(o);
        foreach (var c in o.Components.ToArray())
        {
            if (c.Enabled && !c.IsDestroyed && c is IScreenWidget or Selectable or ScrollRect)
            {
                current.Add(new Entry(c, rect, clip, blocks));
            }
        }

        var children = o.Transform.Children;
        if (children.Count == 0)
        {
            return;
        }

        if (o.GetComponent<RectMask>() is { Enabled: true })
        {
            clip = UiLayout.Intersect(clip, rect);
        }

        foreach (var child in children.ToArray())
        {
            Visit(child.SceneObject, clip, blocks, canvasAbove || canvas is not null, current, layers);
        }
    }
}
