/*
 * Builds the soft-foot screen in code and wires it to one SoftFootController, which receives the
 * panels, texts and buttons made here. BuildSoftFoot works from top to bottom: the root and its
 * controller come first, because the buttons made later bind to that controller's methods as click
 * handlers. Parts that must not show at once are created inactive and handed over as references,
 * so the code here sets the start state alone. Nothing is built unless the context's controller is
 * the ZAV one and the widget canvas exists.
 */
using Platform;
using static ShaftAlignment.WidgetScene;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment;

/// <summary>
/// The soft-foot screen under "SoftFootScreen" on the widget canvas: the panel of a foot with its
/// value, the guide drawer, the overview with the four values and the revisit, save, exit and
/// remeasure buttons, the remeasure confirmation, the save's info panel, the fade and the two lights.
/// </summary>
public static partial class SceneAssembly
{
    static partial void BuildSoftFoot(SceneFrame frame)
    {
        // Both tests run before the first object is made, so a scene with another controller or
        // without the widget canvas is left untouched.
        if (frame.Context.guiController is not ZavDirector director || Canvas() is not { } canvas)
        {
            return;
        }

        var root = Ui(canvas, "SoftFootScreen", Vector2.zero, Vector2.zero);
        // The root is created with zero size and takes its extent from Stretch; the fade panel
        // below is made the same way.
        root.GetComponent<RectTransform>()!.Stretch();
        var controller = root.AddComponent<SoftFootController>();
        controller.TransitionCurve = director.DefaultTransitionCurve;
        director.SoftFootController = controller;

        var foot = Hidden(Panel(root, "SoftFootPanel", new Vector2(0f, -380f), new Vector2(900f, 240f), ScreenPanelColour));
        controller.SoftFootPanel = foot;
        controller.FootValue = WidgetScene.Label(foot, "FootValue", string.Empty, new Vector2(-200f, 40f), new Vector2(300f, 90f), 60f);
        // The foot being checked, named as on the overview's buttons.
        var footName = WidgetScene.Label(foot, "FootName", string.Empty, new Vector2(-200f, 98f), new Vector2(300f, 36f), 30f);
        // The foot's name follows the model directly, not through the controller. The follower
        // needs a matching pair of delegates, one to attach its handler to OnActiveFootChanged and
        // one to detach it, or the handler would outlive its use.
        var named = root.AddComponent<ModelFollower<int>>();
        (named.Subscribe, named.Unsubscribe) = ((m, h) => m.OnActiveFootChanged += h, (m, h) => m.OnActiveFootChanged -= h);
        named.Current = m => m.ActiveFoot;
        // Feet count from 1: an active foot of 3 gives "Foot 3", while 0, 5 or a negative number
        // clears the text.
        named.Follow = n => footName.Value = n is >= 1 and <= 4 ? "Foot " + n.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty;
        controller.UnitLabel = WidgetScene.Label(foot, "UnitLabel", string.Empty, new Vector2(0f, 40f), new Vector2(120f, 60f), 30f);
        KitButtonObject(foot, "ConfirmFootButton", "Confirm", new Vector2(280f, 40f), controller.ConfirmFootButtonOnClick);
        KitButtonObject(foot, "OverviewButton", "Overview", new Vector2(280f, -70f), controller.GoToOverview);

        // Beside the foot's panel: green while the units stand at 12 o'clock, red elsewhere.
        var stick = Hidden(Ui(root, "Stick", new Vector2(-560f, -380f), new Vector2(60f, 200f)));
        var indicator = stick.AddComponent<WidgetControls.Stick>();
        // Both marks fill the same place, so one has to be hidden whenever the other shows; Ok is
        // the active one at the start.
        indicator.Ok = Panel(stick, "Ok", Vector2.zero, new Vector2(24f, 180f), CheckColour);
        indicator.Nok = Hidden(Panel(stick, "Nok", Vector2.zero, new Vector2(24f, 180f), new Color(0.85f, 0.15f, 0.1f)));
        controller.Stick = stick;

        // The drawer is left active but parked: its left edge is at 1110 - 150 = 960, which is
        // half of a 1920 pixel wide screen measured from the centre.
        var drawer = Panel(root, "SoftGuideRight", new Vector2(1110f, 0f), new Vector2(300f, 500f), ScreenPanelColour);
        WidgetScene.Label(drawer, "Text", "Loosen the bolt,\nthen tighten it\nagain", Vector2.zero, new Vector2(280f, 400f), 28f);
        controller.SoftGuideRight = drawer;

        var overview = Hidden(Panel(root, "SoftFootOverviewPanel", new Vector2(0f, -300f), new Vector2(1400f, 420f), ScreenPanelColour));
        controller.SoftFootOverviewPanel = overview;
        var values = new Text[4];
        // The order matters: entry i is the handler for foot i + 1, and the loop below pairs it
        // with the value and button of the same index.
        Action[] revisits = [controller.RevisitFoot1ButtonOnClick, controller.RevisitFoot2ButtonOnClick, controller.RevisitFoot3ButtonOnClick, controller.RevisitFoot4ButtonOnClick];
        for (var i = 0; i < 4; i++)
        {
            // Columns stand 300 apart, at -540, -240, 60 and 360, which leaves 40 between values
            // that are 260 wide.
            var x = -540f + (300f * i);
            values[i] = WidgetScene.Label(overview, "SoftFoot" + (i + 1) + "Value", string.Empty, new Vector2(x, 120f), new Vector2(260f, 80f), 44f);
            KitButtonObject(overview, "RevisitFoot" + (i + 1) + "Button", "Foot " + (i + 1), new Vector2(x, 20f), revisits[i], new Vector2(240f, 80f));
        }

        (controller.SoftFoot1Value, controller.SoftFoot2Value, controller.SoftFoot3Value, controller.SoftFoot4Value) = (values[0], values[1], values[2], values[3]);
        controller.SaveButton = KitButtonObject(overview, "SoftFootSaveButton", "Save", new Vector2(-400f, -120f), controller.SaveButtonOnClick);
        controller.ExitButton = KitButtonObject(overview, "ExitButton", "Exit", new Vector2(0f, -120f), controller.ConfirmOverviewButtonOnClick);
        controller.RemeasureButton = KitButtonObject(overview, "RemeasureButton", "Measure again", new Vector2(400f, -120f), controller.RemeasureButtonOnClick);
        controller.MachineNameLabel = WidgetScene.Label(overview, "MachineNameLabel", string.Empty, new Vector2(0f, 185f), new Vector2(800f, 50f), 30f);
        WidgetScene.UnitLabel(overview, "UnitCaption", Captions.SmallOf("Soft foot"), new Vector2(-560f, 185f), new Vector2(260f, 50f), 28f, TextAnchor.MiddleLeft);
        controller.SaveMessage = WidgetScene.Label(overview, "SaveMessage", string.Empty, new Vector2(0f, -185f), new Vector2(1200f, 40f), 26f);
        // The message starts inactive as well as empty, so writing its text is not enough to show
        // it.
        controller.SaveMessage.SceneObject.SetActive(false);

        var confirm = Hidden(Panel(root, "ConfirmRemeasurePopup", Vector2.zero, new Vector2(700f, 300f), Color.white));
        WidgetScene.Label(confirm, "Text", "Clear all four values?", new Vector2(0f, 70f), new Vector2(650f, 80f), 34f);
        KitButtonObject(confirm, "PopUpRemeasureButton", "Clear", new Vector2(-170f, -70f), controller.PopUpRemeasureButtonOnClick);
        KitButtonObject(confirm, "PopUpCancelRemeasureButton", "Cancel", new Vector2(170f, -70f), controller.PopUpCancelRemeasureButtonOnClick);
        controller.ConfirmRemeasurePopup = confirm;

        var info = Hidden(Panel(root, "SaveInfoPanel", new Vector2(0f, 330f), new Vector2(1100f, 300f), Color.white));
        // Rows run down from y 125 in steps of 50 to -125. With labels 46 high the outer edges are
        // at 148 and -148, just inside the panel's 300, so a seventh row needs a higher panel.
        foreach (var (name, row) in new[] { ("Name", 0), ("Date", 1), ("Time", 2), ("UnitS", 3), ("UnitM", 4), ("Application", 5) })
        {
            WidgetScene.Label(info, name, string.Empty, new Vector2(0f, 125f - (row * 50f)), new Vector2(1050f, 46f), 30f);
        }

        controller.SaveInfoPanel = info;

        // The panel starts both inactive and fully transparent, so a fade has to activate it and
        // raise the alpha of the Image handed to the controller.
        var fade = Hidden(Panel(root, "FadeToBlackPanel", Vector2.zero, Vector2.zero, new Color(0f, 0f, 0f, 0f)));
        fade.GetComponent<RectTransform>()!.Stretch();
        controller.FadeToBlackPanel = fade.GetComponent<Image>();

        // The keyboard sits on an object of its own outside the screen's root and starts disabled,
        // so activating the screen does not switch it on.
        var keyboard = new SceneObject("SoftFootKeyboard").AddComponent<NativeKeyboardController>();
        keyboard.Enabled = false;
        controller.keyboard = keyboard;

        // The two are bare objects here that differ in their start state: the standard one is
        // active, the overview's is not.
        controller.StandardLight = new SceneObject("StandardLight");
        controller.SoftfootOverviewLight = Hidden(new SceneObject("SoftfootOverviewLight"));
    }
}
