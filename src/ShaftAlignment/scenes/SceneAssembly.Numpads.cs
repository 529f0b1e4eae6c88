using Platform;
using ShaftAlignment.Models;
using VezDirector = ShaftAlignment.ViewControllers.VEZ.GUIController;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment;

/// <summary>
/// The numpad of the input views in both scenes: the background behind the target-value and
/// tolerance screens, the panel with the text, the keys, the covers of the sign and point keys and
/// the check mark, and in the vertical scene the first-bolt icon. The numpad owns the dimension
/// scene, so the director asks it for that scene.
/// </summary>
public static partial class SceneAssembly
{
    /// <summary>The root of the numpad.</summary>
    public const string NumpadCanvasName = "NumpadCanvas";

    static partial void BuildNumpads(SceneFrame frame) => NumpadScene.Build(frame);
}

/// <summary>Builds the numpad canvas; layout in screen pixels of the 1920 × 1080 screen, from the parent's centre.</summary>
internal static class NumpadScene
{
    public const string PanelName = "NumpadPanel";
    public const string TextName = "NumpadText";
    public const string CheckmarkName = "CheckmarkButton";
    public const string BackgroundName = "Background";
    public const string FirstBoltIconName = "FirstBoltIcon";

    /// <summary>The key objects by the text their key sends.</summary>
    public static readonly IReadOnlyDictionary<string, string> KeyObjects = Keypad.KeyObjects("point");

    private const float KeySize = 120f;
    private const float KeyGap = 12f;

    private static readonly Color PanelColour = new(0.95f, 0.95f, 0.96f);
    private static readonly Color KeyColour = new(0.84f, 0.86f, 0.89f);
    private static readonly Color ConfirmColour = new(0.2f, 0.62f, 0.3f);
    private static readonly Color CoverColour = new(0.95f, 0.95f, 0.96f);
    private static readonly Color BackgroundColour = new(0.97f, 0.97f, 0.97f, 0.92f);
    private static readonly Color DisplayColour = Color.white;
    private static readonly Color BoltColour = new(0.85f, 0.15f, 0.1f);
    private static readonly Keypad Keys = new(KeySize, KeyGap, 220f, 42f, KeyColour, CoverColour);

    public static void Build(SceneFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var canvas = new SceneObject(SceneAssembly.NumpadCanvasName);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();

        ViewControllers.NumpadController numpad;
        if (frame.Context.guiController is ZavDirector zav)
        {
            var horizontal = canvas.AddComponent<ViewControllers.ZAV.NumpadController>();
            horizontal.machineDimensionsModel = frame.Controller.MachineDimensions as ZavMachineDimensionsModel;
            zav.NumpadController = horizontal;
            numpad = horizontal;
        }
        else
        {
            var vertical = canvas.AddComponent<ViewControllers.VEZ.NumpadController>();
            vertical.machineDimensionsModel = frame.Controller.MachineDimensions as VezMachineDimensionsModel;
            if (frame.Context.guiController is VezDirector vez)
            {
                vez.NumpadController = vertical;
            }

            numpad = vertical;
        }

        numpad.TransitionSpeed = frame.Context.guiController?.DefaultTransitionCurve;

        var background = WidgetScene.Panel(canvas, BackgroundName, Vector2.zero, Vector2.zero, BackgroundColour);
        background.GetComponent<RectTransform>()!.Stretch();
        background.SetActive(false);
        numpad.background = background;

        var panel = WidgetScene.Panel(canvas, PanelName, new Vector2(700f, -40f), new Vector2((3 * KeySize) + (4 * KeyGap), 880f), PanelColour);
        var display = WidgetScene.Panel(panel, "Display", new Vector2(0f, 360f), new Vector2((3 * KeySize) + (2 * KeyGap), 100f), DisplayColour);
        numpad.numpadText = WidgetScene.Label(display, TextName, string.Empty, Vector2.zero, new Vector2((3 * KeySize) + KeyGap, 90f), 42f, TextAnchor.MiddleRight);

        // The keys, then the check mark below clear and back.
        var (hideNegative, hidePoint) = Keys.BuildKeys(panel, "point", KeyObjects, numpad.NumpadButtonOnClick);
        var checkmark = Keys.Key(panel, CheckmarkName, "OK", Keys.KeyPosition(4, 2), ConfirmColour);
        checkmark.GetComponent<Button>()!.OnClick.AddListener(numpad.NumpadConfirmOnClick);
        checkmark.SetActive(false);

        numpad.NumpadPanel = panel;
        numpad.checkmarkButton = checkmark;
        numpad.hideNegative = hideNegative;
        numpad.hidePoint = hidePoint;
        panel.SetActive(false);

        if (numpad is ViewControllers.VEZ.NumpadController bolts)
        {
            var icon = WidgetScene.Panel(canvas, FirstBoltIconName, new Vector2(-300f, 200f), new Vector2(70f, 70f), BoltColour);
            WidgetScene.Label(icon, "Label", "1", Vector2.zero, new Vector2(60f, 60f), 36f).Color = Color.white;
            icon.SetActive(false);
            bolts.FirstBoltIcon = icon;
        }
    }
}
