/*
 * Builds the PDF report composer, its row templates, the camera button and the archive panel, and
 * connects the buttons to the components that act on them. Build makes the PdfReportController
 * early, since the later steps store their objects in it and Camera and Archive take it as an
 * argument. Archive also needs the templates object, and the settings button is looked up by path,
 * so its canvas must already be in the scene. At the end the controller is handed to the director
 * of the edition that is running.
 */
using Platform;
using ShaftAlignment.Widgets;
using ShaftAlignment.ViewControllers;
using VezDirector = ShaftAlignment.ViewControllers.VEZ.GUIController;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment;

/// <summary>The PDF report composer and its archive, in both editions.</summary>
public static partial class SceneAssembly
{
    /// <summary>
    /// Being a partial void method, it would vanish together with its calls if this body were
    /// removed, and the scene would come up without a composer and without a build error.
    /// </summary>
    static partial void BuildReports(SceneFrame frame) => ReportScene.Build(frame);
}

/// <summary>
/// Builds the report composer's canvas: the measurements panel with its list, the save, archive,
/// import and back buttons, the three row templates, the wait picture, the failure text, the name
/// keyboard and the archive panel with its row template.
/// </summary>
internal static class ReportScene
{
    public const string CanvasName = "PdfReportCanvas";
    public const string PanelName = "MeasurementsBrowserPanel";
    public const string ArchivePanelName = "PdfBrowserPanel";
    public const string CameraButtonName = "CameraButton";

    private static readonly Color PanelColour = new(0.95f, 0.95f, 0.96f);
    private static readonly Color RowColour = Color.white;
    private static readonly Color ButtonColour = new(0.82f, 0.84f, 0.87f);
    /// <summary>
    /// Converts 0 to 255 components to the 0 to 1 range, for example 102 / 255 = 0.4. The f suffix
    /// matters: as whole numbers these divisions would all give 0.
    /// </summary>
    private static readonly Color AccentColour = new(236 / 255f, 102 / 255f, 8 / 255f);

    public static void Build(SceneFrame frame)
    {
        // Runs ahead of the Picture and Shows calls below, which ask for pictures by name.
        PdfReportAssets.Register();

        var canvas = new SceneObject(CanvasName);
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>();
        // The controller stays active while its canvas is hidden: its routines run from there.
        var controller = new SceneObject("PdfReportController").AddComponent<PdfReportController>();
        controller.Canvas = canvas;
        // Tests for the GUIController type and not for one of the two editions' aliases; if the
        // director is something else or null, the transition speed is null.
        controller.TransitionSpeed = frame.Context.guiController is GUIController director ? director.DefaultTransitionCurve : null;

        controller.Datetime = Picture("DateTimeSymbol");
        controller.Site = Picture("SiteSymbol");
        controller.Machine = Picture("MachineSymbol");
        controller.Operator = Picture("UserSymbol");
        controller.Note = Picture("NotesSymbol");
        controller.HorizontalImage = Picture("HorizontalImage");
        controller.VerticalImage = Picture("VerticalImage");
        controller.SoftFootImage = Picture("SoftFootImage");
        controller.PhotoImage = Picture("PhotoImage");
        controller.ThermalPhotoImage = Picture("ThermalPhotoImage");

        var panel = WidgetScene.Panel(canvas, PanelName, Vector2.zero, new Vector2(1200f, 1000f), PanelColour);
        controller.MeasurementsBrowserPanel = panel;
        controller.MeasurementsScrollviewContent = WidgetScene.ScrollList(panel, "ScrollView", new Vector2(0f, 50f), new Vector2(1100f, 780f)).Content;
        controller.ListStatus = Status(panel);
        // The bottom row has five places 240 apart, from -480 to 480, and with buttons 200 wide
        // that leaves gaps of 40. The middle place at 0 is taken by the photo button that Camera
        // adds later.
        Button(panel, "SaveButton", "Save", new Vector2(480f, -440f)).OnClick.AddListener(controller.OnSaveButtonPressed);
        Button(panel, "ArchiveButton", "Archive", new Vector2(240f, -440f)).OnClick.AddListener(controller.OnArchiveButtonClicked);
        Button(panel, "BackButton", "Back", new Vector2(-480f, -440f)).OnClick.AddListener(controller.OnBackButtonPressed);
        var import = Button(panel, "ImportIrButton", "Thermal", new Vector2(-240f, -440f));
        import.OnClick.AddListener(controller.OnImportIrButtonPressed);
        // The composer receives the button's object and not the Button component, which lets it
        // show or hide the button as a whole.
        controller.ImportIrButton = import.SceneObject;

        var templates = new SceneObject("Templates");
        templates.Transform.SetParent(canvas.Transform);
        // Hiding the parent keeps the templates off the screen while the rows themselves stay
        // active.
        templates.SetActive(false);
        controller.HeaderRowPrefab = HeaderRow(templates);
        controller.DataRowPrefab = DataRow(templates);
        controller.FileRowPrefab = FileRow(templates, "FileRow", "ViewButton", "View");

        // The wait picture and the error text hang on the canvas, above the measurements panel and
        // independent of its visibility. The archive panel is added after them and therefore has
        // an error text of its own.
        var wait = WidgetScene.Panel(canvas, "WaitImage", Vector2.zero, new Vector2(200f, 200f), AccentColour).Shows("Spinner");
        wait.SetActive(false);
        controller.StaticWaitImage = wait;
        controller.ErrorText = WidgetScene.Label(canvas, "ErrorText", string.Empty, new Vector2(0f, 470f), new Vector2(1200f, 60f), 28f);
        controller.ErrorText.SceneObject.SetActive(false);

        // Has to come after ErrorText is assigned, because Camera copies that reference into the
        // camera's Message; called earlier, it would copy a field not yet filled.
        Camera(panel, controller);

        var keyboard = new SceneObject("PdfNameKeyboard");
        keyboard.Transform.SetParent(canvas.Transform);
        controller.keyboard = keyboard.AddComponent<NativeKeyboardController>();
        controller.keyboard.Enabled = false;

        controller.PdfExplorer = Archive(canvas, templates, controller);

        // The drawer is not opened over the composer: it hides the settings button while it shows.
        controller.SettingsButton = SceneObject.Find("/" + SceneAssembly.SettingsCanvasName + "/SettingsButton", includeInactive: true);
        canvas.SetActive(false);

        // Each edition's director is a separate class with its own PdfReportController member,
        // hence the two cases. A director of neither type, or null, is passed over without an
        // error.
        switch (frame.Context.guiController)
        {
            case ZavDirector zav:
                zav.PdfReportController = controller;
                break;
            case VezDirector vez:
                vez.PdfReportController = controller;
                break;
        }
    }

