using Platform;
using ShaftAlignment.Widgets;
using ShaftAlignment.Models;

namespace ShaftAlignment;

/// <summary>
/// The records' objects: the save manager with its name keyboard, result picture panel and error
/// line (horizontal edition), the camera with its keyboard, the thermal-picture importer and the
/// picture viewer (both editions), under one canvas "RecordsCanvas".
/// </summary>
public static partial class SceneAssembly
{
    public const string RecordsCanvasName = "RecordsCanvas";

    /// <summary>The save manager of the scene loaded now, if it has one.</summary>
    public static SaveManager? FindSaveManager() =>
        SceneObject.Find("/" + RecordsCanvasName + "/" + RecordsScene.SaveManagerName, includeInactive: true)?.GetComponent<SaveManager>();

    static partial void BuildRecords(SceneFrame frame) => RecordsScene.Build(frame);
}

/// <summary>Builds the records' objects (screen pixels of the 1920 × 1080 screen, relative to the parent's centre).</summary>
internal static class RecordsScene
{
    public const string SaveManagerName = "SaveManager";
    public const string SaveKeyboardName = "SaveKeyboard";
    public const string SaveImagePanelName = "SaveImagePanel";
    public const string SaveErrorName = "SaveError";
    public const string CameraButtonName = "CameraButton";
    public const string ImporterName = "ImageImporter";
    public const string ViewerName = "ImageViewer";

    private static readonly Color PanelColour = Color.white;
    private static readonly Color InkColour = new(0.15f, 0.15f, 0.2f);
    private static readonly Color WithinColour = new(0.1f, 0.65f, 0.25f);
    private static readonly Color OnceColour = new(0.95f, 0.6f, 0.1f);
    private static readonly Color TwiceColour = new(0.85f, 0.15f, 0.1f);
    private static readonly Color ErrorColour = new(0.85f, 0.1f, 0.1f);

    public static void Build(SceneFrame frame)
    {
        var canvas = new SceneObject(SceneAssembly.RecordsCanvasName);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        if (frame.Controller.MachineDimensions is ZavMachineDimensionsModel dimensions)
        {
            BuildSaveManager(canvas, frame, dimensions);
        }

        BuildCamera(canvas);
        var viewer = BuildViewer(canvas);
        BuildImporter(canvas, viewer);
    }

