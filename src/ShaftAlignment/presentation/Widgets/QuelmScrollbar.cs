using Platform;

namespace ShaftAlignment;

/// <summary>
/// A row of page dots under a scroll view: the dot of the page in view is filled. The dots are the
/// images of the component's direct children, one per page, top page first.
/// </summary>
public class QuelmScrollbar : Component
{
    private ScrollRect? listenedTo;

    public ScrollRect? scrollRect { get; set; }

    public Sprite? EmptyCircle { get; set; }

    public Sprite? FilledCircle { get; set; }

    /// <summary>The page index computed last.</summary>
    public double previous { get; set; } = 0.5;

    /// <summary>
    /// Follows the scroll view's normalised position (y 1 at the top, 0 at the bottom). The dots are
    /// redrawn only when the page index moved by at most half a page since the last call.
    /// </summary>
    public void scrollbarCallBack(Vector2 position)
    {
        var dots = Dots();
        var n = dots.Count;
        double y = position.y;
        var index = Math.Round(y, MidpointRounding.ToEven) + ((1.0 - y) * n) - 1.0;
        if (index < 0.0)
        {
            index = 0.0;
        }

        if (index >= n)
        {
            index = n - 1;
        }

        if (Math.Abs(index - previous) <= 0.5 && n > 0)
        {
            var filled = (int)Math.Floor(index);
            for (var i = 0; i < n; i++)
            {
                dots[i].Sprite = i == filled ? FilledCircle : EmptyCircle;
            }
        }

        previous = index;
    }

    protected override void Start()
    {
        listenedTo = scrollRect;
        listenedTo?.OnValueChanged.AddListener(scrollbarCallBack);
        scrollbarCallBack(new Vector2(1f, 1f));
    }

    protected override void OnDestroy()
    {
        listenedTo?.OnValueChanged.RemoveListener(scrollbarCallBack);
        listenedTo = null;
    }

    private List<Image> Dots()
    {
        var dots = new List<Image>();
        foreach (var child in Transform.Children)
        {
            if (!child.SceneObject.IsDestroyed && child.SceneObject.GetComponent<Image>() is { } dot)
            {
                dots.Add(dot);
            }
        }

        return dots;
    }
}
