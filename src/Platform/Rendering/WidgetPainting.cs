namespace Platform;

/// <summary>
/// Paints the 2D widgets of the scene in hierarchy pre-order (see <see cref="IScreenWidget"/>): every
/// enabled widget on an object active in the hierarchy. The children of an object with an enabled
/// <see cref="RectMask"/> are cut to its rectangle, and a scroll view's content to its viewport, so
/// a collapsed row hides what lies below its edge and a list's rows end at the list's edge.
/// </summary>
internal static class WidgetPainting
{
    public static void PaintAll(Runtime runtime, IPainter2D painter)
    {
        foreach (var root in runtime.Roots.ToArray())
        {
            Visit(root, painter);
        }
    }

    private static void Visit(SceneObject o, IPainter2D painter)
    {
        if (o.IsDestroyed || !o.ActiveSelf)
        {
            return;
        }

        var contentClip = UiLayout.ClipOfContent(o);
        if (contentClip is { } viewport)
        {
            painter.PushClip(UiLayout.ToPainter(viewport, painter));
        }

        foreach (var c in o.Components.ToArray())
        {
            if (c is IScreenWidget widget && c.IsActiveAndEnabled)
            {
                try
                {
                    widget.Paint(painter);
                }
                catch (Exception ex)
                {
                    Runtime.LogException(ex, c);
                }
            }
        }

        var children = o.Transform.Children;
        if (children.Count > 0)
        {
            var masked = o.GetComponent<RectMask>() is { Enabled: true };
            if (masked)
            {
                painter.PushClip(UiLayout.ToPainter(UiLayout.RectOf(o), painter));
            }

            foreach (var child in children.ToArray())
            {
                Visit(child.SceneObject, painter);
            }

            if (masked)
            {
                painter.PopClip();
            }
        }

        if (contentClip is not null)
        {
            painter.PopClip();
        }
    }
}