    // The camera photo comes into the save folder and, as a picture of its own, into the list (what
    // was typed and ticked there stays); it asks for its permission when the composer first shows,
    // and says on the composer's message line why a photo was not stored.
    private static void Camera(SceneObject panel, PdfReportController controller)
    {
        var button = Button(panel, CameraButtonName, "Photo", new Vector2(0f, -440f));
        // The camera component lives on the button's object, so it is deactivated whenever that
        // button or a parent of it is.
        var camera = button.SceneObject.AddComponent<NativeCameraController>();
        var keyboard = new SceneObject("CameraKeyboard");
        keyboard.Transform.SetParent(button.Transform);
        camera.keyboard = keyboard.AddComponent<NativeKeyboardController>();
        camera.keyboard.Enabled = false;
        camera.Message = controller.ErrorText;
        // The argument of the callback is ignored: the composer lists the pictures anew and is not
        // told which photo was added.
        camera.Stored = _ => controller.ListPicturesAgain();
        button.OnClick.AddListener(camera.TakePicture);
    }

    /// <summary>
    /// Unlike the composer's controller, the explorer is a component of the very panel it manages,
    /// so hiding the panel also deactivates the explorer.
    /// </summary>
    private static PDFExplorer Archive(SceneObject canvas, SceneObject templates, PdfReportController controller)
    {
        var panel = WidgetScene.Panel(canvas, ArchivePanelName, Vector2.zero, new Vector2(1200f, 1000f), PanelColour);
        var explorer = panel.AddComponent<PDFExplorer>();
        explorer.Composer = controller;
        explorer.PdfBrowserPanel = panel;
        explorer.PdfImage = Picture("PdfImage");
        explorer.PdfScrollviewContent = WidgetScene.ScrollList(panel, "ScrollView", new Vector2(0f, 50f), new Vector2(1100f, 780f)).Content;
        explorer.ListStatus = Status(panel);
        explorer.ShareButton = Button(panel, "ShareButton", "Share", new Vector2(400f, -440f));
        explorer.ShareButton.OnClick.AddListener(explorer.OnShareButtonClicked);
        explorer.DeleteButton = Button(panel, "DeleteButton", "Delete", new Vector2(130f, -440f));
        explorer.DeleteButton.OnClick.AddListener(explorer.OnDeleteButtonClicked);
        // Leaving the archive is the composer's business, so this button calls the controller
        // while Share and Delete call the explorer.
        Button(panel, "ExitArchiveButton", "Back", new Vector2(-400f, -440f)).OnClick.AddListener(controller.OnExitArchiveButtonClicked);
        explorer.ErrorText = WidgetScene.Label(panel, "ErrorText", string.Empty, new Vector2(0f, 470f), new Vector2(1100f, 50f), 24f);
        explorer.ErrorText.SceneObject.SetActive(false);
        var row = FileRow(templates, "PdfRow", "OpenButton", "Open");
        row.AddComponent<PdfManagerFileRow>();
        // Added after FileRow has finished, so the check box and the open button keep their places
        // [0] and [1] and this button becomes [2].
        Button(row, "SecondButton", "-", new Vector2(500f, 0f));
        explorer.FileRowPrefab = row;
        panel.SetActive(false);
        return explorer;
    }

