using Platform;
using ShaftAlignment.Widgets;
using ShaftAlignment.WidgetControls;

namespace ShaftAlignment;

/// <summary>The machine and work-order list's widgets, in the horizontal edition.</summary>
public static partial class SceneAssembly
{
    static partial void BuildMachineList(SceneFrame frame)
    {
        var list = MachineListScene.Build();
        var controller = new SceneObject("MachineListController").AddComponent<ViewControllers.MachineListController>();
        controller._machineList = list;
        controller._machineListPanel = list.SceneObject;
        controller._tvFeet = frame.Model.targetValuesFeet;
        controller._tvCoupling = frame.Model.targetValuesCoupling;
        controller._dimensions = frame.Controller.MachineDimensions as Models.ZavMachineDimensionsModel;
        list._onWorkOrderSelectedEvent.AddListener(controller.OnWorkOrderSelected);
        var panel = list.SceneObject;
        controller.ConfirmButton = MachineListScene.Button(panel, "ConfirmButton", "Confirm", new Vector2(500f, -470f));
        controller.ConfirmButton.OnClick.AddListener(controller.OnConfirmButtonPressed);
        controller.ConfirmButton.Interactable = false;
        MachineListScene.Button(panel, "ReturnButton", "Back", new Vector2(-500f, -470f)).OnClick.AddListener(controller.OnReturnButtonPressed);
        controller.SyncButton = MachineListScene.Button(panel, "SyncButton", "Sync", new Vector2(0f, -470f));
        controller.SyncButton.OnClick.AddListener(controller.OnSyncButtonPressed);
        controller.ListStatus = MachineListScene.Status(panel);
        controller._settingsButton = SceneObject.Find(SettingsCanvasName + "/SettingsButton", includeInactive: true);
        controller.WorkOrderSymbol = MachineListScene.WorkOrderSymbol(panel);
        var spinner = WidgetScene.Panel(panel, "WaitSpinner", Vector2.zero, new Vector2(160f, 160f), new Color(0.2f, 0.2f, 0.2f, 0.5f)).Shows("Spinner");
        spinner.SetActive(false);
        controller.waitSpinnerPanel = spinner;
        controller.MoreWaitingText = WidgetScene.Label(panel, "MoreWaiting", string.Empty, new Vector2(0f, 368f), new Vector2(1300f, 40f), 26f);
        controller.MoreWaitingText.SceneObject.SetActive(false);
        if (frame.Context.guiController is ViewControllers.ZAV.GUIController director)
        {
            director.MachineListController = controller;
        }
    }
}

/// <summary>
/// Builds the list canvas: the list panel with its 744-unit scroll view and the content that grows
/// with the rows, the four sort buttons with their arrows (each column of a row under its button),
/// the filling note, the open work order's symbol, and the two row templates: the bare row and its face.
/// </summary>
internal static class MachineListScene
{
    public const string CanvasName = "MachineListCanvas";
    public const string PanelName = "MachineListPanel";

    /// <summary>The centres of the four columns, each under its sort button: status, name, date, sync.</summary>
    public const float StatusX = -450f;
    public const float NameX = -150f;
    public const float DateX = 150f;
    public const float SyncX = 450f;
    public const float ColumnWidth = 260f;

    private const float RowWidth = 1300f;

    private static readonly Color PanelColour = new(0.95f, 0.95f, 0.96f);
    private static readonly Color RowColour = Color.white;
    private static readonly Color ButtonColour = new(0.82f, 0.84f, 0.87f);

