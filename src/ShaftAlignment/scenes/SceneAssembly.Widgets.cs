using Platform;

namespace ShaftAlignment;

/// <summary>The shared 2D widgets of both scenes: the on-screen keyboard and the widgets that follow the model.</summary>
public static partial class SceneAssembly
{
    /// <summary>The root of the shared widgets.</summary>
    public const string WidgetCanvasName = "WidgetCanvas";

    /// <summary>The on-screen keyboard of the scene being built or loaded; none when it has none.</summary>
    internal static QuelmKeyboardController? FindWidgetKeyboard() =>
        SceneObject.Find("/" + WidgetCanvasName + "/" + WidgetScene.KeyboardName, includeInactive: true)?.GetComponent<QuelmKeyboardController>();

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
    public static readonly IReadOnlyDictionary<string, string> KeyObjects = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["0"] = "Key0",
        ["1"] = "Key1",
        ["2"] = "Key2",
        ["3"] = "Key3",
        ["4"] = "Key4",
        ["5"] = "Key5",
        ["6"] = "Key6",
        ["7"] = "Key7",
        ["8"] = "Key8",
        ["9"] = "Key9",
        [QuelmKeyboardController.PointKey] = "KeyPoint",
        [QuelmKeyboardController.NegateKey] = "KeyNegate",
        [QuelmKeyboardController.BackKey] = "KeyBack",
        [QuelmKeyboardController.ClearKey] = "KeyClear",
    };

    private const float KeySize = 110f;
    private const float KeyGap = 10f;

    private static readonly Color PanelColour = new(0.93f, 0.93f, 0.94f);
    private static readonly Color KeyColour = new(0.82f, 0.84f, 0.87f);
    private static readonly Color ConfirmColour = new(0.2f, 0.6f, 0.3f);
    private static readonly Color CoverColour = new(0.93f, 0.93f, 0.94f);
    private static readonly Color DimColour = new(0f, 0f, 0f, 0.35f);
    private static readonly Color FieldColour = Color.white;
    private static readonly Color SymbolColour = new(0.2f, 0.35f, 0.6f);

    public static void Build(SceneFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var canvas = new SceneObject(SceneAssembly.WidgetCanvasName);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        BuildKeyboard(canvas);
    }

    /// <summary>
    /// The keyboard: the keypad (hidden) with its background, number, symbol, keys, covers and
    /// confirm key, and the text panel (hidden) with its field and symbol. A shown cover lies over
    /// its key and catches the tap meant for it.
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
        var symbol = Panel(display, "NumericValueSymbol", new Vector2(-140f, 0f), new Vector2(60f, 60f), SymbolColour);

        // Digits 7 8 9 / 4 5 6 / 1 2 3, then sign, 0 and point, then clear, back and confirm.
        string[][] rows =
        [
            ["7", "8", "9"],
            ["4", "5", "6"],
            ["1", "2", "3"],
            [QuelmKeyboardController.NegateKey, "0", QuelmKeyboardController.PointKey],
            [QuelmKeyboardController.ClearKey, QuelmKeyboardController.BackKey],
        ];
        var covers = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        for (var row = 0; row < rows.Length; row++)
        {
            for (var column = 0; column < rows[row].Length; column++)
            {
                var key = rows[row][column];
                var at = KeyPosition(row, column);
                var keyObject = Key(pad, KeyObjects[key], KeyCaption(key), at, KeyColour);
                if (key is QuelmKeyboardController.NegateKey or QuelmKeyboardController.PointKey)
                {
                    var cover = Panel(pad, key == QuelmKeyboardController.NegateKey ? "HideNegative" : "HidePoint", at, new Vector2(KeySize, KeySize), CoverColour);
                    cover.SetActive(false);
                    covers[key] = cover;
                }

                var sent = key;
                keyObject.GetComponent<Platform.Button>()!.OnClick.AddListener(() =>
                {
                    if (!covers.TryGetValue(sent, out var over) || !over.ActiveSelf)
                    {
                        keyboard.NumpadButtonOnClick(sent);
                    }
                });
            }
        }

        var confirm = Key(pad, "Confirm", "OK", KeyPosition(4, 2), ConfirmColour);
        confirm.GetComponent<Platform.Button>()!.OnClick.AddListener(keyboard.ConfirmButtonOnClick);
        numpad.SetActive(false);

        var alpha = Ui(keyboardObject, "AlphaPanel", new Vector2(0f, 300f), new Vector2(900f, 140f));
        alpha.AddComponent<Image>().Color = PanelColour;
        var fieldObject = Panel(alpha, "AlphaInputField", new Vector2(40f, 0f), new Vector2(760f, 90f), FieldColour);
        var field = fieldObject.AddComponent<InputField>();
        field.TextComponent = Label(fieldObject, "Text", string.Empty, Vector2.zero, new Vector2(740f, 80f), 36f, TextAnchor.MiddleLeft);
        field.OnValueChanged.AddListener(keyboard.AlphaValueChanged);
        field.OnEndEdit.AddListener(keyboard.AlphaValueFinished);
        var alphaSymbol = Panel(alpha, "AlphaValueSymbol", new Vector2(-400f, 0f), new Vector2(60f, 60f), SymbolColour);
        alpha.SetActive(false);

        keyboard.NumpadPanel = numpad;
        keyboard.numpadText = number;
        keyboard.checkmarkButton = confirm;
        keyboard.hideNegative = covers[QuelmKeyboardController.NegateKey];
        keyboard.hidePoint = covers[QuelmKeyboardController.PointKey];
        keyboard.background = background;
        keyboard.NumericValueSymbol = symbol;
        keyboard.AlphaPanel = alpha;
        keyboard.AlphaInputField = field;
        keyboard.AlphaValueSymbol = alphaSymbol;
        return keyboard;
    }

    private static Vector2 KeyPosition(int row, int column) =>
        new((column - 1) * (KeySize + KeyGap), 200f - (row * (KeySize + KeyGap)));

    private static string KeyCaption(string key) => key switch
    {
        QuelmKeyboardController.NegateKey => "+/-",
        QuelmKeyboardController.BackKey => "<",
        QuelmKeyboardController.ClearKey => "C",
        _ => key,
    };

    // ----- 2D building blocks -----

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

    /// <summary>A filled rectangle.</summary>
    internal static SceneObject Panel(SceneObject parent, string name, Vector2 position, Vector2 size, Color colour)
    {
        var o = Ui(parent, name, position, size);
        o.AddComponent<Image>().Color = colour;
        return o;
    }

    internal static Text Label(SceneObject parent, string name, string words, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Ui(parent, name, position, size).AddComponent<Text>();
        text.Value = words;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A plain toolkit button with its caption.</summary>
    private static SceneObject Key(SceneObject parent, string name, string caption, Vector2 position, Color colour)
    {
        var o = Panel(parent, name, position, new Vector2(KeySize, KeySize), colour);
        o.AddComponent<Platform.Button>();
        Label(o, "Label", caption, Vector2.zero, new Vector2(KeySize, KeySize), 40f);
        return o;
    }
}