    // Pictures in order: the row [0], the field [1], the logo button [2], its frame [3], the logo [4].
    private static SceneObject HeaderRow(SceneObject templates)
    {
        // The order of creation is part of the contract: inserting another panel before the logo
        // would shift the picture numbers given above.
        var row = WidgetScene.Panel(templates, "HeaderRow", Vector2.zero, new Vector2(1100f, 120f), RowColour);
        row.Tag = PdfReportController.HeaderTag;
        Field(row, "HeaderField", new Vector2(-200f, 0f), new Vector2(650f, 80f));
        var logoButton = WidgetScene.Panel(row, "LogoButton", new Vector2(380f, 0f), new Vector2(200f, 100f), ButtonColour);
        logoButton.AddComponent<Platform.Button>();
        WidgetScene.Panel(logoButton, "LogoFrame", Vector2.zero, new Vector2(180f, 80f), RowColour);
        WidgetScene.Panel(logoButton, "Logo", Vector2.zero, new Vector2(145f, 50f), RowColour).HoldsPicture();
        return row;
    }

    // Pictures in order: the row [0], the field [1], the symbol [2].
    private static SceneObject DataRow(SceneObject templates)
    {
        var row = WidgetScene.Panel(templates, "DataRow", Vector2.zero, new Vector2(1100f, 80f), RowColour);
        // The header, data and file rows carry different tags, by which rows mixed in one list can
        // be told apart.
        row.Tag = PdfReportController.DataRowTag;
        Field(row, "Field", new Vector2(60f, 0f), new Vector2(900f, 60f));
        WidgetScene.Panel(row, "Symbol", new Vector2(-500f, 0f), new Vector2(50f, 50f), RowColour).HoldsPicture();
        return row;
    }

    // Buttons in order: the check box [0], the open or view button [1].
    private static SceneObject FileRow(SceneObject templates, string name, string buttonName, string caption)
    {
        // Serves both lists: the composer's files with a view button and the archive's PDFs with
        // an open button. The caller picks the names and the caption; the layout and the tag are
        // shared.
        var row = WidgetScene.Panel(templates, name, Vector2.zero, new Vector2(1100f, 100f), RowColour);
        row.Tag = PdfReportController.ListItemTag;
        var listRow = row.AddComponent<QuelmAbListRow>();
        var box = WidgetScene.Panel(row, "CheckBox", new Vector2(-500f, 0f), new Vector2(60f, 60f), ButtonColour);
        box.AddComponent<Platform.Button>();
        var mark = WidgetScene.Panel(box, "CheckMark", Vector2.zero, new Vector2(40f, 40f), AccentColour).Shows("TickGreen");
        // The row starts unchecked; only the image is disabled, while the mark's object stays
        // active.
        mark.GetComponent<Image>()!.Enabled = false;
        listRow.CheckBox = box;
        listRow.checkMark = mark;
        // Name, type picture and button side by side, all within the row.
        WidgetScene.Label(row, "Name", string.Empty, new Vector2(-130f, 0f), new Vector2(540f, 80f), 32f, TextAnchor.MiddleLeft);
        // In a row from -550 to 550 the check box covers -530 to -470, the name -400 to 140, this
        // picture 270 to 330 and the button 360 to 540, so nothing overlaps.
        WidgetScene.Panel(row, "Type", new Vector2(300f, 0f), new Vector2(60f, 60f), RowColour).HoldsPicture();
        Button(row, buttonName, caption, new Vector2(450f, 0f), new Vector2(180f, 80f));
        return row;
    }

    // Under the list, above the buttons: says that the list is still filling.
    internal static Text Status(SceneObject panel)
    {
        // One position fits both panels because their lists have the same measures: a list ends at
        // 50 - 390 = -340, this line covers -388 to -348 and the buttons begin at -395. Changing
        // one list's height means checking this too.
        var status = WidgetScene.Label(panel, "ListStatus", string.Empty, new Vector2(0f, -368f), new Vector2(1100f, 40f), 26f);
        status.SceneObject.SetActive(false);
        return status;
    }

    private static InputField Field(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        // The panel is the visible box and carries the InputField; the label inside it has the
        // same size and is the text the field writes to.
        var o = WidgetScene.Panel(parent, name, position, size, PanelColour);
        var field = o.AddComponent<InputField>();
        field.TextComponent = WidgetScene.Label(o, "Text", string.Empty, Vector2.zero, size, 30f, TextAnchor.MiddleLeft);
        return field;
    }

    private static Platform.Button Button(SceneObject parent, string name, string caption, Vector2 position, Vector2? size = null)
    {
        // A missing size means the standard 200 × 90. The label gets the same extent, so the
        // caption is centred over the whole button.
        var extent = size ?? new Vector2(200f, 90f);
        var o = WidgetScene.Panel(parent, name, position, extent, ButtonColour);
        WidgetScene.Label(o, "Label", caption, Vector2.zero, extent, 32f);
        return o.AddComponent<Platform.Button>();
    }

    /// <summary>
    /// The symbols of this screen are all requested at 64 × 64, whatever size the object showing
    /// them has.
    /// </summary>
    private static Sprite Picture(string name) => OwnPictures.Named(name, name, 64, 64);
}
