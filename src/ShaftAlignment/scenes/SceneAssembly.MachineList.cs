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
/// Builds the list canvas: the list panel with its 744-unit viewport and row container, the four
/// sort buttons with their arrows, and the row template with its texts, icons and buttons.
/// </summary>
internal static class MachineListScene
{
    public const string CanvasName = "MachineListCanvas";
    public const string PanelName = "MachineListPanel";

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
        var view = WidgetScene.Ui(panel, "ListView", new Vector2(0f, -40f), new Vector2(1300f, MachineList.ViewportHeight));
        view.AddComponent<RectMask>();
        list._listContent = WidgetScene.Ui(view, "Content", Vector2.zero, new Vector2(1300f, MachineList.ViewportHeight)).GetComponent<RectTransform>();
        list.WorkOrderStatusSortArrow = SortButton(panel, "SortByStatus", "Status", -450f, list.OnSortByWorkOrderStatusButtonPressed);
        list.MachineNameSortArrow = SortButton(panel, "SortByName", "Name", -150f, list.OnSortByMachineNameButtonPressed);
        list.DateSortArrow = SortButton(panel, "SortByDate", "Date", 150f, list.OnSortByDateButtonPressed);
        list.SyncStatusSortArrow = SortButton(panel, "SortBySync", "Sync", 450f, list.OnSortBySyncStatusButtonPressed);
        list.DateSortArrow._selected = true;

        var templates = new SceneObject("Templates");
        templates.Transform.SetParent(canvas.Transform);
        templates.SetActive(false);
        list._listItemPrefab = Row(templates);

        // Shown by the list screen when its scene is entered.
        panel.SetActive(false);
        return list;
    }

    private static SceneObject Row(SceneObject templates)
    {
        var row = WidgetScene.Panel(templates, "MachineRow", Vector2.zero, new Vector2(1300f, 120f), RowColour);
        row.AddComponent<RectMask>();
        var item = row.AddComponent<MachineListItem>();
        item._listItem = row.GetComponent<RectTransform>();

        // The list stacks its rows from the top of the container.
        item._listItem!.AnchorMin = item._listItem.AnchorMax = new Vector2(0.5f, 1f);
        row.AddComponent<Platform.Button>();
        item._date = WidgetScene.Label(row, "Date", string.Empty, new Vector2(-450f, 30f), new Vector2(300f, 50f), 28f, TextAnchor.MiddleLeft);
        item._machineName = WidgetScene.Label(row, "MachineName", string.Empty, new Vector2(-100f, 30f), new Vector2(400f, 50f), 32f, TextAnchor.MiddleLeft);
        // Two lines of description fit under the name within the collapsed row.
        item._description = WidgetScene.Label(row, "Description", string.Empty, new Vector2(0f, -25f), new Vector2(1200f, 62f), 26f, TextAnchor.UpperLeft);

        var status = WidgetScene.Ui(row, "WorkOrderStatus", new Vector2(350f, 30f), new Vector2(50f, 50f)).AddComponent<WorkOrderStatus>();
        status._new = Icon(status.SceneObject, "New", new Color(0.2f, 0.5f, 0.9f));
        status._dueSoon = Icon(status.SceneObject, "DueSoon", new Color(0.95f, 0.7f, 0.1f));
        status._overDue = Icon(status.SceneObject, "OverDue", new Color(0.9f, 0.15f, 0.1f));
        status._completed = Icon(status.SceneObject, "Completed", new Color(0.1f, 0.7f, 0.2f));
        item._workOrderStatus = status;
        var sync = WidgetScene.Ui(row, "SyncStatus", new Vector2(420f, 30f), new Vector2(50f, 50f)).AddComponent<WorkOrderSyncStatus>();
        sync._updated = Icon(sync.SceneObject, "Updated", new Color(0.5f, 0.5f, 0.5f));
        sync._uploaded = Icon(sync.SceneObject, "Uploaded", new Color(0.2f, 0.5f, 0.9f));
        item._workOrderSyncStatus = sync;

        item.PdfButton = Button(row, "PdfButton", "PDF", new Vector2(-300f, -140f));
        Button(row, "DeleteButton", "Delete", new Vector2(-60f, -140f));
        item.SetDoneButton = Button(row, "SetDoneButton", "Done", new Vector2(180f, -140f));
        item.UploadButton = Button(row, "UploadButton", "Upload", new Vector2(420f, -140f));
        var image = WidgetScene.Panel(row, "MachineImage", new Vector2(560f, -100f), new Vector2(160f, 120f), RowColour);
        image.SetActive(false);
        item.Image = image.GetComponent<Image>();

        // The row's widgets hang from its top edge, so that an expanded row keeps its texts at the top.
        foreach (var child in row.Transform.Children)
        {
            if (child.SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
                rect.AnchoredPosition -= new Vector2(0f, 60f);
            }
        }

        return row;
    }

    private static SortArrow SortButton(SceneObject panel, string name, string caption, float x, Action pressed)
    {
        var button = WidgetScene.Panel(panel, name, new Vector2(x, 440f), new Vector2(260f, 70f), ButtonColour);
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

    // The row's buttons are wired to each copy of the row when it is added (MachineListItem.Wire).
    internal static Platform.Button Button(SceneObject parent, string name, string caption, Vector2 position)
    {
        var o = WidgetScene.Panel(parent, name, position, new Vector2(220f, 70f), ButtonColour);
        WidgetScene.Label(o, "Label", caption, Vector2.zero, new Vector2(220f, 70f), 28f);
        return o.AddComponent<Platform.Button>();
    }
}