    private static void BuildSaveManager(SceneObject canvas, SceneFrame frame, ZavMachineDimensionsModel dimensions)
    {
        var holder = WidgetScene.Ui(canvas, SaveManagerName, Vector2.zero, new Vector2(1920f, 1080f));
        var save = holder.AddComponent<SaveManager>();
        save.MachineDimensions = dimensions;
        save._targetValuesCoupling = frame.Model.targetValuesCoupling;
        save._targetValuesFeet = frame.Model.targetValuesFeet;
        save.keyboard = Keyboard(holder, SaveKeyboardName);

        save.InTolFrame = Picture("InTolFrame", WithinColour, 300, 120);
        save.OutTolFrame = Picture("OutTolFrame", OnceColour, 300, 120);
        save.OutTolx2Frame = Picture("OutTolx2Frame", TwiceColour, 300, 120);
        save.InTolPosAngle = Picture("InTolPosAngle", WithinColour, 48, 64);
        save.InTolNegAngle = Picture("InTolNegAngle", WithinColour, 48, 64);
        save.InTolPosOffset = Picture("InTolPosOffset", WithinColour, 64, 48);
        save.InTolNegOffset = Picture("InTolNegOffset", WithinColour, 64, 48);
        save.OutTolPosAngle = Picture("OutTolPosAngle", TwiceColour, 48, 64);
        save.OutTolNegAngle = Picture("OutTolNegAngle", TwiceColour, 48, 64);
        save.OutTolPosOffset = Picture("OutTolPosOffset", TwiceColour, 64, 48);
        save.OutTolNegOffset = Picture("OutTolNegOffset", TwiceColour, 64, 48);

        var panel = WidgetScene.Panel(holder, SaveImagePanelName, Vector2.zero, new Vector2(1920f, 1080f), PanelColour);
        save.SaveImagePanel = panel;
        Text Line(SceneObject parent, string name, float x, float y, float width = 360f, float size = 30f)
        {
            var text = WidgetScene.Label(parent, name, string.Empty, new Vector2(x, y), new Vector2(width, 44f), size);
            text.Color = InkColour;
            return text;
        }

        save.MeasurementName = Line(panel, "MeasurementName", -560f, 470f, 700f, 40f);
        save.Date = Line(panel, "Date", 200f, 470f);
        save.Time = Line(panel, "Time", 480f, 470f, 200f);
        save.MachineName = Line(panel, "MachineName", -560f, 410f, 700f);
        save.Version = Line(panel, "Version", 560f, -500f, 600f, 22f);
        save.TdsName = Line(panel, "TdsName", -700f, -500f, 400f, 22f);
        save.TdmName = Line(panel, "TdmName", -300f, -500f, 400f, 22f);

        save.VA = ErrorBox(panel, "VA", new Vector2(-600f, 220f));
        save.VO = ErrorBox(panel, "VO", new Vector2(-600f, 60f));
        save.VA2SS = ErrorBox(panel, "VA2SS", new Vector2(-600f, -100f));
        save.HA = ErrorBox(panel, "HA", new Vector2(600f, 220f));
        save.HO = ErrorBox(panel, "HO", new Vector2(600f, 60f));
        save.HA2SS = ErrorBox(panel, "HA2SS", new Vector2(600f, -100f));
        save.VA2SS.SetActive(false);
        save.HA2SS.SetActive(false);

        save.F1V = Line(panel, "F1V", -250f, -250f, 200f);
        save.F2V = Line(panel, "F2V", -450f, -250f, 200f);
        save.F1H = Line(panel, "F1H", 250f, -250f, 200f);
        save.F2H = Line(panel, "F2H", 450f, -250f, 200f);

        var distances = WidgetScene.Ui(panel, "Distances", new Vector2(0f, 330f), new Vector2(1400f, 50f));
        save.S2M = Line(distances, "S2M", -500f, 0f, 150f);
        save.C2M = Line(distances, "C2M", -330f, 0f, 150f);
        save.M2F = Line(distances, "M2F", -160f, 0f, 150f);
        save.F2F = Line(distances, "F2F", 10f, 0f, 150f);
        save.StationaryDistances = WidgetScene.Ui(distances, "StationaryDistances", new Vector2(350f, 0f), new Vector2(400f, 50f));
        save.FS2FS = Line(save.StationaryDistances, "FS2FS", -100f, 0f, 150f);
        save.FS2F = Line(save.StationaryDistances, "FS2F", 80f, 0f, 150f);
        save.SS = Line(distances, "SS", 580f, 0f, 120f);
        save.SS2M = Line(distances, "SS2M", 690f, 0f, 120f);
        save.CouplingDiameterLabel = Line(panel, "CouplingDiameterLabel", -600f, 130f, 160f, 22f);
        save.CouplingDiameterLabelSS = Line(panel, "CouplingDiameterLabelSS", -600f, -170f, 160f, 22f);

        save.RPM = Line(panel, "RPM", 0f, 220f, 200f);
        save.AngleTol = Line(panel, "AngleTol", 0f, 160f, 200f);
        save.OffsetTol = Line(panel, "OffsetTol", 0f, 100f, 200f);
        save.MethodImage = WidgetScene.Panel(panel, "MethodImage", new Vector2(0f, -60f), new Vector2(120f, 120f), PanelColour).GetComponent<Image>();
        save.MeasurementMethodSymbol = WidgetScene.Panel(panel, "MeasurementMethodSymbol", new Vector2(0f, -160f), new Vector2(60f, 60f), PanelColour).GetComponent<Image>();

        var coupling = WidgetScene.Ui(panel, "TargetValeusCoupling", new Vector2(0f, -380f), new Vector2(1200f, 80f));
        save.TargetValeusCoupling = coupling;
        (save.ToVaPic, save.ToVa) = TargetArrow(coupling, "ToVa", -450f);
        (save.ToVoPic, save.ToVo) = TargetArrow(coupling, "ToVo", -150f);
        (save.ToHaPic, save.ToHa) = TargetArrow(coupling, "ToHa", 150f);
        (save.ToHoPic, save.ToHo) = TargetArrow(coupling, "ToHo", 450f);
        coupling.SetActive(false);

        var feet = WidgetScene.Ui(panel, "TargetValeusFeet", new Vector2(0f, -380f), new Vector2(1600f, 100f));
        save.TargetValeusFeet = feet;
        save.ToFs2V = Line(feet, "ToFs2V", -700f, 25f, 150f);
        save.ToFs1V = Line(feet, "ToFs1V", -500f, 25f, 150f);
        save.ToF1V = Line(feet, "ToF1V", -300f, 25f, 150f);
        save.ToF2V = Line(feet, "ToF2V", -100f, 25f, 150f);
        save.ToFs2H = Line(feet, "ToFs2H", 100f, 25f, 150f);
        save.ToFs1H = Line(feet, "ToFs1H", 300f, 25f, 150f);
        save.ToF1H = Line(feet, "ToF1H", 500f, 25f, 150f);
        save.ToF2H = Line(feet, "ToF2H", 700f, 25f, 150f);
        feet.SetActive(false);
        panel.SetActive(false);

        var error = WidgetScene.Label(holder, SaveErrorName, string.Empty, new Vector2(0f, 480f), new Vector2(1600f, 60f), 32f);
        error.Color = ErrorColour;
        save.SaveError = error;
        error.SceneObject.SetActive(false);
    }

