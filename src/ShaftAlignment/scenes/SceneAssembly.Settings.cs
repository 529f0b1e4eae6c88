/*
 * Builds the settings drawer in code and hands its parts to a SettingsController on the same
 * canvas. Build adds that controller first, since the controls bind to its methods, then makes the
 * mask, the settings button and the drawer, and has BuildSensorList fill the lower part. Whatever
 * the controller must change later is stored in its fields, while plain buttons are only wired.
 * The last steps load the battery pictures and look up objects of the sensor link and the cloud
 * login, which must therefore exist before this runs.
 */
using System.Globalization;
using Platform;
using ShaftAlignment.Widgets;

namespace ShaftAlignment;

/// <summary>
/// The settings drawer of both scenes: the settings button, the dimming mask, and the drawer with
/// its unit choice, vibration switch, cloud user, report, thermal-camera and link buttons, the
/// version and the sensor list with its search controls and row template.
/// </summary>
public static partial class SceneAssembly
{
    public const string SettingsCanvasName = "SettingsCanvas";

    /// <summary>
    /// The frame is not used, because the drawer is the same in both scenes.
    /// </summary>
    static partial void BuildSettings(SceneFrame frame) => SettingsScene.Build();

    /// <summary>Builds the settings canvas; layout in screen pixels of the 1920 × 1080 screen, from the parent's centre.</summary>
    private static class SettingsScene
    {
        /// <summary>
        /// Also decides the closed position. On a screen 1920 wide the drawer's centre lies at -960
        /// - 450 = -1410, so its right edge just meets the screen's left edge at -960.
        /// </summary>
        public const float DrawerWidth = 900f;

        private static readonly Color DrawerColour = new(0.96f, 0.96f, 0.97f);
        private static readonly Color ButtonColour = ShaftAlignment.Quelm.Component.Button.PlainColour;
        private static readonly Color MarkColour = new(0.1f, 0.65f, 0.25f);
        private static readonly Color MaskColour = new(0f, 0f, 0f, 0.5f);
        private static readonly Color RowColour = new(0.88f, 0.9f, 0.93f);
        private static readonly Color ArrowColour = new(0.1f, 0.6f, 0.2f);

