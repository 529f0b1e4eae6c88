namespace Platform;

/// <summary>
/// Where a finger lands, as on a device: a tap at a point stops at the topmost thing in
/// <see cref="PaintOrder"/> that takes input there — a picture or area (<see cref="Graphic.RaycastTarget"/>;
/// texts let taps through by default), a toggle that paints its own look, or a selectable's or a
/// scroll view's own rectangle — inside the part of the screen it shows in, and under no canvas group that lets taps
/// through. The tap goes to the first enabled <see cref="Selectable"/> on that object or above it;
/// with none there it is taken and goes nowhere, so a popup's panel and dimmer keep taps from what
/// lies under them.
/// </summary>
public static class UiHits
{
    /// <summary>Points tried across each hit area when looking for a place to tap, per side.</summary>
    private const int Grid = 7;

    /// <summary>The topmost entry that takes a tap at <paramref name="point"/> (screen pixels, y up), or none.</summary>
    public static PaintOrder.Entry? TopAt(Vector2 point) => TopAt(PaintOrder.Of(Runtime.Current), point);

    /// <summary>The selectable a tap at <paramref name="point"/> goes to, or none.</summary>
    public static Selectable? SelectableAt(Vector2 point) => SelectableAt(PaintOrder.Of(Runtime.Current), point);

    internal static Selectable? SelectableAt(List<PaintOrder.Entry> order, Vector2 point) => TopAt(order, point) is { } top ? HandlerOf(top.SceneObject) : null;

    /// <summary>
    /// A point where a tap goes to <paramref name="target"/> (a selectable) or lands on its object or
    /// under it (a scroll view, for a drag): the centre of the first of its hit areas whose centre is
    /// free, else the first free point of a grid over them; none when all of it is covered or off
    /// the screen.
    /// </summary>
    public static Vector2? PlaceOf(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return PlaceOf(PaintOrder.Of(Runtime.Current), target);
    }

    internal static Vector2? PlaceOf(List<PaintOrder.Entry> order, Component target)
    {
        var areas = AreasOf(order, target);
        foreach (var area in areas)
        {
            if (Reaches(order, area.center, target))
            {
                return area.center;
            }
        }

        foreach (var area in areas)
        {
            for (var i = 0; i < Grid; i++)
            {
                for (var j = 0; j < Grid; j++)
                {
                    var p = new Vector2(area.xMin + ((i + 0.5f) * area.width / Grid), area.yMin + ((j + 0.5f) * area.height / Grid));
                    if (Reaches(order, p, target))
                    {
                        return p;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Why no place of <paramref name="target"/> takes a tap, or none when one does: it shows
    /// nothing that takes a tap, it lies off the screen or outside its mask, or what covers its centre.
    /// </summary>
    public static string? WhyNotPlaced(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return WhyNotPlaced(PaintOrder.Of(Runtime.Current), target);
    }

    internal static string? WhyNotPlaced(List<PaintOrder.Entry> order, Component target)
    {
        if (PlaceOf(order, target) is not null)
        {
            return null;
        }

        var path = UiLayout.PathOf(target.SceneObject);
        if (!order.Any(e => Owns(target, e)))
        {
            return $"'{path}' shows nothing a finger could hit";
        }

        var areas = AreasOf(order, target);
        if (areas.Count == 0)
        {
            return $"'{path}' lies off the screen or outside its mask";
        }

        var cover = TopAt(order, areas[0].center);
        return cover is { } c
            ? $"'{path}' lies under '{UiLayout.PathOf(c.SceneObject)}'"
            : $"'{path}' lies under something that takes its taps";
    }

    /// <summary>The first enabled selectable on the object or above it: what a tap stopping there goes to.</summary>
    public static Selectable? HandlerOf(SceneObject hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            foreach (var s in t.SceneObject.GetComponents<Selectable>())
            {
                if (s.Enabled)
                {
                    return s;
                }
            }
        }

        return null;
    }

    internal static PaintOrder.Entry? TopAt(List<PaintOrder.Entry> order, Vector2 point)
    {
        if (!UiLayout.ScreenRect.Contains(point))
        {
            return null;
        }

        for (var k = order.Count - 1; k >= 0; k--)
        {
            var e = order[k];
            if (TakesTaps(e) && e.Visible.Contains(point))
            {
                return e;
            }
        }

        return null;
    }

    private static bool TakesTaps(PaintOrder.Entry e) => e.BlocksTaps && e.Component switch
    {
        Graphic g => g.RaycastTarget,
        Toggle t => t.ShowsState,
        Selectable or ScrollRect => true,
        _ => false,
    };

    private static bool Reaches(List<PaintOrder.Entry> order, Vector2 point, Component target)
    {
        if (TopAt(order, point) is not { } top)
        {
            return false;
        }

        return target is Selectable
            ? HandlerOf(top.SceneObject) is { } handler && handler.SceneObject == target.SceneObject
            : IsSelfOrUnder(top.SceneObject, target.SceneObject);
    }

    /// <summary>True for an entry whose taps would go to <paramref name="target"/>.</summary>
    private static bool Owns(Component target, PaintOrder.Entry e)
    {
        if (!TakesTaps(e) || !IsSelfOrUnder(e.SceneObject, target.SceneObject))
        {
            return false;
        }

        return target is not Selectable || HandlerOf(e.SceneObject)?.SceneObject == target.SceneObject;
    }

    /// <summary>The shown parts of the target's hit areas, the target's own first.</summary>
    private static List<Rect> AreasOf(List<PaintOrder.Entry> order, Component target)
    {
        var areas = new List<Rect>();
        foreach (var e in order.Where(e => Owns(target, e)).OrderBy(e => e.SceneObject == target.SceneObject ? 0 : 1))
        {
            var v = e.Visible;
            if (v.width > 0f && v.height > 0f)
            {
                areas.Add(v);
            }
        }

        return areas;
    }

    private static bool IsSelfOrUnder(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
