namespace Platform;

/// <summary>
/// Paints the 2D widgets of the scene in <see cref="PaintOrder"/>: every enabled widget on an object
/// active in the hierarchy, cut to the part of the screen it may show in, so a collapsed row hides
/// what lies below its edge and a list's rows end at the list's edge.
/// </summary>
internal static class WidgetPainting
{
    public static void PaintAll(Runtime runtime, IPainter2D painter)
    {
        var screen = UiLayout.ScreenRect;
        foreach (var entry in PaintOrder.Of(runtime))
        {
            if (entry.Component is not IScreenWidget widget)
            {
                continue;
            }

            var clipped = entry.Clip != screen;
            if (clipped)
            {
                painter.PushClip(UiLayout.ToPainter(entry.Clip, painter));
            }

            try
            {
                widget.Paint(painter);
            }
            catch (Exception ex)
            {
                Runtime.LogException(ex, entry.Component);
            }

            if (clipped)
            {
                painter.PopClip();
            }
        }
    }
}
