using Platform;
using ShaftAlignment.ViewControllers.Widgets;
using ShaftAlignment.ViewControllers.ZAV.Widgets;
using ShaftAlignment.Widgets;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment;

/// <summary>
/// The shared 2D widgets of both scenes: the on-screen keyboard, the logos, the laser stop signs, the
/// activity, connection and soft-foot signs, the background colour of the 3D view and, in the
/// horizontal scene, the method selector and the flip control; in the vertical scene the bolt list.
/// </summary>
public static partial class SceneAssembly
{
    /// <summary>The root of the shared widgets.</summary>
    public const string WidgetCanvasName = "WidgetCanvas";

    /// <summary>The on-screen keyboard of the scene being built or loaded; none when it has none.</summary>
    /// <summary>The canvas of the entry controls the screens share: the keypad and the per-distance button.</summary>
    public const string EntryCanvasName = "EntryCanvas";

    internal static QuelmKeyboardController? FindWidgetKeyboard() =>
        (SceneObject.Find("/" + EntryCanvasName + "/" + WidgetScene.KeyboardName, includeInactive: true)
            ?? SceneObject.Find("/" + WidgetCanvasName + "/" + WidgetScene.KeyboardName, includeInactive: true))?.GetComponent<QuelmKeyboardController>();

    /// <summary>
    /// The keypad and the per-distance button on a canvas of their own, painted over every screen's
    /// panel (the configuration overview, the numpads, the tolerance table) and under the settings
    /// drawer and the popups: the screens that open the keypad or offer the button lie under it.
    /// </summary>
    private static void RaiseEntryControls()
    {
        var canvas = new SceneObject(EntryCanvasName);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        foreach (var name in new[] { WidgetScene.KeyboardName, PerDistButtonName })
        {
            SceneObject.Find("/" + WidgetCanvasName + "/" + name, includeInactive: true)?.Transform.SetParent(canvas.Transform);
        }

        if (SceneObject.Find("/" + SettingsCanvasName, includeInactive: true) is { } settings)
        {
            canvas.Transform.SetSiblingIndex(settings.Transform.GetSiblingIndex());
        }
    }

    static partial void BuildWidgets(SceneFrame frame) => WidgetScene.Build(frame);
}

/// <summary>
/// Builds the shared widgets under one screen canvas. Layout is in screen pixels of the default
/// 1920 × 1080 screen, positions relative to the parent's centre.
/// </summary>
internal static class WidgetScene
{
    public const string KeyboardName = "Keyboard";

    /// <summary>The key objects of the keypad by the text their key sends.</summary>
    public static readonly IReadOnlyDictionary<string, string> KeyObjects = Keypad.KeyObjects(QuelmKeyboardController.PointKey);

    private const float KeySize = 110f;
    private const float KeyGap = 10f;

    private static readonly Color PanelColour = new(0.93f, 0.93f, 0.94f);
    private static readonly Color KeyColour = new(0.82f, 0.84f, 0.87f);
    private static readonly Color ConfirmColour = new(0.2f, 0.6f, 0.3f);
    private static readonly Color CoverColour = new(0.93f, 0.93f, 0.94f);
    private static readonly Color DimColour = new(0f, 0f, 0f, 0.35f);
    private static readonly Color FieldColour = Color.white;
    private static readonly Color SymbolColour = new(0.2f, 0.35f, 0.6f);

    public const string FlipButtonName = "FlipButton";
    public const string ActivitySpinnerName = "ActivitySpinner";
    public const string BatterySpritePrefix = "Sprites/BatteryIcon";

    private static readonly Color LogoColour = new(0.1f, 0.3f, 0.55f);
    private static readonly Color GreenLight = new(0.1f, 0.7f, 0.2f);
    private static readonly Color RedLight = new(0.85f, 0.15f, 0.1f);
    private static readonly Color SignColour = new(0.2f, 0.45f, 0.8f);
    private static readonly Color SelectorColour = new(0.97f, 0.97f, 0.97f);
    private static readonly Color ToggleColour = new(0.85f, 0.88f, 0.92f);
    private static readonly Color ListColour = new(0.96f, 0.96f, 0.96f);
    private static readonly Color Clear = new(0f, 0f, 0f, 0f);
    private static readonly Keypad Keys = new(KeySize, KeyGap, 200f, 40f, KeyColour, CoverColour);