    // The camera lives on its button, which the settings drawer shows; it asks for its permission when first shown.
    private static void BuildCamera(SceneObject canvas)
    {
        var button = WidgetScene.Panel(canvas, CameraButtonName, new Vector2(-880f, -470f), new Vector2(90f, 90f), InkColour);
        WidgetScene.Panel(button, "Symbol", Vector2.zero, new Vector2(70f, 70f), Color.white).Shows("Camera");
        var camera = button.AddComponent<NativeCameraController>();
        camera.keyboard = Keyboard(button, "CameraKeyboard");
        button.AddComponent<Button>().OnClick.AddListener(camera.TakePicture);
        button.SetActive(false);
    }

    private static ImageViewer BuildViewer(SceneObject canvas)
    {
        var holder = WidgetScene.Ui(canvas, ViewerName, Vector2.zero, Vector2.zero);
        var viewer = holder.AddComponent<ImageViewer>();
        var panel = WidgetScene.Panel(canvas, "ViewerPanel", Vector2.zero, new Vector2(1920f, 1080f), Color.black);
        WidgetScene.Panel(panel, "Frame", Vector2.zero, new Vector2(1800f, 1000f), InkColour);
        var close = WidgetScene.Panel(panel, "CloseButton", new Vector2(880f, 470f), new Vector2(90f, 90f), Color.white).Shows("Close");
        close.AddComponent<Button>().OnClick.AddListener(viewer.CloseViewer);
        var picture = WidgetScene.Panel(panel, "Picture", Vector2.zero, new Vector2(1600f, 900f), Color.white);
        picture.GetComponent<Image>()!.Enabled = false;
        viewer.ViewerPanel = panel;
        panel.SetActive(false);
        return viewer;
    }

