using Platform;

namespace ShaftAlignment.Quelm.Component;

/// <summary>
/// A toolkit button that can be highlighted as the next step ("guided") and greyed when it cannot
/// be used. The highlight is the picture of its "Background" child; a button in a
/// <see cref="ButtonGroup"/> takes the highlight from the group's other buttons. Where the scene
/// gives the background but no pictures, the background's own picture is the plain look and the
/// kit's green (<see cref="GuidedColour"/>) the highlight.
/// </summary>
public class Button : Platform.Button
{
    /// <summary>The colour of the second image while the button cannot be used.</summary>
    public static readonly Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.3f);

    /// <summary>The face of a kit button that is not guided, as the scenes build it.</summary>
    public static readonly Color PlainColour = new(0.13f, 0.42f, 0.75f);

    /// <summary>The kit's highlight where the scene gives no guided picture.</summary>
    public static readonly Color GuidedColour = new(0.1f, 0.65f, 0.25f);

    private static Sprite? kitGuidedSprite;

    private bool _guided;
    private Image? _backgroundImage;

    /// <summary>Set in the scene; no operation reads it.</summary>
    public bool _grey { get; set; }

    public Sprite? _guidedSprite { get; set; }

    public Sprite? _unguidedSprite { get; set; }

    /// <summary>Set in the scene; no operation reads it.</summary>
    public Sprite? _greySprite { get; set; }

    /// <summary>The group the button belongs to, or none.</summary>
    public ButtonGroup? ButtonGroup { get; set; }

    /// <summary>Highlighted as the next step; a button that cannot be used is never guided.</summary>
    public bool Guided
    {
        get => _guided;
        set
        {
            _guided = value && Interactable;
            SetGuidedBackground(_guided);
        }
    }

    /// <summary>
    /// The toolkit's interactable flag. Setting it also tints the second image of the button (its
    /// own first, then its children's): the first image's colour when usable, a faint grey when not.
    /// </summary>
    public bool isInteractable
    {
        get => Interactable;
        set
        {
            Interactable = value;
            var images = GetComponentsInChildren<Image>(includeInactive: true);
            if (images.Length < 2)
            {
                return;
            }

            images[1].Color = value ? images[0].Color : DisabledTint;
        }
    }

    /// <summary>Shows the highlighted or the plain background; highlighting takes it from the group's other buttons.</summary>
    public void SetGuidedBackground(bool guided)
    {
        if (_backgroundImage is { IsDestroyed: false } background)
        {
            background.Sprite = guided ? _guidedSprite : _unguidedSprite;
        }

        if (guided)
        {
            ButtonGroup?.UpdateGuided(this);
        }
    }

    private static Sprite KitGuidedSprite()
    {
        if (!Asset.Exists(kitGuidedSprite) || !Asset.Exists(kitGuidedSprite!.Texture))
        {
            kitGuidedSprite = Widgets.OwnPictures.Plain(GuidedColour, "ButtonGuided");
        }

        return kitGuidedSprite!;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _backgroundImage = Transform.Find("Background")?.SceneObject.GetComponent<Image>();
        if (_backgroundImage is { IsDestroyed: false } background)
        {
            _unguidedSprite ??= background.Sprite;
            _guidedSprite ??= KitGuidedSprite();
        }

        SetGuidedBackground(_guided);
    }
}

/// <summary>Keeps at most one of its buttons guided. Its buttons are its direct children.</summary>
public class ButtonGroup : Platform.Component
{
    public List<Button> buttons { get; private set; } = [];

    public void AddButton(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!buttons.Contains(button))
        {
            buttons.Add(button);
        }

        button.ButtonGroup = this;
    }

    public void RemoveButton(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.ButtonGroup = null;
        buttons.Remove(button);
    }

    public bool AnyButtonsGuided() => buttons.Exists(b => b.Guided);

    /// <summary>Every button of the group but <paramref name="guided"/> stops being guided.</summary>
    public void UpdateGuided(Button guided)
    {
        foreach (var button in buttons.ToArray())
        {
            if (button != guided)
            {
                button.Guided = false;
            }
        }
    }

    /// <summary>Takes the direct children's buttons in order; without a guided one, the last is guided.</summary>
    protected override void OnCreate()
    {
        foreach (var child in Transform.Children.ToArray())
        {
            if (child.SceneObject.GetComponent<Button>() is { } button)
            {
                AddButton(button);
            }
        }

        // A group without buttons has no last one to guide.
        if (buttons.Count > 0 && !AnyButtonsGuided())
        {
            buttons[^1].Guided = true;
        }
    }

    protected override void OnCloned(Platform.Component original)
    {
        base.OnCloned(original);
        buttons = [];
    }
}