    public static void Build(SceneFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        RegisterBatterySprites();
        var canvas = new SceneObject(SceneAssembly.WidgetCanvasName);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<SkyboxAdjuster>();
        var horizontal = frame.Context.guiController is ZavDirector;

        BuildLogos(canvas, horizontal);
        var stopSigns = BuildStopSigns(canvas);
        BuildStatusSigns(canvas);
        if (horizontal)
        {
            BuildMethodSelector(canvas);
            BuildFlipControl(canvas, frame, stopSigns);
        }
        else
        {
            BuildBoltList(canvas);
        }

        BuildKeyboard(canvas);
    }

    /// <summary>The canvas of the shared widgets in the scene loaded now.</summary>
    public static SceneObject? Canvas() => SceneObject.Find("/" + SceneAssembly.WidgetCanvasName, includeInactive: true);

    /// <summary>
    /// The live value boxes of both units with the edition's <typeparamref name="T"/>: the group
    /// "ValueBoxes" (hidden until the edition shows it) with the label, reading and angle of each
    /// unit, S on the left. The flip control, when the scene has one, swaps them.
    /// </summary>
    public static T AddValueSigns<T>()
        where T : ValueSigns, new()
    {
        var canvas = Canvas() ?? throw new InvalidOperationException("The scene has no widget canvas.");
        var holder = Ui(canvas, "ValueSigns", Vector2.zero, Vector2.zero);
        holder.GetComponent<RectTransform>()!.Stretch();
        var boxes = Ui(holder, "ValueBoxes", new Vector2(0f, -440f), new Vector2(900f, 150f));
        Text Box(SceneObject unit, string name, float y) =>
            Label(Panel(unit, name, new Vector2(30f, y), new Vector2(300f, 60f), FieldColour), "Value", string.Empty, Vector2.zero, new Vector2(290f, 56f), 34f, TextAnchor.MiddleRight);

        // The reading's box names its unit at its right (the angle's text carries its degree sign).
        Text ReadingBox(SceneObject unit)
        {
            var box = Panel(unit, "ValueY", new Vector2(30f, 35f), new Vector2(300f, 60f), FieldColour);
            UnitLabel(box, "Unit", Captions.Small, new Vector2(114f, -4f), new Vector2(64f, 40f), 24f, TextAnchor.MiddleLeft);
            return Label(box, "Value", string.Empty, new Vector2(-34f, 0f), new Vector2(222f, 56f), 34f, TextAnchor.MiddleRight);
        }

        var unitS = Panel(boxes, "UnitS", new Vector2(-250f, 0f), new Vector2(400f, 150f), PanelColour);
        var unitM = Panel(boxes, "UnitM", new Vector2(250f, 0f), new Vector2(400f, 150f), PanelColour);
        var signs = holder.AddComponent<T>();
        signs.ValueBoxes = boxes;
        signs._labelS = Label(unitS, "Label", ValueSigns.LabelS, new Vector2(-160f, 0f), new Vector2(60f, 60f), 40f);
        signs._labelM = Label(unitM, "Label", ValueSigns.LabelM, new Vector2(-160f, 0f), new Vector2(60f, 60f), 40f);
        signs._valueS = ReadingBox(unitS);
        signs._angleS = Box(unitS, "AngleR", -35f);
        signs._valueM = ReadingBox(unitM);
        signs._angleM = Box(unitM, "AngleR", -35f);
        boxes.SetActive(false);
        canvas.Transform.Find(FlipButtonName)?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(signs.OnScreenFlip);
        return signs;
    }

    /// <summary>
    /// An error box for one graded value: the three backgrounds, the four sign icons, the label with
    /// its per-distance unit, the label's plate and the two plain sign icons, every one hidden but
    /// the label.
    /// </summary>
    public static SceneObject ErrorBox(SceneObject parent, string name, Vector2 position)
    {
        var box = Ui(parent, name, position, new Vector2(260f, 90f));
        foreach (var (child, colour) in new[] { ("Within", GreenLight), ("OneTol", new Color(0.95f, 0.65f, 0.1f)), ("TwoTol", RedLight) })
        {
            var background = Panel(box, child, Vector2.zero, new Vector2(260f, 90f), colour);
            background.SetActive(false);
        }

        // The plate holds the value and, right of it, the per-distance unit; the sign icon sits left of the plate.
        Panel(box, "LabelBackground", new Vector2(26f, 0f), new Vector2(196f, 70f), FieldColour);
        foreach (var (icon, picture) in new[] { ("WithinNegative", "WithinNegative"), ("WithinPositive", "WithinPositive"), ("OutsideNegative", "OutsideNegative"), ("OutsidePositive", "OutsidePositive"), ("Positive", "SignPositive"), ("Negative", "SignNegative") })
        {
            Panel(box, icon, new Vector2(-100f, 0f), new Vector2(44f, 44f), SymbolColour).Shows(picture).SetActive(false);
        }

        var label = Label(box, "Label", string.Empty, new Vector2(-1f, 0f), new Vector2(134f, 70f), 32f, TextAnchor.MiddleRight);
        Label(label.SceneObject, "PerdistLabel", string.Empty, new Vector2(96f, 0f), new Vector2(54f, 40f), 18f, TextAnchor.MiddleLeft);
        return box;
    }

