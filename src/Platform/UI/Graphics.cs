namespace Platform;

/// <summary>
/// A visible 2D widget: a colour and a rectangle from the object's layout. Painting multiplies the
/// colour's alpha by the canvas groups above it and draws nothing under a disabled canvas or at
/// alpha 0. Pictures and areas on or under a control that cannot be used are drawn greyed
/// (<see cref="UiLayout.GreyedColour"/>); texts keep their colour so they stay readable.
/// </summary>
public abstract class Graphic : Component, IScreenWidget
{
    public Color Color { get; set; } = Color.white;

    /// <summary>Whether a tap at the widget stops at it (see <see cref="UiHits"/>); pictures and areas do, texts do not.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour's alpha times the alphas of the canvas groups on the object and above it.</summary>
    public float EffectiveAlpha => Color.a * CanvasGroup.AlphaOf(SceneObject);

    public Rect GetScreenRect() => UiLayout.RectOf(SceneObject);

    public void Paint(IPainter2D painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        if (UiLayout.DisabledCanvasOver(SceneObject) is not null)
        {
            return;
        }

        var alpha = EffectiveAlpha;
        if (!(alpha > 0f))
        {
            return;
        }

        Greyed = this is not Text && UiLayout.UnusableControlOver(SceneObject) is not null;
        var color = Color.WithAlpha(alpha);
        PaintIn(painter, UiLayout.ToPainter(GetScreenRect(), painter), Greyed ? UiLayout.GreyedColour(color) : color);
    }

    /// <summary>True while the widget is painted greyed (set by <see cref="Paint"/> for <see cref="PaintIn"/>).</summary>
    protected bool Greyed { get; private set; }

    /// <summary>Draws a texture, greyed when the widget is; the tint is the widget's colour before greying.</summary>
    protected void DrawTexture(IPainter2D painter, Rect rect, Texture texture, Color color)
    {
        ArgumentNullException.ThrowIfNull(painter);
        if (Greyed)
        {
            painter.DrawImageGreyed(rect, texture, Color.WithAlpha(EffectiveAlpha));
        }
        else
        {
            painter.DrawImage(rect, texture, color);
        }
    }

    /// <summary>Draws the widget into <paramref name="rect"/> (painter pixels) in <paramref name="color"/> (alpha already faded).</summary>
    protected abstract void PaintIn(IPainter2D painter, Rect rect, Color color);
}

/// <summary>
/// A picture or a plain coloured area. With a sprite that carries a texture it draws the texture
/// tinted by the colour; otherwise it fills its rectangle with the colour. The fill amount shows
/// only the left part of it.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>
    /// Set where the scene gives the image a picture of its own (a symbol, an icon, a sign): such an
    /// image is meant to show a picture whenever it shows, never a plain area.
    /// </summary>
    public bool IsPicture { get; set; }

    /// <summary>The shown part, 0 to 1 from the left; clamped, and NaN counts as 0.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    protected override void PaintIn(IPainter2D painter, Rect rect, Color color)
    {
        if (fillAmount <= 0f)
        {
            return;
        }

        rect.width *= fillAmount;
        if (Sprite?.Texture is { } texture && Asset.Exists(Sprite) && Asset.Exists(texture))
        {
            DrawTexture(painter, rect, texture, color);
        }
        else
        {
            painter.FillRect(rect, color);
        }
    }
}

/// <summary>A texture shown as it is (tinted by the colour); without one, a filled rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    protected override void PaintIn(IPainter2D painter, Rect rect, Color color)
    {
        if (Asset.Exists(Texture))
        {
            DrawTexture(painter, rect, Texture!, color);
        }
        else
        {
            painter.FillRect(rect, color);
        }
    }
}

/// <summary>
/// A line or block of text. The words are in <see cref="Value"/> (a member cannot share the type's
/// name); black, 14 pixels high and at the upper left unless set.
/// </summary>
public sealed class Text : Graphic
{
    public Text()
    {
        Color = Color.black;
        RaycastTarget = false;
    }

    public string Value { get; set => field = value ?? string.Empty; } = string.Empty;

    public float FontSize { get; set; } = 14f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    protected override void PaintIn(IPainter2D painter, Rect rect, Color color)
    {
        if (string.IsNullOrEmpty(Value) || !(FontSize > 0f))
        {
            return;
        }

        painter.DrawText(rect, Value, color, FontSize * UiLayout.PainterScale(painter), Alignment);
    }

    public override string ToString() => $"Text on {SceneObject?.Name}: \"{Value}\"";
}