        public static void Build()
        {
            var canvas = new SceneObject(SettingsCanvasName);
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var settings = canvas.AddComponent<SettingsController>();

            var mask = WidgetScene.Panel(canvas, "SettingsDarkMask", Vector2.zero, Vector2.zero, MaskColour);
            // The mask is created with zero size; stretching it over the canvas is what gives it
            // an area to dim and to take taps.
            mask.GetComponent<RectTransform>()!.Stretch();
            mask.AddComponent<CanvasGroup>();
            // A tap beside the drawer runs the same handler as the drawer's close button.
            mask.AddComponent<Platform.Button>().OnClick.AddListener(settings.OnCloseSettingsClick);
            mask.SetActive(false);
            settings.settingsDarkMask = mask;

            // Half of 110 added to 880 and 460 gives edges at 935 and 515, which leaves 25 pixels
            // to the right and top edges of the 1920 × 1080 screen.
            var button = WidgetScene.KitButtonPanel(canvas, "SettingsButton", new Vector2(880f, 460f), new Vector2(110f, 110f), ButtonColour);
            WidgetScene.Label(button, "Label", "≡", Vector2.zero, new Vector2(100f, 100f), 60f).Color = Color.white;
            // This button carries the Quelm component that the controller's field expects, not the
            // Platform.Button the local helper adds.
            settings.settingsButton = button.AddComponent<Quelm.Component.Button>();
            settings.settingsButton.OnClick.AddListener(settings.SettingsButtonOnClick);

            // Closed, the drawer waits just left of the screen; it opens by the travel for the screen's height.
            var drawer = WidgetScene.Panel(canvas, "SettingsDrawer", new Vector2(-(Device.ScreenWidth / 2f) - (DrawerWidth / 2f), 0f), new Vector2(DrawerWidth, 1080f), DrawerColour);
            drawer.AddComponent<CanvasGroup>();
            settings.settingsDrawer = drawer;

            // The caption is empty because a picture marks this button.
            Button(drawer, "SettingsSymbol", string.Empty, new Vector2(-380f, 480f), new Vector2(90f, 90f), settings.SettingsSymbolOnClick).Shows("SettingsSymbol");
            Button(drawer, "CloseButton", "×", new Vector2(380f, 480f), new Vector2(90f, 90f), settings.OnCloseSettingsClick);

            // Each unit button gets its own mark, and both marks start hidden, so neither unit
            // looks chosen until one mark is switched on.
            var mm = Button(drawer, "MMButton", "mm", new Vector2(-300f, 360f), new Vector2(200f, 80f), settings.MMButtonOnClick);
            settings.mmCheckmark = Mark(mm);
            var inch = Button(drawer, "InchButton", "inch", new Vector2(-60f, 360f), new Vector2(200f, 80f), settings.InchButtonOnClick);
            settings.inchCheckmark = Mark(inch);

            // Label and switch share this parent, so the controller can show or hide the whole
            // vibration choice through VibrationModePanel.
            var vibration = WidgetScene.Ui(drawer, "VibrationModePanel", new Vector2(260f, 360f), new Vector2(300f, 80f));
            WidgetScene.Label(vibration, "Label", "Vibration", new Vector2(-60f, 0f), new Vector2(180f, 70f), 28f);
            var toggleObject = WidgetScene.Panel(vibration, "VibrationModeToggle", new Vector2(100f, 0f), new Vector2(80f, 60f), RowColour);
            // The switch shows its state in the toggles' own look, off as plainly as on.
            var toggle = toggleObject.AddComponent<Toggle>();
            toggle.OnValueChanged.AddListener(settings.OnVibrationModeChanged);
            settings.VibrationModeToggle = toggle;
            settings.VibrationModePanel = vibration;

            settings.UserName = WidgetScene.Label(drawer, "UserName", string.Empty, new Vector2(-180f, 260f), new Vector2(420f, 70f), 30f, TextAnchor.MiddleLeft);
            Button(drawer, "LoginButton", "Login", new Vector2(260f, 260f), new Vector2(240f, 80f), settings.OnLoginButtonPressed);

            // The camera button stands left of the PDF one; without it the PDF button moves left into the middle.
            settings.PdfButton = Button(drawer, "PdfButton", "PDF", new Vector2(140f, 160f), new Vector2(240f, 80f), settings.OnPdfButtonPressed);
            // At x -140 and 140 with a width of 240, the two buttons end at -20 and 20, leaving a
            // gap of 40. Both are kept in fields because their layout can change.
            settings.IRCameraButton = Button(drawer, "IRCameraButton", "IR camera", new Vector2(-140f, 160f), new Vector2(240f, 80f), settings.tempCameraButtonClick);
            Button(drawer, "InfoButton", "Manuals", new Vector2(-140f, 60f), new Vector2(240f, 80f), settings.InfoButtonOnClick);
            Button(drawer, "PrivacyPolicyButton", "Privacy", new Vector2(140f, 60f), new Vector2(240f, 80f), settings.PrivacyPolicyButtonOnClick);
            settings.versionLabel = WidgetScene.Label(drawer, "VersionLabel", string.Empty, new Vector2(0f, -500f), new Vector2(800f, 50f), 24f);

            BuildSensorList(drawer, settings);

            // Six pictures, levels 0 to 5, are added in rising order, so the index in the list
            // equals the level: index 3 holds the sprite whose name ends in 3.
            for (var level = 0; level <= 5; level++)
            {
                // The invariant culture keeps the digit in the resource name independent of the
                // device's language settings.
                settings.BatterySprites.Add(Resources.Load<Sprite>(WidgetScene.BatterySpritePrefix + level.ToString(CultureInfo.InvariantCulture)));
            }

            // The leading slash makes this a search from the scene's root, and inactive objects
            // count too, so a queue that is switched off is still found. BuildSensorLink must have
            // created it by now.
            settings.BtQueue = SceneObject.Find("/" + BtQueueObjectName, includeInactive: true);
            settings.cloudlogin = SceneObject.FindComponent<CloudLogin>(includeInactive: true);
            // The abort button belongs to the cloud login, but the settings must hear of it too.
            // If the object or its button component is absent, the null checks skip the wiring
            // without an error.
            SceneObject.Find(SceneAssembly.CloudLoginPath + "/" + CloudScene.AbortButtonName, includeInactive: true)?.GetComponent<Button>()?.OnClick.AddListener(settings.OnAbortLoginButtonPressed);
        }

