/*
 * Builds, in code, the objects for saving a measurement and for importing and viewing pictures,
 * and hands them to the components that use them. SceneAssembly's partial methods are the way in:
 * BuildRecords passes on the frame, which supplies the machine dimensions and the target values,
 * while BuildPictures uses nothing from it. The value texts are created empty and assigned to
 * fields of the SaveManager, which holds them from then on. BuildPictures searches the scene for
 * the report composer, so the composer has to exist by then or its two hooks stay unset. Panels
 * are filled first and switched off afterwards.
 */
using Platform;
using ShaftAlignment.Widgets;
using ShaftAlignment.Models;

namespace ShaftAlignment;

/// <summary>
/// The records' objects: the save manager with its name keyboard, result picture panel and error
/// line (horizontal edition) under the canvas "RecordsCanvas"; the thermal-picture importer and the
/// picture viewer (both editions) under the canvas "PictureCanvas", built after every screen so
/// that they open over whatever opened them.
/// </summary>
public static partial class SceneAssembly
{
    /// <summary>
    /// Used both to create the canvas and to form the path that FindSaveManager searches, so the
    /// two cannot drift apart.
    /// </summary>
    public const string RecordsCanvasName = "RecordsCanvas";

    public const string PictureCanvasName = "PictureCanvas";

    /// <summary>The save manager of the scene loaded now, if it has one.</summary>
    public static SaveManager? FindSaveManager() =>
        SceneObject.Find("/" + RecordsCanvasName + "/" + RecordsScene.SaveManagerName, includeInactive: true)?.GetComponent<SaveManager>();

    /// <summary>
    /// Because this is a partial void method, deleting this body would not break the build: the
    /// calls to it would silently disappear and no records canvas would be made.
    /// </summary>
    static partial void BuildRecords(SceneFrame frame) => RecordsScene.Build(frame);

    static partial void BuildPictures(SceneFrame frame) => RecordsScene.BuildPictures();
}

/// <summary>Builds the records' objects (screen pixels of the 1920 × 1080 screen, relative to the parent's centre).</summary>
internal static class RecordsScene
{
    /// <summary>
    /// Second part of the path in FindSaveManager. The holder with this name has to stay a direct
    /// child of the records canvas; putting another object between them would make the search come
    /// back empty.
    /// </summary>
    public const string SaveManagerName = "SaveManager";
    public const string SaveKeyboardName = "SaveKeyboard";
    public const string SaveImagePanelName = "SaveImagePanel";
    public const string SaveErrorName = "SaveError";
    public const string ImporterName = "ImageImporter";
    public const string ViewerName = "ImageViewer";

    private static readonly Color PanelColour = Color.white;
    private static readonly Color InkColour = new(0.15f, 0.15f, 0.2f);
    private static readonly Color CaptionColour = new(0.35f, 0.35f, 0.4f);
    /// <summary>
    /// Marks the positive choices of the importer: the import button and the tick of a checked row.
    /// </summary>
    private static readonly Color WithinColour = new(0.1f, 0.65f, 0.25f);
    private static readonly Color ErrorColour = new(0.85f, 0.1f, 0.1f);
    /// <summary>
    /// The alpha of 0.55 lets the screen underneath show through the importer's dimmer.
    /// </summary>
    private static readonly Color DimmerColour = new(0f, 0f, 0f, 0.55f);

    /// <summary>
    /// The canvas is made in every case, but it gets its content only when the controller's
    /// dimensions are a ZavMachineDimensionsModel. With null or another model the canvas stays
    /// empty and FindSaveManager finds nothing.
    /// </summary>
    public static void Build(SceneFrame frame)
    {
        var canvas = new SceneObject(SceneAssembly.RecordsCanvasName);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        if (frame.Controller.MachineDimensions is ZavMachineDimensionsModel dimensions)
        {
            BuildSaveManager(canvas, frame, dimensions);
        }
    }