    /// <summary>
    /// A shim box at the foot <paramref name="foot"/> ("FS2", "FS1", "F1" or "F2"): the add and remove
    /// arrows in three sizes and the foot's locked and unlocked padlocks, all hidden.
    /// </summary>
    public static SceneObject ShimBox(SceneObject parent, string name, string foot, Vector2 position)
    {
        var box = Ui(parent, name, position, new Vector2(120f, 200f));
        foreach (var (child, y) in new[] { ("Add", 60f), ("AddMedium", 45f), ("AddSmall", 30f), ("Remove", -60f), ("RemoveMedium", -45f), ("RemoveSmall", -30f) })
        {
            var add = child.StartsWith("Add", StringComparison.Ordinal);
            Panel(box, child, new Vector2(0f, y), new Vector2(100f, Math.Abs(y)), add ? GreenLight : RedLight).Shows(add ? "ShimAdd" : "ShimRemove").SetActive(false);
        }

        Panel(box, "Locked" + foot, new Vector2(0f, 0f), new Vector2(40f, 40f), SymbolColour).Shows("PadlockLocked").SetActive(false);
        Panel(box, "Unlocked" + foot, new Vector2(0f, 0f), new Vector2(40f, 40f), ToggleColour).Shows("PadlockUnlocked").SetActive(false);
        return box;
    }