        /// <summary>
        /// Builds the search controls, the scrolling list and one hidden row that serves as the
        /// pattern for the sensor rows. Positions count from the centre of the 840 by 480 list
        /// area.
        /// </summary>
        private static void BuildSensorList(SceneObject drawer, SettingsController settings)
        {
            var list = WidgetScene.Ui(drawer, "SensorList", new Vector2(0f, -230f), new Vector2(840f, 480f));
            // Search and Cancel have the same place and size, so only one of them can be usable at
            // a time.
            settings.SearchButton = Button(list, "SearchButton", "Search", new Vector2(-280f, 200f), new Vector2(240f, 70f), settings.SearchButtonOnClick);
            settings.CancelDiscoveryButton = Button(list, "CancelDiscoveryButton", "Cancel", new Vector2(-280f, 200f), new Vector2(240f, 70f), settings.CancelDiscoveryButtonOnClick);
            settings.SearchSymbol = WidgetScene.Panel(list, "SearchSymbol", new Vector2(-100f, 200f), new Vector2(60f, 60f), ButtonColour).Shows("SearchSymbol");
            settings.SearchSymbol.SetActive(false);
            settings.BtInfo = WidgetScene.Label(list, "BtInfo", string.Empty, new Vector2(80f, 200f), new Vector2(200f, 60f), 24f);
            settings.LeftArrow = WidgetScene.Panel(list, "LeftArrow", new Vector2(260f, 200f), new Vector2(60f, 40f), ArrowColour).Shows("UnitArrowLeft");
            // The letter sits 9 units off centre, away from the side the arrow points to; the
            // right arrow mirrors this with -9.
            WidgetScene.Label(settings.LeftArrow, "Label", "S", new Vector2(9f, 0f), new Vector2(36f, 22f), 20f).Color = Color.white;
            settings.LeftArrow.SetActive(false);
            settings.RightArrow = WidgetScene.Panel(list, "RightArrow", new Vector2(360f, 200f), new Vector2(60f, 40f), ArrowColour).Shows("UnitArrowRight");
            WidgetScene.Label(settings.RightArrow, "Label", "M", new Vector2(-9f, 0f), new Vector2(36f, 22f), 20f).Color = Color.white;
            settings.RightArrow.SetActive(false);

            var view = WidgetScene.Panel(list, "ScrollView", new Vector2(0f, -40f), new Vector2(840f, 380f), DrawerColour);
            var scroll = view.AddComponent<ScrollRect>();
            // Rows take the width of the view, so the list moves only up and down.
            scroll.Horizontal = false;
            var content = WidgetScene.Ui(view, "Content", Vector2.zero, new Vector2(0f, 1f));
            var contentRect = content.GetComponent<RectTransform>()!;
            // Anchored along the view's top edge with a width offset of 0, the content is as wide
            // as the view. The pivot at the top makes it grow downwards from its starting height
            // of 1 when the height is raised for the rows.
            contentRect.AnchorMin = new Vector2(0f, 1f);
            contentRect.AnchorMax = new Vector2(1f, 1f);
            contentRect.Pivot = new Vector2(0.5f, 1f);
            scroll.Content = contentRect;
            settings.scrollview = contentRect;

            // The row: serial, kind, battery picture; the check box takes the taps and shows the selection.
            var template = WidgetScene.Ui(list, "DeviceListItem", Vector2.zero, new Vector2(0f, SettingsController.RowHeight - 4f));
            // The row hangs from its parent's top edge and spans its width, like the content.
            // Being 4 units lower than RowHeight, rows placed one RowHeight apart show a gap of 4.
            var rect = template.GetComponent<RectTransform>()!;
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            template.AddComponent<Image>().Color = RowColour;
            // Height of the row's parts measured from the row's centre, so 0 puts them all on its
            // middle line.
            const float half = 0f;
            WidgetScene.Label(template, "Serial", string.Empty, new Vector2(-200f, half), new Vector2(300f, 60f), 30f, TextAnchor.MiddleLeft);
            WidgetScene.Label(template, "Kind", string.Empty, new Vector2(60f, half), new Vector2(120f, 60f), 30f);
            WidgetScene.Panel(template, "Battery", new Vector2(220f, half), new Vector2(64f, 32f), Color.white).HoldsPicture().SetActive(false);
            var box = WidgetScene.Panel(template, "CheckBox", new Vector2(350f, half), new Vector2(60f, 60f), Color.white).Shows("CheckBoxEmpty");
            box.AddComponent<Platform.Button>();
            var mark = WidgetScene.Panel(box, "Checkmark", Vector2.zero, new Vector2(44f, 44f), MarkColour).Shows("TickGreen");
            // The row component gets references to the check box and its mark only; the serial,
            // kind and battery parts can be reached by their names below the template.
            var row = template.AddComponent<BTDeviceListItem>();
            row.CheckBox = box;
            row.checkMark = mark;
            // The template stays hidden and outside the scroll content, so it never shows as an
            // empty row or counts among the content's children.
            template.SetActive(false);
            settings.DeviceListItemPrefab = template;
        }

        /// <summary>
        /// Makes a panel with a white caption of the same size and a click handler. It returns the
        /// panel's object, so callers can add a picture or a mark or keep it for switching.
        /// </summary>
        private static SceneObject Button(SceneObject parent, string name, string caption, Vector2 position, Vector2 size, Action onClick)
        {
            var o = WidgetScene.Panel(parent, name, position, size, ButtonColour);
            WidgetScene.Label(o, "Label", caption, Vector2.zero, size, 30f).Color = Color.white;
            o.AddComponent<Platform.Button>().OnClick.AddListener(onClick);
            return o;
        }

        /// <summary>
        /// At x 80 with a width of 30, the mark's right edge is at 95, 5 units inside the edge of a
        /// 200 unit button. It is returned hidden.
        /// </summary>
        private static SceneObject Mark(SceneObject button)
        {
            var mark = WidgetScene.Panel(button, "Checkmark", new Vector2(80f, 0f), new Vector2(30f, 30f), MarkColour).Shows("CheckMark");
            mark.SetActive(false);
            return mark;
        }
    }
}
