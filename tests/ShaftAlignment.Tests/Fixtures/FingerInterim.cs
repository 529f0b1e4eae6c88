/*
 * Finds what a finger would hit and scrolls lists by geometry alone, using the screen rectangles
 * UiLayout gives. A tap walks the whole scene in paint order and keeps the last graphic under the
 * point. Scrolling climbs from the target to the content of its nearest scroll view and sets that
 * view's position.
 */
using Platform;
using Platform.Testing;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// A finger's tap and drag until the driver has its own: the tap lands on the widget painted last
/// at the middle of the target's shown part, the drag moves the target's list just far enough.
/// </summary>
internal static class FingerInterim
{
    public static Selectable? TapPlaceOf(this UiDriver ui, string pathOrName) => ui.TapPlaceOf(UiDriver.Find(pathOrName));

    public static Selectable? TapPlaceOf(this UiDriver ui, SceneObject target)
    {
        // The part cut off by the visible area is left out, so the tap point is the middle of what
        // can be seen of a half-scrolled row.
        var shown = UiLayout.Intersect(UiLayout.RectOf(target), UiLayout.VisibleAreaOf(target));
        if (!target.ActiveInHierarchy || !(shown.width > 0f) || !(shown.height > 0f))
        {
            throw new InvalidOperationException($"'{UiLayout.PathOf(target)}' does not show on the screen.");
        }

        Graphic? top = null;
        foreach (var root in Runtime.Current.Roots)
        {
            Visit(root, shown.center, ref top);
        }

        // The hit graphic may be a child or an overlay, so the nearest Selectable above it takes
        // the tap. Null means that none was found or that it refused.
        var selectable = top?.GetComponentInParent<Selectable>();
        return selectable is not null && selectable.Tap() ? selectable : null;
    }

    public static void ScrollIntoView(this UiDriver ui, string pathOrName) => ui.ScrollIntoView(UiDriver.Find(pathOrName));

    public static void ScrollIntoView(this UiDriver ui, SceneObject target)
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            var scroll = t.Parent?.SceneObject.SelfAndAncestors().SelectMany(o => o.GetComponents<ScrollRect>()).FirstOrDefault(s => s.Content?.SceneObject == t.SceneObject);
            if (scroll is null)
            {
                continue;
            }

            var view = scroll.Viewport?.GetScreenRect() ?? UiLayout.RectOf(scroll.SceneObject);
            var content = scroll.Content!.GetScreenRect();
            var rect = UiLayout.RectOf(target);
            // A top edge above the view wins over a bottom edge below it; a target already inside
            // gives 0.
            var dy = rect.yMax > view.yMax ? view.yMax - rect.yMax : rect.yMin < view.yMin ? view.yMin - rect.yMin : 0f;
            var extent = content.height - view.height;
            if (extent > 0f)
            {
                // Position 1 is the top. With a view of 0 to 100, content of -200 to 100 and a
                // target bottom at -50, dy is 50 and the extent 200, giving 1 - 50/200 = 0.75.
                scroll.VerticalNormalizedPosition = MathUtil.Clamp01(1f - ((content.yMax + dy - view.yMax) / extent));
            }

            return;
        }

        throw new InvalidOperationException($"'{UiLayout.PathOf(target)}' lies in no scroll view.");
    }

    private static IEnumerable<SceneObject> SelfAndAncestors(this SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            yield return t.SceneObject;
        }
    }

    private static void Visit(SceneObject o, Vector2 point, ref Graphic? top)
    {
        // Leaves out the whole subtree, not just this object.
        if (o.IsDestroyed || !o.ActiveSelf || UiLayout.DisabledCanvasOver(o) is not null)
        {
            return;
        }

        foreach (var graphic in o.GetComponents<Graphic>())
        {
            if (graphic is not Text && graphic.Enabled && UiLayout.RectOf(o).Contains(point) && UiLayout.VisibleAreaOf(o).Contains(point))
            {
                top = graphic;
            }
        }

        foreach (var child in o.Transform.Children)
        {
            Visit(child.SceneObject, point, ref top);
        }
    }
}
