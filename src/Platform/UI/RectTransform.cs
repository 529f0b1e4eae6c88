namespace Platform;

/// <summary>
/// The place and size of a 2D widget. Layout is in screen pixels, origin at the bottom left, y up
/// (the touch coordinates). The rule, for the parent's rectangle P:
/// <list type="bullet">
/// <item>the anchor rectangle runs from P.min + AnchorMin × P.size to P.min + AnchorMax × P.size;</item>
/// <item>the size is the anchor rectangle's size + <see cref="SizeDelta"/> (with AnchorMin = AnchorMax,
/// the default, the size is just the size delta);</item>
/// <item>the pivot point is the anchor rectangle's point at <see cref="Pivot"/> + <see cref="AnchoredPosition"/>,
/// and the rectangle lies around it so that the pivot sits at the same fraction of it.</item>
/// </list>
/// The parent's rectangle is that of the nearest ancestor with a rect transform; a root
/// <see cref="Canvas"/> spans the screen (<see cref="Device.ScreenWidth"/> × <see cref="Device.ScreenHeight"/>)
/// whatever its own values; an object without a rect transform covers its parent's rectangle, and
/// one with no parent the screen. This is kept independent of the 3D transform.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The fraction of the rectangle (0..1 on each axis) that stands at the anchored position.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from its anchor point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size beyond the anchor rectangle's; the whole size when the anchors meet.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rectangle in the pivot's own frame: x = -pivot.x × width, y = -pivot.y × height.</summary>
    public Rect Rect
    {
        get
        {
            var size = GetScreenRect().size;
            return new Rect(-Pivot.x * size.x, -Pivot.y * size.y, size.x, size.y);
        }
    }

    public float Width => GetScreenRect().width;

    public float Height => GetScreenRect().height;

    /// <summary>The pivot point on the screen; setting it moves the anchored position by the difference.</summary>
    public Vector2 Position
    {
        get => PivotPoint(GetScreenRect());
        set => AnchoredPosition += value - Position;
    }

    /// <summary>The pivot point relative to the parent's pivot point (the centre of a parent without a rect transform).</summary>
    public Vector2 LocalPosition
    {
        get
        {
            Vector2 parentPivot;
            if (Transform.Parent?.SceneObject is { } parent)
            {
                parentPivot = parent.GetComponent<RectTransform>() is { } rt ? rt.Position : UiLayout.RectOf(parent).center;
            }
            else
            {
                parentPivot = UiLayout.ScreenRect.center;
            }

            return Position - parentPivot;
        }
    }

    /// <summary>Anchors at the parent's corners and no size delta: covers the parent's rectangle.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.zero;
        AnchorMax = Vector2.one;
        SizeDelta = Vector2.zero;
        AnchoredPosition = Vector2.zero;
    }

    /// <summary>The rectangle on the screen, by the layout rule above.</summary>
    public Rect GetScreenRect() => UiLayout.IsRootCanvas(SceneObject)
        ? UiLayout.ScreenRect
        : LayoutIn(UiLayout.ParentRectOf(SceneObject));

    internal Rect LayoutIn(Rect parent)
    {
        var low = parent.position + Vector2.Scale(AnchorMin, parent.size);
        var high = parent.position + Vector2.Scale(AnchorMax, parent.size);
        var size = high - low + SizeDelta;
        var pivotPoint = new Vector2(
            MathUtil.LerpUnclamped(low.x, high.x, Pivot.x),
            MathUtil.LerpUnclamped(low.y, high.y, Pivot.y)) + AnchoredPosition;
        return new Rect(pivotPoint - Vector2.Scale(Pivot, size), size);
    }

    private Vector2 PivotPoint(Rect rect) => rect.position + Vector2.Scale(Pivot, rect.size);
}

/// <summary>The layout helpers shared by the widgets.</summary>
public static class UiLayout
{
    /// <summary>The whole screen, the rectangle of a root canvas.</summary>
    public static Rect ScreenRect => new(0f, 0f, Device.ScreenWidth, Device.ScreenHeight);

    /// <summary>The screen rectangle of any object, by the rect-transform layout rule.</summary>
    public static Rect RectOf(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.GetComponent<RectTransform>() is { } rt)
        {
            return rt.GetScreenRect();
        }