    /// <summary>
    /// The importer and, over it, the viewer, on a canvas of their own after every screen's; the
    /// composer that opens them is wired here.
    /// </summary>
    public static void BuildPictures()
    {
        var canvas = new SceneObject(SceneAssembly.PictureCanvasName);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        // The importer has to be built before the viewer: the later sibling lies on top, and
        // swapping the two would open a picture behind the file list it was chosen from.
        var importer = BuildImporter(canvas);
        var viewer = BuildViewer(canvas);
        // The importer receives the viewer itself, whereas the composer below gets only two
        // methods to call and needs no knowledge of either component.
        importer.ImgViewer = viewer;

        // No settings button: the viewer opens only over the composer, which keeps it hidden.
        if (SceneObject.FindComponent<ViewControllers.PdfReportController>(includeInactive: true) is { } composer)
        {
            composer.ImgViewer = viewer.openViewer;
            composer.ImgImporter = importer.Show;
        }
    }

    /// <summary>
    /// Creates the save manager, then the result picture panel and last the error line, filling the
    /// manager's fields along the way. Positions count from the centre with y upwards, so the panel
    /// reaches from -960 to 960 and from -540 to 540; a text at y 470 therefore has its centre 70
    /// pixels below the top edge.
    /// </summary>
    private static void BuildSaveManager(SceneObject canvas, SceneFrame frame, ZavMachineDimensionsModel dimensions)
    {
        var holder = WidgetScene.Ui(canvas, SaveManagerName, Vector2.zero, new Vector2(1920f, 1080f));
        var save = holder.AddComponent<SaveManager>();
        save.MachineDimensions = dimensions;
        save._targetValuesCoupling = frame.Model.targetValuesCoupling;
        save._targetValuesFeet = frame.Model.targetValuesFeet;
        save.keyboard = Keyboard(holder, SaveKeyboardName);

        // Sizes are given here because Picture falls back to 64 × 64. The frames come in three
        // grades, the arrows in only two, so there is no arrow that belongs to the OutTolx2 grade
        // alone.
        save.InTolFrame = Picture("InTolFrame", 300, 120);
        save.OutTolFrame = Picture("OutTolFrame", 300, 120);
        save.OutTolx2Frame = Picture("OutTolx2Frame", 300, 120);
        // Angle arrows are upright, 48 × 64, and offset arrows lie flat, 64 × 48. Both kinds come
        // as a pair, one for each sign.
        save.InTolPosAngle = Picture("InTolPosAngle", 48, 64);
        save.InTolNegAngle = Picture("InTolNegAngle", 48, 64);
        save.InTolPosOffset = Picture("InTolPosOffset", 64, 48);
        save.InTolNegOffset = Picture("InTolNegOffset", 64, 48);
        save.OutTolPosAngle = Picture("OutTolPosAngle", 48, 64);
        save.OutTolNegAngle = Picture("OutTolNegAngle", 48, 64);
        save.OutTolPosOffset = Picture("OutTolPosOffset", 64, 48);
        save.OutTolNegOffset = Picture("OutTolNegOffset", 64, 48);

        // The picture of the result that the measurement's picture file and the report carry: the
        // name, machine, date and time at the top; the distances; the vertical column on the left,
        // the tolerance and the method in the middle, the horizontal column on the right; the
        // target values; the units and the version at the foot. Every value has its caption with its unit.
        var panel = WidgetScene.Panel(holder, SaveImagePanelName, Vector2.zero, new Vector2(1920f, 1080f), PanelColour);
        save.SaveImagePanel = panel;
        Text Line(SceneObject parent, string name, float x, float y, float width = 360f, float size = 30f, float height = 44f)
        {
            // Starts with an empty string, so a value that nobody fills in leaves a gap and not a
            // misleading number. The returned text also serves as the parent of its caption where
            // the two must appear and vanish together.
            var text = WidgetScene.Label(parent, name, string.Empty, new Vector2(x, y), new Vector2(width, height), size);
            text.Color = InkColour;
            return text;
        }

        Text Caption(SceneObject parent, string name, Func<bool, string> words, float x, float y, float width = 300f, TextAnchor alignment = TextAnchor.MiddleCenter)
        {
            // UnitLabel is given the function and not a finished string, so the wording can depend
            // on the bool it passes in. Captions without a unit ignore that argument by writing "_
            // =>".
            var text = WidgetScene.UnitLabel(parent, name, words, new Vector2(x, y), new Vector2(width, 30f), 22f, alignment);
            text.Color = CaptionColour;
            return text;
        }

        // The measurement's and the machine's names each say which is which (a machine's measurement
        // is often named after the machine); a caption comes and goes with its name.
        Text Named(string name, string caption, float y, float size, float height)
        {
            // The caption becomes a child of the name's text, which is what ties their visibility
            // together. Its x is therefore relative to that text: -420 - 380 puts its centre at
            // -800 on the panel, to the left of the text's box, which begins at -420 - 310 = -730.
            var text = Line(panel, name, -420f, y, 620f, size, height);
            text.Alignment = TextAnchor.MiddleLeft;
            Caption(text.SceneObject, "Caption", _ => caption, -380f, 0f, 170f, TextAnchor.MiddleLeft);
            return text;
        }

        save.MeasurementName = Named("MeasurementName", "Measurement", 470f, 40f, 52f);
        save.Date = Line(panel, "Date", 200f, 470f);
        save.Time = Line(panel, "Time", 480f, 470f, 200f);
        save.MachineName = Named("MachineName", "Machine", 420f, 30f, 44f);

        // The distances, each with its caption above it; the stationary machine's pair only when set,
        // the spacer shaft's pair only with a spacer shaft.
        var distances = WidgetScene.Ui(panel, "Distances", new Vector2(0f, 330f), new Vector2(1600f, 44f));
        Text Distance(SceneObject parent, string name, string caption, float x)
        {
            // The y of 0 is relative to the group, which lies at 330 on the panel, so the caption
            // 40 above the value ends up at 370. As a child of the value it is hidden along with
            // it.
            var text = Line(parent, name, x, 0f, 160f);
            Caption(text.SceneObject, "Caption", Captions.LengthOf(caption), 0f, 40f, 170f);
            return text;
        }

        save.S2M = Distance(distances, "S2M", "S – M", -630f);
        save.C2M = Distance(distances, "C2M", "C – M", -450f);
        save.M2F = Distance(distances, "M2F", "M – F", -270f);
        save.F2F = Distance(distances, "F2F", "F – F", -90f);
        // A group of its own lets both values be switched with one call. Its centre is at 180, so
        // its children at -90 and 90 land at 90 and 270, which keeps the row's step of 180 between
        // F2F at -90 and SS at 450. Moving a value in or out of the group means correcting its x
        // by 180.
        save.StationaryDistances = WidgetScene.Ui(distances, "StationaryDistances", new Vector2(180f, 0f), new Vector2(360f, 44f));
        save.FS2FS = Distance(save.StationaryDistances, "FS2FS", "FS – FS", -90f);
        save.FS2F = Distance(save.StationaryDistances, "FS2F", "FS – F", 90f);
        save.SS = Distance(distances, "SS", "SS", 450f);
        save.SS2M = Distance(distances, "SS2M", "SS – M", 630f);

        // The columns: angle, offset and the spacer shaft's second angle, then the feet.
        foreach (var (title, x) in new[] { ("Vertical", -600f), ("Horizontal", 600f) })
        {
            // These headings are fixed text set here and are not handed to the save manager.
            Line(panel, title + "Title", x, 265f, 400f, 36f).Value = title;
        }

        SceneObject Box(string name, float x, float y, Func<bool, string> caption)
        {
            // The box is 100 high, so its top edge is at 50; a caption 30 high centred at 65
            // covers 50 to 80 and rests exactly on that edge. The boxes of a column are 150 apart,
            // which leaves a gap of 50 for it.
            var box = ErrorBox(panel, name, new Vector2(x, y));
            Caption(box, "Caption", caption, 0f, 65f, 420f);
            return box;
        }

        save.VA = Box("VA", -600f, 150f, Captions.AngleOf());
        save.VO = Box("VO", -600f, 0f, Captions.OffsetOf());
        save.VA2SS = Box("VA2SS", -600f, -150f, Captions.AngleOf("Second"));
        save.HA = Box("HA", 600f, 150f, Captions.AngleOf());
        save.HO = Box("HO", 600f, 0f, Captions.OffsetOf());
        save.HA2SS = Box("HA2SS", 600f, -150f, Captions.AngleOf("Second"));
        // The two second-angle boxes start hidden, while the other four start visible. Their
        // captions are children of the boxes and go with them.
        save.VA2SS.SetActive(false);
        save.HA2SS.SetActive(false);

        Text Foot(string name, string caption, float x, float y)
        {
            // The x is a point between caption and value, not the centre of either: for -680 the
            // caption is centred at -760 and the value at -560. Here the caption is a child of the
            // panel, so hiding the value alone would leave its caption standing.
            Caption(panel, name + "Caption", Captions.SmallOf(caption), x - 80f, y, 260f, TextAnchor.MiddleLeft);
            return Line(panel, name, x + 120f, y, 160f, 30f, 40f);
        }

        save.F1V = Foot("F1V", "Front feet", -680f, -245f);
        save.F2V = Foot("F2V", "Rear feet", -680f, -290f);
        save.F1H = Foot("F1H", "Front feet", 520f, -245f);
        save.F2H = Foot("F2H", "Rear feet", 520f, -290f);

        // The middle: the tolerance the values are graded against, the angles' reference distance and the method.
        Line(panel, "ToleranceTitle", 0f, 265f, 360f, 36f).Value = "Tolerance";
        Caption(panel, "RpmCaption", _ => "Speed rpm", 0f, 215f);
        save.RPM = Line(panel, "RPM", 0f, 160f, 260f, 30f, 80f);
        Caption(panel, "AngleTolCaption", Captions.AngleOf(), 0f, 95f);
        save.AngleTol = Line(panel, "AngleTol", 0f, 55f, 200f);
        Caption(panel, "OffsetTolCaption", Captions.OffsetOf(), 0f, 5f);
        save.OffsetTol = Line(panel, "OffsetTol", 0f, -35f, 200f);
        // The words around the number are its children, so hiding this label removes the whole
        // phrase. The number's box is 100 wide: the right-aligned caption ends at -115 + 65 = -50
        // and the left-aligned unit starts at 95 - 45 = 50, so both touch the box. The second
        // label below keeps the same edges with a wider caption, -135 + 85 = -50.
        save.CouplingDiameterLabel = Line(panel, "CouplingDiameterLabel", 0f, -90f, 100f, 24f, 36f);
        Caption(save.CouplingDiameterLabel.SceneObject, "Caption", _ => "Angles per", -115f, 0f, 130f, TextAnchor.MiddleRight);
        Caption(save.CouplingDiameterLabel.SceneObject, "Unit", Captions.Length, 95f, 0f, 90f, TextAnchor.MiddleLeft);
        save.CouplingDiameterLabelSS = Line(panel, "CouplingDiameterLabelSS", 0f, -125f, 100f, 24f, 36f);
        Caption(save.CouplingDiameterLabelSS.SceneObject, "Caption", _ => "Second angles per", -135f, 0f, 170f, TextAnchor.MiddleRight);
        Caption(save.CouplingDiameterLabelSS.SceneObject, "Unit", Captions.Length, 95f, 0f, 90f, TextAnchor.MiddleLeft);
        // This image is left without a picture, to be given one later through the field, while the
        // symbol beside it gets a named picture straight away.
        save.MethodImage = WidgetScene.Panel(panel, "MethodImage", new Vector2(-40f, -215f), new Vector2(120f, 120f), PanelColour).HoldsPicture().GetComponent<Image>();
        save.MeasurementMethodSymbol = WidgetScene.Panel(panel, "MeasurementMethodSymbol", new Vector2(80f, -215f), new Vector2(60f, 60f), PanelColour).Shows("MethodSymbol").GetComponent<Image>();

        // The target values, under the columns: the coupling's four or the feet's eight, each with its caption.
        var coupling = WidgetScene.Ui(panel, "TargetValeusCoupling", new Vector2(0f, -420f), new Vector2(1400f, 100f));
        // The coupling group and the feet group are both centred at (0, -420) and both start
        // hidden. They would overlap if shown together, so at most one of them may be active at a
        // time.
        save.TargetValeusCoupling = coupling;
        Caption(coupling, "Title", _ => "Target values", 0f, 50f, 400f);
        (save.ToVaPic, save.ToVa) = TargetArrow(coupling, "ToVa", -525f);
        (save.ToVoPic, save.ToVo) = TargetArrow(coupling, "ToVo", -175f);
        (save.ToHaPic, save.ToHa) = TargetArrow(coupling, "ToHa", 175f);
        (save.ToHoPic, save.ToHo) = TargetArrow(coupling, "ToHo", 525f);
        // These captions belong to the group and not to the arrows, so they do not follow an arrow
        // that is moved or hidden. Each stands 65 to the right of its arrow, for example -525 + 65
        // = -460; change both positions together.
        Caption(coupling, "ToVaCaption", Captions.AngleOf("Vertical"), -460f, 20f, 330f);
        Caption(coupling, "ToVoCaption", Captions.OffsetOf("Vertical"), -110f, 20f, 330f);
        Caption(coupling, "ToHaCaption", Captions.AngleOf("Horizontal"), 240f, 20f, 330f);
        Caption(coupling, "ToHoCaption", Captions.OffsetOf("Horizontal"), 590f, 20f, 330f);
        coupling.SetActive(false);

        var feet = WidgetScene.Ui(panel, "TargetValeusFeet", new Vector2(0f, -420f), new Vector2(1600f, 100f));
        save.TargetValeusFeet = feet;
        Caption(feet, "VerticalTitle", Captions.SmallOf("Vertical target values"), -400f, 50f, 700f);
        Caption(feet, "HorizontalTitle", Captions.SmallOf("Horizontal target values"), 400f, 50f, 700f);
        Text FootTarget(string name, string foot, float x)
        {
            var text = Line(feet, name, x, -25f, 150f);
            Caption(text.SceneObject, "Caption", _ => foot, 0f, 35f, 150f);
            return text;
        }

        // Vertical values run from -700 to -100 and horizontal ones from 100 to 700, in steps of
        // 200 and in the same order of feet. The titles at -400 and 400 are the midpoints of the
        // two halves.
        save.ToFs2V = FootTarget("ToFs2V", "FS2", -700f);
        save.ToFs1V = FootTarget("ToFs1V", "FS1", -500f);
        save.ToF1V = FootTarget("ToF1V", "F1", -300f);
        save.ToF2V = FootTarget("ToF2V", "F2", -100f);
        save.ToFs2H = FootTarget("ToFs2H", "FS2", 100f);
        save.ToFs1H = FootTarget("ToFs1H", "FS1", 300f);
        save.ToF1H = FootTarget("ToF1H", "F1", 500f);
        save.ToF2H = FootTarget("ToF2H", "F2", 700f);
        feet.SetActive(false);

        // The foot line: the two units and the application's version.
        save.TdsName = Line(panel, "TdsName", -560f, -510f, 300f, 22f, 36f);
        Caption(save.TdsName.SceneObject, "Caption", _ => "S unit", -210f, 0f, 100f, TextAnchor.MiddleRight);
        save.TdmName = Line(panel, "TdmName", -60f, -510f, 300f, 22f, 36f);
        Caption(save.TdmName.SceneObject, "Caption", _ => "M unit", -210f, 0f, 100f, TextAnchor.MiddleRight);
        save.Version = Line(panel, "Version", 560f, -510f, 600f, 22f, 36f);
        // Hides the finished panel with everything inside it; whoever wants the picture has to
        // activate it first.
        panel.SetActive(false);

        // The error line is a child of the holder and not of the picture panel, so a message can
        // be shown while the panel is hidden and does not become part of it.
        var error = WidgetScene.Label(holder, SaveErrorName, string.Empty, new Vector2(0f, 480f), new Vector2(1600f, 60f), 32f);
        error.Color = ErrorColour;
        save.SaveError = error;
        error.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The component sits on a zero-sized holder beside the panel, so switching the panel off
    /// leaves the component's own object active.
    /// </summary>
    private static ImageViewer BuildViewer(SceneObject canvas)
    {
        var holder = WidgetScene.Ui(canvas, ViewerName, Vector2.zero, Vector2.zero);
        var viewer = holder.AddComponent<ImageViewer>();
        var panel = WidgetScene.Panel(canvas, "ViewerPanel", Vector2.zero, new Vector2(1920f, 1080f), Color.black);
        WidgetScene.Panel(panel, "Frame", Vector2.zero, new Vector2(1800f, 1000f), InkColour);
        // The button covers x 835 to 925 and the picture ends at 800. They do not overlap, which
        // matters because the picture is created later and would lie over the button.
        var close = WidgetScene.Panel(panel, "CloseButton", new Vector2(880f, 470f), new Vector2(90f, 90f), Color.white).Shows("Close");
        close.AddComponent<Button>().OnClick.AddListener(viewer.CloseViewer);
        var picture = WidgetScene.Panel(panel, "Picture", Vector2.zero, new Vector2(1600f, 900f), Color.white).HoldsPicture();
        viewer.ViewerImage = picture.GetComponent<Image>()!;
        // Without this the empty white 1600 × 900 rectangle would show before any picture has been
        // set.
        viewer.ViewerImage.Enabled = false;
        viewer.ViewerPanel = panel;
        panel.SetActive(false);
        return viewer;
    }

    // The panel covers the screen with a dimmer, so nothing under it takes a tap while it is open.
    private static ImageImporter BuildImporter(SceneObject canvas)
    {
        var holder = WidgetScene.Ui(canvas, ImporterName, Vector2.zero, Vector2.zero);
        var importer = holder.AddComponent<ImageImporter>();
        importer.IrImage = Picture("IrImage");

        var browser = WidgetScene.Panel(canvas, "ImageBrowserPanel", Vector2.zero, Vector2.zero, DimmerColour);
        // The panel is created with zero size, so the dimmer covers nothing until this call
        // stretches it over its parent.
        browser.GetComponent<RectTransform>()!.Stretch();
        importer.ImageBrowserPanel = browser;
        var panel = WidgetScene.Panel(browser, "Window", Vector2.zero, new Vector2(1200f, 900f), PanelColour);
        // Rows go into the content object, not the list itself. The heights fit together: the list
        // covers -310 to 390, the status line -355 to -315 and the buttons -440 to -360, inside a
        // window that ends at -450.
        importer.ImportScrollviewContent = WidgetScene.ScrollList(panel, "ScrollView", new Vector2(0f, 40f), new Vector2(1100f, 700f)).Content.SceneObject;
        var status = WidgetScene.Label(panel, "ListStatus", string.Empty, new Vector2(0f, -335f), new Vector2(1100f, 40f), 26f);
        status.Color = CaptionColour;
        status.SceneObject.SetActive(false);
        importer.ListStatus = status;
        var import = WidgetScene.Panel(panel, "ImportButton", new Vector2(400f, -400f), new Vector2(240f, 80f), WithinColour);
        WidgetScene.Label(import, "Label", "Import", Vector2.zero, new Vector2(240f, 80f), 32f).Color = Color.white;
        importer.ImportButton = import.AddComponent<Button>();
        importer.ImportButton.OnClick.AddListener(importer.OnImportButtonClicked);
        // Import starts disabled, and nothing here enables it; that is left to the importer, which
        // is why it keeps the button.
        importer.ImportButton.Interactable = false;
        var close = WidgetScene.Panel(panel, "CloseButton", new Vector2(-400f, -400f), new Vector2(240f, 80f), InkColour);
        WidgetScene.Label(close, "Label", "Close", Vector2.zero, new Vector2(240f, 80f), 32f).Color = Color.white;
        close.AddComponent<Button>().OnClick.AddListener(importer.Hide);

        // The row template: the file name, an open button, a hidden second button, a check box with its mark and the row's picture.
        var row = WidgetScene.Ui(panel, "FileRow", Vector2.zero, new Vector2(1100f, 100f));
        // Buttons are created in the order open, second, check box. The row in ReportScene.FileRow
        // has its check box first, so a button index valid for one template is wrong for the
        // other.
        var item = row.AddComponent<QuelmAbListRow>();
        WidgetScene.Label(row, "FileName", string.Empty, new Vector2(-100f, 0f), new Vector2(600f, 80f), 28f).Color = InkColour;
        WidgetScene.Panel(row, "OpenButton", new Vector2(360f, 0f), new Vector2(70f, 70f), InkColour).Shows("Open").AddComponent<Button>();
        WidgetScene.Panel(row, "SecondButton", new Vector2(260f, 0f), new Vector2(70f, 70f), InkColour).AddComponent<Button>();
        var box = WidgetScene.Panel(row, "CheckBox", new Vector2(480f, 0f), new Vector2(70f, 70f), Color.white).Shows("CheckBoxEmpty");
        box.AddComponent<Button>();
        var mark = WidgetScene.Panel(box, "CheckMark", Vector2.zero, new Vector2(50f, 50f), WithinColour).Shows("TickGreen");
        // Unchecked is expressed by disabling the image while the mark's object stays active; code
        // that shows the tick has to enable the image.
        mark.GetComponent<Image>()!.Enabled = false;
        item.checkMark = mark;
        item.CheckBox = box;
        WidgetScene.Panel(row, "TypePicture", new Vector2(-480f, 0f), new Vector2(80f, 80f), Color.white);
        // The template itself is switched off so that it does not appear as an empty row in the
        // window. ReportScene does it differently and keeps active rows under an inactive parent.
        row.SetActive(false);
        importer.FileRowPrefab = row;
        browser.SetActive(false);
        return importer;
    }

    /// <summary>
    /// The keyboard is an object of its own without a RectTransform, and its component stays
    /// disabled until something enables it to ask for a name.
    /// </summary>
    private static NativeKeyboardController Keyboard(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        var keyboard = o.AddComponent<NativeKeyboardController>();
        keyboard.Enabled = false;
        return keyboard;
    }

    // An error box of the picture panel: the arrow and the frame pictures, the value and the per-distance texts inside the frame.
    private static SceneObject ErrorBox(SceneObject parent, string name, Vector2 position)
    {
        // Measured from the box's centre, the arrow covers -174 to -126 and the frame -110 to 190.
        // The value (-90 to 110) and the per-distance text (115 to 185) fall inside the frame and
        // are created after it, so that they lie on top of it.
        var box = WidgetScene.Ui(parent, name, position, new Vector2(420f, 100f));
        WidgetScene.Panel(box, "Arrow", new Vector2(-150f, 0f), new Vector2(48f, 64f), Color.white).HoldsPicture();
        WidgetScene.Panel(box, "Frame", new Vector2(40f, 0f), new Vector2(300f, 100f), Color.white);
        WidgetScene.Label(box, "Value", string.Empty, new Vector2(10f, 0f), new Vector2(200f, 80f), 44f).Color = InkColour;
        WidgetScene.Label(box, "PerDist", string.Empty, new Vector2(150f, -25f), new Vector2(70f, 36f), 22f, TextAnchor.MiddleLeft).Color = InkColour;
        return box;
    }

    private static (SceneObject Arrow, Text Text) TargetArrow(SceneObject parent, string name, float x)
    {
        // The value is a child of its arrow, so hiding the arrow hides the number too, and its x
        // of 100 counts from the arrow: for ToVa, -525 + 100 = -425 in the group.
        var arrow = WidgetScene.Panel(parent, name + "Pic", new Vector2(x, -25f), new Vector2(40f, 60f), InkColour).Shows("TargetArrow");
        var text = WidgetScene.Label(arrow, name, string.Empty, new Vector2(100f, 0f), new Vector2(160f, 44f), 28f);
        text.Color = InkColour;
        return (arrow, text);
    }

    private static Sprite Picture(string name, int width = 64, int height = 64) => OwnPictures.Named(name, name, width, height);
}