    /// <summary>
    /// The battery pictures "BatteryIcon-1" to "BatteryIcon5" when the package has none: a battery
    /// with one bar per level (level -1, a full battery, shows all five in a green case).
    /// </summary>
    internal static void RegisterBatterySprites()
    {
        for (var level = -1; level <= 5; level++)
        {
            var name = "BatteryIcon" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var path = BatterySpritePrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Resources.Load<Sprite>(path) is null)
            {
                Resources.Register(path, OwnPictures.Named(name, name, 96, 48));
            }
        }
    }

    /// <summary>The product logo (hidden for good in the editions with their own branding) and, horizontal, the edition's logo.</summary>
    private static void BuildLogos(SceneObject canvas, bool horizontal)
    {
        var logo = Ui(canvas, "Logo", new Vector2(-780f, 470f), new Vector2(300f, 90f));
        var picture = Panel(logo, "LogoPicture", Vector2.zero, new Vector2(300f, 90f), LogoColour).Shows("AppLogo");
        Label(picture, "Name", "Shaft Alignment", new Vector2(40f, 0f), new Vector2(210f, 80f), 24f).Color = Color.white;
        logo.AddComponent<Logo>()._logo = picture.Transform;

        if (horizontal)
        {
            // In the bottom left corner, below the screens' button rows and left of the machine list.
            var zav = Ui(canvas, "ZavLogo", new Vector2(-830f, -495f), new Vector2(200f, 60f));
            var mark = Panel(zav, "ZavLogoPicture", Vector2.zero, new Vector2(200f, 60f), LogoColour).Shows("EditionBadge");
            // The badge names the edition in the technician's words, not by its internal code.
            Label(mark, "Name", "Horizontal", Vector2.zero, new Vector2(190f, 56f), 30f).Color = Color.white;
            mark.SetActive(false);
            zav.AddComponent<ZavLogo>()._logo = mark.Transform;
        }
    }

    /// <summary>The lights of both beams, S on the left and M on the right, hidden until a scene asks for them.</summary>
    private static StopSigns BuildStopSigns(SceneObject canvas)
    {
        var holder = Ui(canvas, "StopSigns", Vector2.zero, Vector2.zero);
        holder.GetComponent<RectTransform>()!.Stretch();
        var group = Ui(holder, "Lights", new Vector2(0f, 400f), new Vector2(400f, 120f));
        SceneObject Light(string name, float x)
        {
            var light = Ui(group, name, new Vector2(x, 0f), new Vector2(100f, 100f));
            Panel(light, StopSigns.GreenName, Vector2.zero, new Vector2(100f, 100f), GreenLight).Shows("LightGreen").SetActive(false);
            Panel(light, StopSigns.RedName, Vector2.zero, new Vector2(100f, 100f), RedLight).Shows("LightRed");
            return light;
        }

        var signs = holder.AddComponent<StopSigns>();
        signs.stopSigns = group;
        signs.StopSignS = Light("StopSignS", -120f);
        signs.StopSignM = Light("StopSignM", 120f);
        group.SetActive(false);
        return signs;
    }

    /// <summary>The sampling spinner, the Bluetooth connecting sign and the soft-foot-done sign, each hidden until its state shows it.</summary>
    private static void BuildStatusSigns(SceneObject canvas)
    {
        var spinner = Panel(canvas, ActivitySpinnerName, new Vector2(0f, 0f), new Vector2(120f, 120f), Color.white);
        var animation = spinner.AddComponent<QuelmABSpriteAnimation>();
        animation.Sprites = [.. Enumerable.Range(0, 4).Select(SpinnerPicture)];
        spinner.SetActive(false);
        canvas.AddComponent<ActivitySpinner>().activitySpinner = spinner;

        var connecting = Ui(canvas, "AutoConnect", new Vector2(0f, 300f), new Vector2(420f, 120f));
        var autoConnect = canvas.AddComponent<AutoConnectBT>();
        autoConnect.autoConnect = connecting;
        autoConnect.BtSymbol = Panel(connecting, "BtSymbol", Vector2.zero, new Vector2(80f, 100f), SignColour).Shows("BtSymbol");
        autoConnect.SearchSymbol = Panel(connecting, "SearchSymbol", Vector2.zero, new Vector2(100f, 100f), SignColour).Shows("SearchSymbol");
        autoConnect.LeftArrow = Panel(connecting, "LeftArrow", new Vector2(-150f, 0f), new Vector2(100f, 60f), SignColour).Shows("ArrowLeft");
        autoConnect.RightArrow = Panel(connecting, "RightArrow", new Vector2(150f, 0f), new Vector2(100f, 60f), SignColour).Shows("ArrowRight");
        connecting.SetActive(false);

        var done = Panel(canvas, "SoftFootDone", new Vector2(780f, 470f), new Vector2(90f, 90f), GreenLight).Shows("SoftFootDone");
        done.SetActive(false);
        canvas.AddComponent<SoftFootDoneController>().SoftFootDone = done;
    }

    /// <summary>One of the spinner's pictures: a ring with its quarter <paramref name="quarter"/> dark.</summary>
    private static Sprite SpinnerPicture(int quarter)
    {
        const int size = 32;
        var texture = new Texture2D(size, size) { Name = "Spinner" + quarter.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        for (var x = 0; x < size; x++)
        {
            for (var y = 0; y < size; y++)
            {
                var dx = x - (size / 2) + 0.5f;
                var dy = y - (size / 2) + 0.5f;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                if (r is >= 10f and <= 15f)
                {
                    var at = ((dx >= 0 ? 0 : 1) + (dy >= 0 ? 0 : 2)) switch { 0 => 0, 2 => 1, 3 => 2, _ => 3 };
                    texture.SetPixel(x, y, at == quarter ? SignColour : ToggleColour);
                }
            }
        }

        texture.Apply();
        return Sprite.Create(texture, new Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The method selector: the small button with the chosen method's picture, the large button with
    /// one toggle per method (in the selector's order: three points, quick, clock with and without
    /// inclinometers) and the white cover of the small button, on a panel that is hidden until a
    /// screen shows it, and the invisible close button over the screen.
    /// </summary>
    private static void BuildMethodSelector(SceneObject canvas)
    {
        var holder = Ui(canvas, "MethodSelector", Vector2.zero, Vector2.zero);
        holder.GetComponent<RectTransform>()!.Stretch();
        var close = Panel(holder, "InvisibleCloseButton", Vector2.zero, Vector2.zero, Clear);
        close.GetComponent<RectTransform>()!.Stretch();
        var closeButton = close.AddComponent<Button>();
        close.SetActive(false);

        // Both buttons stand on the same bottom edge; the large one grows upwards behind the small
        // one, and its toggles share its height above the small one's, so a closed large button
        // hides them behind the small one. The sampling screen shows the panel.
        var panel = Ui(holder, "SelectorPanel", Vector2.zero, Vector2.zero);
        panel.GetComponent<RectTransform>()!.Stretch();
        var bottom = new Vector2(760f, -400f);
        var large = Panel(panel, "LargeButton", bottom, new Vector2(300f, Selector.ClosedHeight), SelectorColour);
        large.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        var group = large.AddComponent<ToggleGroup>();
        var paths = new[]
        {
            MeasurementMethodAssets.TriPointPath, MeasurementMethodAssets.VestroPath,
            MeasurementMethodAssets.ClockWithInclinometersPath, MeasurementMethodAssets.ClockBasicPath,
        };
        var methods = paths.Select(p => Resources.Load<MeasurementMethod>(p)).OfType<MeasurementMethod>().ToArray();
        var selector = holder.AddComponent<Selector>();
        var band = (1f - (Selector.ClosedHeight / Selector.OpenHeight)) / Math.Max(1, methods.Length);
        for (var i = 0; i < methods.Length; i++)
        {
            var entry = Panel(large, methods[i].Name, Vector2.zero, new Vector2(-20f, -8f), ToggleColour);
            var rect = entry.GetComponent<RectTransform>()!;
            rect.AnchorMin = new Vector2(0f, 1f - ((i + 1) * band));
            rect.AnchorMax = new Vector2(1f, 1f - (i * band));
            Label(entry, "Label", MethodCaption(methods[i]), Vector2.zero, new Vector2(270f, 60f), 26f);
            var toggle = entry.AddComponent<Toggle>();
            toggle.Group = group;
            toggle.OnValueChanged.AddListener(_ => selector.OnSelect(entry));
        }

        var small = Panel(panel, "SelectorButton", bottom, new Vector2(300f, Selector.ClosedHeight), SelectorColour);
        small.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        var selectorButton = small.AddComponent<Button>();
        var picture = Panel(small, "SelectedImage", Vector2.zero, new Vector2(110f, 110f), Color.white).HoldsPicture();

        // While the large button is open the small one's picture is covered.
        var cover = Panel(small, "WhiteCover", Vector2.zero, new Vector2(300f, Selector.ClosedHeight), Color.white);
        cover.SetActive(false);

        selector.SelectedImage = picture.GetComponent<Image>();
        selector.LargeButton = large;
        selector.WhiteCover = cover;
        selector.SelectableMethods = methods;
        selector.InvisibleCloseButton = close;
        selectorButton.OnClick.AddListener(selector.ToggleLargeButton);
        closeButton.OnClick.AddListener(selector.ToggleLargeButton);
        panel.SetActive(false);
    }

    /// <summary>What the selector's toggle of a method says.</summary>
    private static string MethodCaption(MeasurementMethod method) => method.Type switch
    {
        MeasurementMethod.MethodType.TRIPOINT => "Three points",
        MeasurementMethod.MethodType.VESTRO => "Quick",
        MeasurementMethod.MethodType.CLOCK_INCL => "Clock, inclinometers",
        _ => "Clock",
    };

    /// <summary>
    /// The control that turns the view to the other side of the machine: the model's flag first,
    /// then the director, which reads it, then the widgets that keep each unit's lights and boxes on
    /// its side.
    /// </summary>
    private static void BuildFlipControl(SceneObject canvas, SceneFrame frame, StopSigns stopSigns)
    {
        var flip = Panel(canvas, FlipButtonName, new Vector2(860f, -470f), new Vector2(110f, 110f), SignColour);
        Label(flip, "Label", "<>", Vector2.zero, new Vector2(100f, 100f), 36f).Color = Color.white;
        var button = flip.AddComponent<Button>();
        button.OnClick.AddListener(frame.Model.FlipScreen);
        if (frame.Context.guiController is ZavDirector director)
        {
            button.OnClick.AddListener(director.FLipScreen);
        }

        button.OnClick.AddListener(stopSigns.OnScreenFlip);
    }

    /// <summary>The list of the flange bolts (hidden until a screen shows it): scroll view, row template, indicators and counter.</summary>
    private static void BuildBoltList(SceneObject canvas)
    {
        const float rowHeight = 60f;
        var holder = Ui(canvas, "BoltList", new Vector2(740f, 0f), new Vector2(400f, 600f));
        var view = Panel(holder, "ScrollView", Vector2.zero, new Vector2(380f, rowHeight), ListColour);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Ui(view, "Content", Vector2.zero, new Vector2(0f, 0f));
        var contentRect = content.GetComponent<RectTransform>()!;
        contentRect.AnchorMin = new Vector2(0f, 1f);
        contentRect.AnchorMax = new Vector2(1f, 1f);
        contentRect.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = contentRect;

        var template = Ui(holder, "RowTemplate", Vector2.zero, new Vector2(0f, rowHeight));
        var templateRect = template.GetComponent<RectTransform>()!;
        templateRect.AnchorMin = new Vector2(0f, 1f);
        templateRect.AnchorMax = new Vector2(1f, 1f);
        templateRect.Pivot = new Vector2(0.5f, 1f);
        // The row's texts sit on its middle line (they are laid out from the row's centre).
        Label(template, BoltScrollableListController.NumberLabelName, string.Empty, new Vector2(-140f, 0f), new Vector2(80f, 50f), 28f);
        Label(template, BoltScrollableListController.ValueLabelName, string.Empty, new Vector2(60f, 0f), new Vector2(240f, 50f), 28f, TextAnchor.MiddleRight);
        template.SetActive(false);

        var list = holder.AddComponent<BoltScrollableListController>();
        list._scrollView = view.GetComponent<RectTransform>();
        list._scrollViewContent = contentRect;
        list._listItemPrefab = template;
        list._ScrollUpIndicator = Panel(holder, "ScrollUp", new Vector2(0f, 280f), new Vector2(60f, 30f), SignColour).Shows("ChevronUp");
        list._ScrollDownIndicator = Panel(holder, "ScrollDown", new Vector2(0f, -280f), new Vector2(60f, 30f), SignColour).Shows("ChevronDown");
        var counter = Ui(holder, "BoltCounter", new Vector2(0f, 320f), new Vector2(120f, 50f));
        Label(counter, "Count", "0", Vector2.zero, new Vector2(120f, 50f), 30f);

        // The head line: how many bolts, and the unit of the values below.
        Label(holder, "BoltsCaption", "Bolts", new Vector2(-120f, 320f), new Vector2(120f, 50f), 26f, TextAnchor.MiddleRight);
        UnitLabel(holder, "UnitCaption", Captions.Small, new Vector2(120f, 320f), new Vector2(120f, 50f), 26f, TextAnchor.MiddleRight);
        list._BoltCounter = counter;
        list.UpdateContentSize();
        holder.SetActive(false);
    }

    /// <summary>
    /// The keyboard: the keypad (hidden) with its background, number, symbol, keys, covers and
    /// confirm key, and the text panel (hidden) with its background, field and symbol. A shown
    /// cover lies over its key and catches the tap meant for it.
    /// </summary>
    private static QuelmKeyboardController BuildKeyboard(SceneObject canvas)
    {
        var keyboardObject = Ui(canvas, KeyboardName, Vector2.zero, Vector2.zero);
        keyboardObject.GetComponent<RectTransform>()!.Stretch();
        var keyboard = keyboardObject.AddComponent<QuelmKeyboardController>();

        var numpad = Ui(keyboardObject, "NumpadPanel", Vector2.zero, Vector2.zero);
        numpad.GetComponent<RectTransform>()!.Stretch();
        var background = Panel(numpad, "Background", Vector2.zero, Vector2.zero, DimColour);
        background.GetComponent<RectTransform>()!.Stretch();

        var pad = Panel(numpad, "Keypad", new Vector2(640f, -60f), new Vector2((3 * KeySize) + (4 * KeyGap), 820f), PanelColour);
        var display = Panel(pad, "Display", new Vector2(0f, 340f), new Vector2((3 * KeySize) + (2 * KeyGap), 90f), FieldColour);
        var number = Label(display, "NumpadText", string.Empty, Vector2.zero, new Vector2(260f, 80f), 40f, TextAnchor.MiddleRight);
        // The symbols show their pictures in their own colours.
        var symbol = Panel(display, "NumericValueSymbol", new Vector2(-140f, 0f), new Vector2(60f, 60f), Color.white).HoldsPicture();

        // The keys, then confirm below clear and back.
        var (hideNegative, hidePoint) = Keys.BuildKeys(pad, QuelmKeyboardController.PointKey, KeyObjects, keyboard.NumpadButtonOnClick);
        var confirm = Keys.Key(pad, "Confirm", "OK", Keys.KeyPosition(4, 2), ConfirmColour);
        confirm.GetComponent<Platform.Button>()!.OnClick.AddListener(keyboard.ConfirmButtonOnClick);
        numpad.SetActive(false);

        // The text entry holds the screen as the keypad does: a row deleted or edited under it would take the name typed.
        var alpha = Ui(keyboardObject, "AlphaPanel", Vector2.zero, Vector2.zero);
        alpha.GetComponent<RectTransform>()!.Stretch();
        Panel(alpha, "Background", Vector2.zero, Vector2.zero, DimColour).GetComponent<RectTransform>()!.Stretch();
        Panel(alpha, "Plate", new Vector2(0f, 300f), new Vector2(900f, 140f), PanelColour);
        var fieldObject = Panel(alpha, "AlphaInputField", new Vector2(40f, 300f), new Vector2(760f, 90f), FieldColour);
        var field = fieldObject.AddComponent<InputField>();
        field.TextComponent = Label(fieldObject, "Text", string.Empty, Vector2.zero, new Vector2(740f, 80f), 36f, TextAnchor.MiddleLeft);
        field.OnValueChanged.AddListener(keyboard.AlphaValueChanged);
        field.OnEndEdit.AddListener(keyboard.AlphaValueFinished);
        var alphaSymbol = Panel(alpha, "AlphaValueSymbol", new Vector2(-400f, 300f), new Vector2(60f, 60f), Color.white).HoldsPicture();
        alpha.SetActive(false);

        keyboard.NumpadPanel = numpad;
        keyboard.numpadText = number;
        keyboard.checkmarkButton = confirm;
        keyboard.hideNegative = hideNegative;
        keyboard.hidePoint = hidePoint;
        keyboard.background = background;
        keyboard.NumericValueSymbol = symbol;
        keyboard.AlphaPanel = alpha;
        keyboard.AlphaInputField = field;
        keyboard.AlphaValueSymbol = alphaSymbol;
        return keyboard;
    }

    // ----- 2D building blocks -----

    /// <summary>
    /// The object of a widget-kit button: its "Background" child, covering it, shows
    /// <paramref name="colour"/>, and the kit's highlight while the button is guided.
    /// </summary>
    internal static SceneObject KitButtonPanel(SceneObject parent, string name, Vector2 position, Vector2 size, Color colour)
    {
        var o = Ui(parent, name, position, size);
        var background = Ui(o, "Background", Vector2.zero, Vector2.zero);
        background.GetComponent<RectTransform>()!.Stretch();
        background.AddComponent<Image>().Sprite = OwnPictures.Plain(colour, "ButtonUnguided");
        return o;
    }

    /// <summary>An object with a rectangle at <paramref name="position"/> from the parent's centre.</summary>
    internal static SceneObject Ui(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return o;
    }

    /// <summary>
    /// A vertical scroll view at <paramref name="position"/> whose viewport (the view's own
    /// rectangle, masked) shows <paramref name="size"/>; its "Content" hangs from the view's top
    /// edge and grows downward as rows are added.
    /// </summary>
    internal static (ScrollRect Scroll, RectTransform Content) ScrollList(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var view = Ui(parent, name, position, size);
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Ui(view, "Content", Vector2.zero, new Vector2(size.x, 0f)).GetComponent<RectTransform>()!;
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>A filled rectangle.</summary>
    internal static SceneObject Panel(SceneObject parent, string name, Vector2 position, Vector2 size, Color colour)
    {
        var o = Ui(parent, name, position, size);
        o.AddComponent<Image>().Color = colour;
        return o;
    }

    /// <summary>A caption whose words follow the unit system (see <see cref="Captions"/>).</summary>
    internal static Text UnitLabel(SceneObject parent, string name, Func<bool, string> words, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Label(parent, name, words(AppModel.IsMetric()), position, size, fontSize, alignment);
        var caption = text.SceneObject.AddComponent<UnitCaption>();
        caption.Words = words;
        caption.Target = text;
        return text;
    }

    internal static Text Label(SceneObject parent, string name, string words, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Ui(parent, name, position, size).AddComponent<Text>();
        text.Value = words;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        return text;
    }
}
