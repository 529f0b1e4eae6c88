namespace Platform;

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> (its own rectangle when
/// none is set). The normalised position runs from 0 to 1 on each axis: horizontally 0 shows the
/// content's left edge, 1 its right edge; vertically 1 shows the top, 0 the bottom. On an axis
/// where the content fits the viewport the position reads 0 horizontally and 1 vertically, and
/// setting it puts the content's left or top edge at the viewport's. Setting the position moves
/// the content's anchored position. <see cref="OnValueChanged"/> is raised when the position
/// changes, at once when it is set and otherwise after the frame's updates (the content moved or
/// was resized). What the content paints is cut to the viewport's rectangle.
/// </summary>
public sealed class ScrollRect : Component
{
    private Vector2 reported = new(float.NaN, float.NaN);

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null || Content.IsDestroyed)
            {
                return new Vector2(0f, 1f);
            }

            var view = ViewRect();
            var content = Content.GetScreenRect();
            var extentX = content.width - view.width;
            var extentY = content.height - view.height;
            var x = extentX > 0f ? (view.xMin - content.xMin) / extentX : 0f;
            var y = extentY > 0f ? 1f - ((content.yMax - view.yMax) / extentY) : 1f;
            return new Vector2(x, y);
        }

        set => SetPosition(value, Horizontal, Vertical);
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.x;
        set => SetPosition(new Vector2(value, 0f), Horizontal, false);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.y;
        set => SetPosition(new Vector2(0f, value), false, Vertical);
    }

    protected internal override void AfterUpdate() => ReportIfMoved();

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnValueChanged = ((ScrollRect)original).OnValueChanged.Copy();
    }

    internal Rect ViewRect() => Viewport is { IsDestroyed: false } viewport ? viewport.GetScreenRect() : UiLayout.RectOf(SceneObject);

    private void SetPosition(Vector2 value, bool setX, bool setY)
    {
        if ((setX && float.IsNaN(value.x)) || (setY && float.IsNaN(value.y)))
        {
            Log.Warning($"ScrollRect {Name}: the position {value} is not a number; ignored.");
            return;
        }

        if (Content is null || Content.IsDestroyed || (!setX && !setY))
        {
            return;
        }

        var before = NormalizedPosition;
        var view = ViewRect();
        var content = Content.GetScreenRect();
        var shift = Vector2.zero;
        if (setX)
        {
            var extent = MathF.Max(0f, content.width - view.width);
            shift.x = view.xMin - (MathUtil.Clamp01(value.x) * extent) - content.xMin;
        }

        if (setY)
        {
            var extent = MathF.Max(0f, content.height - view.height);
            shift.y = view.yMax + ((1f - MathUtil.Clamp01(value.y)) * extent) - content.yMax;
        }

        Content.AnchoredPosition += shift;
        var now = NormalizedPosition;
        reported = now;
        if (now != before)
        {
            OnValueChanged.Invoke(now);
        }
    }

    /// <summary>After the frame's updates: a position that changed since last seen is reported; the first look only records it.</summary>
    private void ReportIfMoved()
    {
        var now = NormalizedPosition;
        if (now == reported)
        {
            return;
        }

        var first = float.IsNaN(reported.x);
        reported = now;
        if (!first)
        {
            OnValueChanged.Invoke(now);
        }
    }
}