        return IsRootCanvas(target) ? ScreenRect : ParentRectOf(target);
    }

    /// <summary>The rectangle that <paramref name="target"/> is laid out in.</summary>
    public static Rect ParentRectOf(SceneObject target) =>
        target.Transform.Parent is { } parent ? RectOf(parent.SceneObject) : ScreenRect;

    /// <summary>True for an object with a canvas and no canvas above it.</summary>
    public static bool IsRootCanvas(SceneObject target)
    {
        if (target.GetComponent<Canvas>() is null)
        {
            return false;
        }

        for (var p = target.Transform.Parent; p is not null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<Canvas>() is not null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The first disabled canvas on the object or above it, which hides and blocks everything under it.</summary>
    public static Canvas? DisabledCanvasOver(SceneObject target)
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: false } canvas)
            {
                return canvas;
            }
        }

        return null;
    }

    /// <summary>
    /// A screen rectangle (y up) in a painter's pixels (top left origin, y down), scaled when the
    /// painter is not the screen's size.
    /// </summary>
    public static Rect ToPainter(Rect screen, IPainter2D painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var sx = Device.ScreenWidth > 0 ? painter.Width / (float)Device.ScreenWidth : 1f;
        var sy = Device.ScreenHeight > 0 ? painter.Height / (float)Device.ScreenHeight : 1f;
        return new Rect(screen.xMin * sx, (Device.ScreenHeight - screen.yMax) * sy, Math.Abs(screen.width) * sx, Math.Abs(screen.height) * sy);
    }

    /// <summary>The vertical scale from screen to painter pixels (font sizes).</summary>
    public static float PainterScale(IPainter2D painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        return Device.ScreenHeight > 0 ? painter.Height / (float)Device.ScreenHeight : 1f;
    }

    /// <summary>
    /// The first enabled control on the object or above it that cannot be used (a selectable that is
    /// not interactable), or none: what lies on or under it is drawn greyed.
    /// </summary>
    public static Selectable? UnusableControlOver(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            foreach (var selectable in t.SceneObject.GetComponents<Selectable>())
            {
                if (selectable.Enabled && !selectable.Interactable)
                {
                    return selectable;
                }
            }
        }

        return null;
    }

    // The greyed look: the colour's luminance (these weights) in a range of this width over this floor, this much fainter.
    internal const float GreyRed = 0.3f, GreyGreen = 0.59f, GreyBlue = 0.11f;
    internal const float GreyRange = 0.4f, GreyFloor = 0.45f, GreyAlpha = 0.7f;

    /// <summary>The greyed look of a colour: its shade of grey, lightened toward the middle, and fainter.</summary>
    public static Color GreyedColour(Color color)
    {
        var shade = GreyFloor + (GreyRange * ((GreyRed * color.r) + (GreyGreen * color.g) + (GreyBlue * color.b)));
        return new Color(shade, shade, shade, color.a * GreyAlpha);
    }

    /// <summary>
    /// The part of the screen (y up) where <paramref name="target"/> may show: the intersection of the
    /// rectangles of the enabled <see cref="RectMask"/>s above it and of the viewports of the scroll
    /// views whose content it lies in; the screen when none clips it. Zero-sized when nothing of it shows.
    /// </summary>
    public static Rect VisibleAreaOf(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var area = ScreenRect;
        for (var t = target.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is { Enabled: true })
            {
                area = Intersect(area, RectOf(t.SceneObject));
            }
        }

        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            if (ClipOfContent(t.SceneObject) is { } viewport)
            {
                area = Intersect(area, viewport);
            }
        }

        return area;
    }

    /// <summary>The viewport rectangle that clips <paramref name="content"/> when it is an enabled scroll view's content above it.</summary>
    internal static Rect? ClipOfContent(SceneObject content) => ScrollOfContent(content)?.ViewRect();

    /// <summary>The enabled scroll view above <paramref name="content"/> whose content it is, or none.</summary>
    internal static ScrollRect? ScrollOfContent(SceneObject content)
    {
        for (var t = content.Transform.Parent; t is not null; t = t.Parent)
        {
            foreach (var scroll in t.SceneObject.GetComponents<ScrollRect>())
            {
                if (scroll.Enabled && scroll.Content is { IsDestroyed: false } c && c.SceneObject == content)
                {
                    return scroll;
                }
            }
        }

        return null;
    }

    /// <summary>The overlap of two rectangles; zero-sized where they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.xMin, b.xMin);
        var y0 = MathF.Max(a.yMin, b.yMin);
        var x1 = MathF.Min(a.xMax, b.xMax);
        var y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>The object's path from its root, "Root/Child/Leaf", for messages.</summary>
    public static string PathOf(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var names = new List<string>();
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}

/// <summary>Cuts what its object's children paint to the object's own rectangle.</summary>
public sealed class RectMask : Component
{
}

/// <summary>
/// The root of a 2D overlay: a canvas with no canvas above it spans the screen. Disabling a canvas
/// hides everything under it and lets no tap reach it. A root canvas, and a canvas below another
/// that overrides its sorting, paints as its own layer by <see cref="SortingOrder"/> (see <see cref="PaintOrder"/>).
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Whether a canvas below another canvas paints by its own sorting order rather than in its place.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Higher layers paint over lower ones and take taps first.</summary>
    public int SortingOrder { get; set; }
}

/// <summary>
/// Fades and blocks a part of the overlay: the alphas of the enabled groups on a widget's object and
/// its ancestors multiply its colour's alpha; a group that is not interactable or blocks no
/// raycasts keeps taps from every widget under it.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>0 (invisible) to 1; values outside are clamped and NaN counts as 0.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of the enabled groups on the object and its ancestors.</summary>
    public static float AlphaOf(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var product = 1f;
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            foreach (var group in t.SceneObject.GetComponents<CanvasGroup>())
            {
                if (group.Enabled)
                {
                    product *= group.alpha;
                }
            }
        }

        return product;
    }
}