    private static void BuildImporter(SceneObject canvas, ImageViewer viewer)
    {
        var holder = WidgetScene.Ui(canvas, ImporterName, Vector2.zero, Vector2.zero);
        var importer = holder.AddComponent<ImageImporter>();
        importer.ImgViewer = viewer;
        importer.IrImage = Picture("IrImage", OnceColour);

        var panel = WidgetScene.Panel(canvas, "ImageBrowserPanel", Vector2.zero, new Vector2(1200f, 900f), PanelColour);
        importer.ImageBrowserPanel = panel;
        importer.ImportScrollviewContent = WidgetScene.Ui(panel, "Content", new Vector2(0f, 50f), new Vector2(1100f, 0f));
        var import = WidgetScene.Panel(panel, "ImportButton", new Vector2(400f, -400f), new Vector2(240f, 80f), WithinColour);
        importer.ImportButton = import.AddComponent<Button>();
        importer.ImportButton.OnClick.AddListener(importer.OnImportButtonClicked);
        importer.ImportButton.Interactable = false;
        var close = WidgetScene.Panel(panel, "CloseButton", new Vector2(-400f, -400f), new Vector2(240f, 80f), InkColour);
        close.AddComponent<Button>().OnClick.AddListener(importer.Hide);

        // The row template: the file name, an open button, a hidden second button, a check box with its mark and the row's picture.
        var row = WidgetScene.Ui(panel, "FileRow", Vector2.zero, new Vector2(1100f, 100f));
        var item = row.AddComponent<QuelmAbListRow>();
        WidgetScene.Label(row, "FileName", string.Empty, new Vector2(-100f, 0f), new Vector2(600f, 80f), 28f).Color = InkColour;
        WidgetScene.Panel(row, "OpenButton", new Vector2(360f, 0f), new Vector2(70f, 70f), InkColour).Shows("Open").AddComponent<Button>();
        WidgetScene.Panel(row, "SecondButton", new Vector2(260f, 0f), new Vector2(70f, 70f), InkColour).AddComponent<Button>();
        var box = WidgetScene.Panel(row, "CheckBox", new Vector2(480f, 0f), new Vector2(70f, 70f), Color.white).Shows("CheckBoxEmpty");
        box.AddComponent<Button>();
        var mark = WidgetScene.Panel(box, "CheckMark", Vector2.zero, new Vector2(50f, 50f), WithinColour).Shows("TickGreen");
        mark.GetComponent<Image>()!.Enabled = false;
        item.checkMark = mark;
        item.CheckBox = box;
        WidgetScene.Panel(row, "TypePicture", new Vector2(-480f, 0f), new Vector2(80f, 80f), Color.white);
        row.SetActive(false);
        importer.FileRowPrefab = row;
        panel.SetActive(false);
    }

    private static NativeKeyboardController Keyboard(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        var keyboard = o.AddComponent<NativeKeyboardController>();
        keyboard.Enabled = false;
        return keyboard;
    }

    // An error box of the picture panel: the arrow and the frame pictures, the value and the per-distance texts.
    private static SceneObject ErrorBox(SceneObject parent, string name, Vector2 position)
    {
        var box = WidgetScene.Ui(parent, name, position, new Vector2(420f, 140f));
        WidgetScene.Panel(box, "Arrow", new Vector2(-150f, 0f), new Vector2(48f, 64f), Color.white);
        WidgetScene.Panel(box, "Frame", new Vector2(40f, 0f), new Vector2(300f, 120f), Color.white);
        WidgetScene.Label(box, "Value", string.Empty, new Vector2(20f, 0f), new Vector2(220f, 80f), 44f).Color = InkColour;
        WidgetScene.Label(box, "PerDist", string.Empty, new Vector2(160f, -30f), new Vector2(100f, 40f), 22f).Color = InkColour;
        return box;
    }

    private static (SceneObject Arrow, Text Text) TargetArrow(SceneObject parent, string name, float x)
    {
        var arrow = WidgetScene.Panel(parent, name + "Pic", new Vector2(x, 0f), new Vector2(40f, 60f), InkColour).Shows("TargetArrow");
        var text = WidgetScene.Label(arrow, name, string.Empty, new Vector2(100f, 0f), new Vector2(160f, 44f), 28f);
        text.Color = InkColour;
        return (arrow, text);
    }

    // The colour names the grade a picture stands for; the picture carries it.
    private static Sprite Picture(string name, Color colour, int width = 64, int height = 64)
    {
        _ = colour;
        return OwnPictures.Named(name, name, width, height);
    }
}