    public static MachineList Build()
    {
        var canvas = new SceneObject(CanvasName);
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>();
        var panel = WidgetScene.Panel(canvas, PanelName, Vector2.zero, new Vector2(1400f, 1000f), PanelColour);
        var list = panel.AddComponent<MachineList>();
        var view = WidgetScene.Ui(panel, "ListView", new Vector2(0f, -40f), new Vector2(RowWidth, MachineList.ViewportHeight));
        view.AddComponent<RectMask>();
        var content = WidgetScene.Ui(view, "Content", Vector2.zero, new Vector2(RowWidth, MachineList.ViewportHeight)).GetComponent<RectTransform>()!;

        // The content hangs from the viewport's top and grows downwards with the rows.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.zero;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Content = content;
        scroll.OnValueChanged.AddListener(_ => list.RefreshFaces());
        list._listContent = content;
        list._scrollRect = scroll;
        list.WorkOrderStatusSortArrow = SortButton(panel, "SortByStatus", "Status", StatusX, list.OnSortByWorkOrderStatusButtonPressed);
        list.MachineNameSortArrow = SortButton(panel, "SortByName", "Name", NameX, list.OnSortByMachineNameButtonPressed);
        list.DateSortArrow = SortButton(panel, "SortByDate", "Date", DateX, list.OnSortByDateButtonPressed);
        list.SyncStatusSortArrow = SortButton(panel, "SortBySync", "Sync", SyncX, list.OnSortBySyncStatusButtonPressed);
        list.DateSortArrow._selected = true;

        var templates = new SceneObject("Templates");
        templates.Transform.SetParent(canvas.Transform);
        templates.SetActive(false);
        list._listItemPrefab = Row(templates);
        list._rowFacePrefab = Face(templates);

        // Shown by the list screen when its scene is entered.
        panel.SetActive(false);
        return list;
    }

    /// <summary>The note that the list is still filling, on the button row between "Back" and "Sync".</summary>
    public static Text Status(SceneObject panel)
    {
        var text = WidgetScene.Label(panel, "ListStatus", string.Empty, new Vector2(-250f, -470f), new Vector2(260f, 40f), 26f);
        text.SceneObject.SetActive(false);
        return text;
    }

    /// <summary>The open work order's symbol at the top left; hidden while none is open.</summary>
    public static SceneObject WorkOrderSymbol(SceneObject panel)
    {
        var symbol = WidgetScene.Ui(panel, "WorkOrderSymbol", new Vector2(-640f, 440f), new Vector2(80f, 80f));
        WidgetScene.Ui(symbol, "Picture", Vector2.zero, new Vector2(80f, 80f)).Shows("WorkOrderSymbol");
        symbol.SetActive(false);
        return symbol;
    }

    // The bare row: its rectangle, hanging from the content's top, its button and its state.
    private static SceneObject Row(SceneObject templates)
    {
        var row = WidgetScene.Ui(templates, "MachineRow", Vector2.zero, new Vector2(RowWidth, 120f));
        var item = row.AddComponent<MachineListItem>();
        item._listItem = row.GetComponent<RectTransform>();
        item._listItem!.AnchorMin = item._listItem.AnchorMax = new Vector2(0.5f, 1f);
        row.AddComponent<Platform.Button>();
        return row;
    }

