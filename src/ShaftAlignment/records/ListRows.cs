using Platform;

namespace ShaftAlignment;

/// <summary>
/// Rows of a scrolled list: each row hangs from the content's top edge at its own offset, the
/// content grows downward, and the list is shown from its top.
/// </summary>
public static class ListRows
{
    /// <summary>Places <paramref name="row"/> with its top <paramref name="top"/> below the content's top edge; returns its height.</summary>
    public static float Place(SceneObject row, float top)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (row.GetComponent<RectTransform>() is not { } rect)
        {
            return 0f;
        }

        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.x, -top);
        return rect.SizeDelta.y;
    }

    /// <summary>Sets the content's height and shows the list from its top.</summary>
    public static void Resize(RectTransform content, float height, bool toTop)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.SizeDelta = new Vector2(content.SizeDelta.x, height);
        if (toTop && ScrollOf(content) is { } scroll)
        {
            scroll.VerticalNormalizedPosition = 1f;
        }
    }

    /// <summary>The scroll view whose content <paramref name="content"/> is, if any.</summary>
    public static ScrollRect? ScrollOf(RectTransform content)
    {
        ArgumentNullException.ThrowIfNull(content);
        for (var t = content.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponents<ScrollRect>().FirstOrDefault(s => s.Content == content) is { } scroll)
            {
                return scroll;
            }
        }

        return null;
    }
}
