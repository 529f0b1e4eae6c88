using Platform;
using MethodType = ShaftAlignment.MeasurementMethod.MethodType;

namespace ShaftAlignment;

/// <summary>
/// The measuring-method selector: a small button showing the chosen method that opens into a
/// large button with one toggle per method. Choosing a toggle stores the method in the model and
/// closes the large button.
/// </summary>
public class Selector : Component
{
    public const float OpenHeight = 512f;
    public const float ClosedHeight = 124f;
    public const float ToggleSeconds = 0.4f;

    /// <summary>The picture of the chosen method.</summary>
    public Image? SelectedImage { get; set; }

    /// <summary>The large button holding the toggles.</summary>
    public SceneObject? LargeButton { get; set; }

    public SceneObject? WhiteCover { get; set; }

    /// <summary>The toggles under <see cref="LargeButton"/>, in order.</summary>
    public Toggle[] toggles { get; set; } = [];

    /// <summary>The method of each toggle, in the toggles' order.</summary>
    public MeasurementMethod[] SelectableMethods { get; set; } = [];

    /// <summary>Covers the screen while the large button is open; a tap on it closes it.</summary>
    public SceneObject? InvisibleCloseButton { get; set; }

    public bool ShowingLargeButton { get; set; }

    /// <summary>The toggle of each method type.</summary>
    public static int ToggleIndexOf(MethodType type) => type switch
    {
        MethodType.VESTRO => 1,
        MethodType.TRIPOINT => 0,
        MethodType.CLOCK_INCL => 2,
        MethodType.CLOCK_NO_INCL => 3,
        _ => 0,
    };

    /// <summary>A toggle changed: when it is now on, its method becomes the model's and the large button closes.</summary>
    public void OnSelect(SceneObject sender)
    {
        var toggle = sender?.GetComponent<Toggle>();
        if (toggle is null || !toggle.IsOn)
        {
            return;
        }

        var index = Array.IndexOf(toggles, toggle);
        if (index < 0 || index >= SelectableMethods.Length)
        {
            Log.Warning($"The method selector has no method for the toggle {sender!.Name}.");
            return;
        }

        var method = SelectableMethods[index];
        if (Context.GetModel() is { } model)
        {
            model.MeasurementMethod = method;
        }

        ShowMethodPicture(method);
        if (ShowingLargeButton)
        {
            ToggleLargeButton();
        }
    }

    /// <summary>Opens or closes the large button, growing or shrinking it over <see cref="ToggleSeconds"/>.</summary>
    public void ToggleLargeButton()
    {
        ShowingLargeButton = !ShowingLargeButton;
        var open = ShowingLargeButton;
        InvisibleCloseButton?.SetActive(open);
        if (open)
        {
            WhiteCover?.SetActive(true);
        }

        if (LargeButton?.GetComponent<RectTransform>() is not { } rect)
        {
            WhiteCover?.SetActive(open);
            return;
        }

        var size = rect.SizeDelta;
        Tween.SizeTo(
            () => rect.SizeDelta,
            v => rect.SizeDelta = v,
            new Vector2(size.x, open ? OpenHeight : ClosedHeight),
            ToggleSeconds,
            AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
            onComplete: () => WhiteCover?.SetActive(ShowingLargeButton),
            target: rect);
    }

    protected override void Start()
    {
        toggles = LargeButton?.GetComponentsInChildren<Toggle>(includeInactive: true) ?? [];
        var type = Context.GetModel()?.MeasurementMethod?.Type ?? MethodType.TRIPOINT;
        var index = ToggleIndexOf(type);
        if (index < toggles.Length)
        {
            toggles[index].IsOn = true;
        }
    }

    /// <summary>The method's picture, its width following the picture's shape at the image's height.</summary>
    private void ShowMethodPicture(MeasurementMethod method)
    {
        if (SelectedImage is null)
        {
            return;
        }

        var sprite = method.MethodSprite;
        SelectedImage.Sprite = sprite;
        if (sprite is null || !(sprite.Rect.height > 0f) || SelectedImage.GetComponent<RectTransform>() is not { } rect)
        {
            // A picture without a size keeps the image's width.
            return;
        }

        var width = sprite.Rect.width / sprite.Rect.height * rect.Height;
        rect.SizeDelta = new Vector2(rect.SizeDelta.x + (width - rect.Width), rect.SizeDelta.y);
    }
}