    // The row's widgets, lent to the rows near the viewport; the background takes the row's taps.
    private static SceneObject Face(SceneObject templates)
    {
        var face = WidgetScene.Panel(templates, "Face", Vector2.zero, new Vector2(RowWidth, 120f), RowColour);
        face.AddComponent<RectMask>();
        var widgets = face.AddComponent<MachineRowFace>();
        var top = 30f;
        widgets._workOrderStatus = WidgetScene.Ui(face, "WorkOrderStatus", new Vector2(StatusX, top), new Vector2(50f, 50f)).AddComponent<WorkOrderStatus>();
        var status = widgets._workOrderStatus;
        status._new = Icon(status.SceneObject, "New", new Color(0.2f, 0.5f, 0.9f));
        status._dueSoon = Icon(status.SceneObject, "DueSoon", new Color(0.95f, 0.7f, 0.1f));
        status._overDue = Icon(status.SceneObject, "OverDue", new Color(0.9f, 0.15f, 0.1f));
        status._completed = Icon(status.SceneObject, "Completed", new Color(0.1f, 0.7f, 0.2f));
        widgets._machineName = WidgetScene.Label(face, "MachineName", string.Empty, new Vector2(NameX, top), new Vector2(ColumnWidth, 50f), 30f, TextAnchor.MiddleLeft);
        widgets._date = WidgetScene.Label(face, "Date", string.Empty, new Vector2(DateX, top), new Vector2(ColumnWidth, 50f), 26f);
        var sync = WidgetScene.Ui(face, "SyncStatus", new Vector2(SyncX, top), new Vector2(50f, 50f)).AddComponent<WorkOrderSyncStatus>();
        sync._updated = Icon(sync.SceneObject, "Updated", new Color(0.85f, 0.5f, 0.15f));
        sync._uploaded = Icon(sync.SceneObject, "Uploaded", new Color(0.2f, 0.5f, 0.9f));
        widgets._workOrderSyncStatus = sync;

        // Two lines of description fit under the columns within the collapsed row.
        widgets._description = WidgetScene.Label(face, "Description", string.Empty, new Vector2(0f, -25f), new Vector2(1200f, 62f), 26f, TextAnchor.UpperLeft);

        widgets.PdfButton = Button(face, "PdfButton", "PDF", new Vector2(-300f, -140f));
        widgets.DeleteButton = Button(face, "DeleteButton", "Delete", new Vector2(-60f, -140f));
        widgets.SetDoneButton = Button(face, "SetDoneButton", "Done", new Vector2(180f, -140f));
        widgets.UploadButton = Button(face, "UploadButton", "Upload", new Vector2(420f, -140f));
        var image = WidgetScene.Panel(face, "MachineImage", new Vector2(560f, -100f), new Vector2(160f, 120f), RowColour);
        image.SetActive(false);
        widgets.Image = image.GetComponent<Image>();

        // The widgets hang from the row's top edge, so that an expanded row keeps its texts at the top.
        foreach (var child in face.Transform.Children)
        {
            if (child.SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
                rect.AnchoredPosition -= new Vector2(0f, 60f);
            }
        }

        face.GetComponent<RectTransform>()!.Stretch();
        return face;
    }

    private static SortArrow SortButton(SceneObject panel, string name, string caption, float x, Action pressed)
    {
        var button = WidgetScene.Panel(panel, name, new Vector2(x, 440f), new Vector2(ColumnWidth, 70f), ButtonColour);
        button.AddComponent<Platform.Button>().OnClick.AddListener(pressed);
        WidgetScene.Label(button, "Label", caption, new Vector2(-30f, 0f), new Vector2(200f, 70f), 30f);
        var arrow = WidgetScene.Ui(button, "Arrow", new Vector2(100f, 0f), new Vector2(40f, 40f)).AddComponent<SortArrow>();
        arrow.ArrowUpSelected = Icon(arrow.SceneObject, "UpSelected", Color.black);
        arrow.ArrowDownSelected = Icon(arrow.SceneObject, "DownSelected", Color.black);
        arrow.ArrowUpUnselected = Icon(arrow.SceneObject, "UpUnselected", new Color(0.6f, 0.6f, 0.6f));
        arrow.ArrowDownUnselected = Icon(arrow.SceneObject, "DownUnselected", new Color(0.6f, 0.6f, 0.6f));
        arrow._ordering = SortArrow.Ordering.ASCENDING;
        return arrow;
    }

    private static SceneObject Icon(SceneObject parent, string name, Color colour)
    {
        var icon = WidgetScene.Panel(parent, name, Vector2.zero, new Vector2(40f, 40f), colour).Shows(IconPicture(name));
        icon.SetActive(false);
        return icon;
    }

    // Status and sync icons distinct at a glance; sort arrows pointing their way, dark when chosen.
    private static string IconPicture(string icon) => icon switch
    {
        "New" or "DueSoon" or "OverDue" or "Completed" => "Status" + icon,
        "Updated" or "Uploaded" => "Sync" + icon,
        _ => "Sort" + icon,
    };

    // The row's buttons are wired once per face, to whichever row shows it (MachineRowFace.Wire).
    internal static Platform.Button Button(SceneObject parent, string name, string caption, Vector2 position)
    {
        var o = WidgetScene.Panel(parent, name, position, new Vector2(220f, 70f), ButtonColour);
        WidgetScene.Label(o, "Label", caption, Vector2.zero, new Vector2(220f, 70f), 28f);
        return o.AddComponent<Platform.Button>();
    }
}
