using System.Collections;
using System.Globalization;
using Platform;
using ShaftAlignment.LocalWorkOrders;

namespace ShaftAlignment.WidgetControls;

/// <summary>What the list's rows ask of the list controller.</summary>
public interface IMachineListActions
{
    void LaunchPdfManager(LocalWorkOrder wo);

    void DeleteMachine(string name);

    void DeleteWorkOrder(int id);

    /// <summary>Deletes the row's listed folder (a machine's or a work order's).</summary>
    void DeleteRow(LocalWorkOrder wo);

    void SetWorkOrderDone(LocalWorkOrder wo);

    /// <summary>The upload routine of one row.</summary>
    IEnumerator Upload(LocalWorkOrder wo);

    /// <summary>Whether the cloud user is logged in (the upload button is usable only then).</summary>
    bool IsUserLogged { get; }

    /// <summary>Whether the folder holds a measurement that an upload would send.</summary>
    bool HasMeasurements(string folder);

    /// <summary>The folder of a row when the list was not told which one it was listed from.</summary>
    string FolderOf(LocalWorkOrder wo);

    /// <summary>Runs a routine on the controller.</summary>
    void Run(IEnumerator routine);
}

/// <summary>The row's status icon: exactly the picture of its status, none for <see cref="Status.NONE"/>.</summary>
public class WorkOrderStatus : Component
{
    private Status status;

    public enum Status
    {
        NONE = 0,
        NEW = 1,
        DUE_SOON = 2,
        OVERDUE = 3,
        COMPLETED = 4,
    }

    public SceneObject? _new { get; set; }

    public SceneObject? _dueSoon { get; set; }

    public SceneObject? _overDue { get; set; }

    public SceneObject? _completed { get; set; }

    public Status _status
    {
        get => status;
        set
        {
            status = value;
            _new?.SetActive(value == Status.NEW);
            _dueSoon?.SetActive(value == Status.DUE_SOON);
            _overDue?.SetActive(value == Status.OVERDUE);
            _completed?.SetActive(value == Status.COMPLETED);
        }
    }

    /// <summary>The record's status mapped by name onto the icon's.</summary>
    public static Status From(LocalWorkOrder.WoStatus status) => status switch
    {
        LocalWorkOrder.WoStatus.NEW => Status.NEW,
        LocalWorkOrder.WoStatus.DUE_SOON => Status.DUE_SOON,
        LocalWorkOrder.WoStatus.OVERDUE => Status.OVERDUE,
        LocalWorkOrder.WoStatus.COMPLETED => Status.COMPLETED,
        _ => Status.NONE,
    };
}

/// <summary>The row's sync icon.</summary>
public class WorkOrderSyncStatus : Component
{
    private Status status;

    public enum Status
    {
        UPDATED = 0,
        UPLOADED = 1,
    }

    public SceneObject? _updated { get; set; }

    public SceneObject? _uploaded { get; set; }

    public Status _status
    {
        get => status;
        set
        {
            status = value;
            _updated?.SetActive(value == Status.UPDATED);
            _uploaded?.SetActive(value == Status.UPLOADED);
        }
    }
}

/// <summary>A sort button's arrow: up or down, selected or not; exactly one of its four pictures shows.</summary>
public class SortArrow : Component
{
    private Ordering ordering;
    private bool selected;

    public enum Ordering
    {
        ASCENDING = 0,
        DESCENDING = 1,
    }

    public SceneObject? ArrowDownUnselected { get; set; }

    public SceneObject? ArrowUpUnselected { get; set; }

    public SceneObject? ArrowDownSelected { get; set; }

    public SceneObject? ArrowUpSelected { get; set; }

    public Ordering _ordering
    {
        get => ordering;
        set
        {
            ordering = value;
            Refresh();
        }
    }

    public bool _selected
    {
        get => selected;
        set
        {
            selected = value;
            Refresh();
        }
    }

    private void Refresh()
    {
        var up = ordering == Ordering.ASCENDING;
        ArrowUpSelected?.SetActive(up && selected);
        ArrowDownSelected?.SetActive(!up && selected);
        ArrowUpUnselected?.SetActive(up && !selected);
        ArrowDownUnselected?.SetActive(!up && !selected);
    }
}

/// <summary>
/// One row of the machine and work-order list: date, name, description, the two icons and the PDF,
/// set-done and upload buttons. It expands and collapses with an ease-in-out animation; a tap
/// raises its selection event, which the list turns into the selection rule.
/// </summary>
public class MachineListItem : Component
{
    private LocalWorkOrder? workOrder;

    public RectTransform? _listItem { get; set; }

    public float _duration { get; set; } = 0.3f;

    public float _collapsedHeight { get; set; } = 120f;

    public float _expandedHeight { get; set; } = 360f;

    public Text? _date { get; set; }

    public WorkOrderStatus? _workOrderStatus { get; set; }

    public WorkOrderSyncStatus? _workOrderSyncStatus { get; set; }

    public Text? _machineName { get; set; }

    public Text? _description { get; set; }

    public IMachineListActions? machineList { get; set; }

    public Platform.Button? PdfButton { get; set; }

    public Platform.Button? SetDoneButton { get; set; }

    public Platform.Button? UploadButton { get; set; }

    public Image? Image { get; set; }

    /// <summary>The row's folder.</summary>
    public string path { get; set; } = string.Empty;

    public UiEvent<MachineListItem> OnListItemSelectedEvent { get; private set; } = new();

    public bool Expanded { get; private set; }

    /// <summary>Called whenever the row's height changes (the list keeps its layout up to date).</summary>
    public Action? LayoutChanged { get; set; }

    /// <summary>The row's record; setting it also sets the date text and the machine name.</summary>
    public LocalWorkOrder? _workOrder
    {
        get => workOrder;
        set
        {
            workOrder = value;
            if (_machineName is not null)
            {
                _machineName.Value = value?.MachineName ?? string.Empty;
            }

            if (_date is not null)
            {
                _date.Value = value?.Date is { } date ? date.ToString(Formats.DateTimeFormat.access(), CultureInfo.InvariantCulture) : string.Empty;
            }
        }
    }

    public float Height => _listItem?.SizeDelta.y ?? 0f;

    /// <summary>A copy of a row gets its own selection event (the template's listeners stay with the template).</summary>
    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnListItemSelectedEvent = new();
        LayoutChanged = null;
    }

    /// <summary>Back to a collapsed row with no record, no listeners and no picture, for reuse.</summary>
    public void Recycle()
    {
        Tween.KillAll(this);
        OnListItemSelectedEvent.RemoveAllListeners();
        LayoutChanged = null;
        machineList = null;
        workOrder = null;
        Expanded = false;
        if (_listItem is { } rect)
        {
            rect.SizeDelta = new Vector2(rect.SizeDelta.x, _collapsedHeight);
        }

        if (Image is not null)
        {
            Image.Sprite = null;
            Image.SceneObject.SetActive(false);
        }
    }

    /// <summary>Connects this row's own button (a tap selects) and its "PdfButton", "DeleteButton", "SetDoneButton" and "UploadButton".</summary>
    public void Wire()
    {
        void On(Platform.Button? button, Action handler)
        {
            if (button is not null)
            {
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(handler);
            }
        }

        On(GetComponent<Platform.Button>(), OnSelected);
        On(PdfButton, OnPdfButtonClicked);
        On(Transform.Find("DeleteButton")?.SceneObject.GetComponent<Platform.Button>(), OnDeleteButtonClicked);
        On(SetDoneButton, OnSetDoneButtonClicked);
        On(UploadButton, OnUploadButtonClicked);
    }

    public void Expand()
    {
        Animate(_expandedHeight, _duration, LoadGraphics);
        if (UploadButton is not null)
        {
            UploadButton.Interactable = machineList?.IsUserLogged ?? false;
        }

        if (PdfButton is not null)
        {
            PdfButton.Interactable = Directory.Exists(path)
                && Directory.EnumerateFiles(path).Any(f => Path.GetExtension(f) is ".png" or ".jpg");
        }

        Expanded = true;
    }

    public void Collapse(Action? onCollapsed = null)
    {
        Animate(_collapsedHeight, _duration / 3f, onCollapsed);
        Expanded = false;
    }

    /// <summary>A tap on the row.</summary>
    public void OnSelected() => OnListItemSelectedEvent.Invoke(this);

    /// <summary>A machine row shows its picture, and "machine.image" when its folder holds one.</summary>
    public void LoadGraphics()
    {
        if (_workOrderStatus?._status != WorkOrderStatus.Status.NONE || Image is null)
        {
            return;
        }

        Image.SceneObject.SetActive(true);
        var picture = Path.Combine(path, "machine.image");
        if (RecordFiles.IsReadableFile(picture))
        {
            var texture = new Texture2D();
            try
            {
                // Read as every record file is: never a pipe, never through a link out of the data folder.
                if (texture.LoadImage(RecordFiles.ReadAllBytes(picture, RecordFiles.MaxPictureBytes)))
                {
                    Image.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
                }
            }
            catch (IOException e)
            {
                Log.Warning($"The machine picture {picture} cannot be read: {e.Message}");
            }
        }
    }

    public void OnPdfButtonClicked()
    {
        if (_workOrder is { } wo)
        {
            machineList?.LaunchPdfManager(wo);
        }
    }

    public void OnDeleteButtonClicked()
    {
        // The listed folder goes, not one rebuilt from the file's machine name.
        if (_workOrder is { } wo)
        {
            machineList?.DeleteRow(wo);
        }
    }

    public void OnSetDoneButtonClicked()
    {
        if (_workOrder is { } wo)
        {
            machineList?.SetWorkOrderDone(wo);
        }
    }

    public void OnUploadButtonClicked()
    {
        if (_workOrder is { } wo && machineList is { } list)
        {
            list.Run(list.Upload(wo));
        }
    }

    private void Animate(float to, float duration, Action? onComplete)
    {
        if (_listItem is not { } rect)
        {
            onComplete?.Invoke();
            return;
        }

        Tween.KillAll(this);
        LayoutChanged?.Invoke();
        Tween.FloatTo(
            () => rect.SizeDelta.y,
            h =>
            {
                rect.SizeDelta = new Vector2(rect.SizeDelta.x, h);
                LayoutChanged?.Invoke();
            },
            to, duration, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f), onComplete: onComplete, target: this);
    }
}

/// <summary>
/// The list of machine and work-order rows: adds rows from the template, keeps them stacked in
/// sibling order, applies the selection rule (one selected row, expanded by a tap, collapsed by a
/// second), scrolls an expanded row into the 744-unit viewport and sorts by four keys.
/// </summary>
public class MachineList : Component
{
    /// <summary>The viewport's height in the list's units.</summary>
    public const float ViewportHeight = 744f;

    public const float ScrollSeconds = 0.25f;

    // Rows put aside by a clear, the first row on top: each is taken back from the end of the pool.
    private readonly Stack<MachineListItem> spare = new();
    private MachineListItem? current;
    private SceneObject? pool;

    public enum SortOrder
    {
        WORK_ORDER_STATUS = 0,
        MACHINE_NAME = 1,
        DATE = 2,
        SYNC_STATUS = 3,
    }

    public SceneObject? _listItemPrefab { get; set; }

    public RectTransform? _listContent { get; set; }

    public SortArrow? WorkOrderStatusSortArrow { get; set; }

    public SortArrow? MachineNameSortArrow { get; set; }

    public SortArrow? DateSortArrow { get; set; }

    public SortArrow? SyncStatusSortArrow { get; set; }

    /// <summary>Raised with the newly selected row, or none.</summary>
    public UiEvent<MachineListItem?> _onWorkOrderSelectedEvent { get; private set; } = new();

    public SortOrder _sortOrder { get; private set; } = SortOrder.DATE;

    /// <summary>The selected row; setting it raises the selection event.</summary>
    public MachineListItem? CurrentSelected
    {
        get => current;
        set
        {
            current = value;
            _onWorkOrderSelectedEvent.Invoke(value);
        }
    }

    public MachineListItem? _currentSelected => current;

    public int Length => Items().Count;

    /// <summary>The rows in sibling order.</summary>
    public List<MachineListItem> Items() =>
        _listContent is null
            ? []
            : [.. _listContent.Transform.Children.Select(t => t.SceneObject).Where(o => !o.IsDestroyed)
                .Select(o => o.GetComponent<MachineListItem>()).OfType<MachineListItem>()];

    /// <summary>
    /// Removes every row. The row objects are kept, hidden, for the next rows added (a rebuild makes no
    /// garbage); each is taken from the end of the list, so a clear costs what it moves.
    /// </summary>
    public void Clear()
    {
        if (_listContent is not null)
        {
            var pool = Pool();
            var children = _listContent.Transform.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var row = children[i];
                row.SetParent(pool.Transform);
                if (row.SceneObject.GetComponent<MachineListItem>() is { } item)
                {
                    item.Recycle();
                    spare.Push(item);
                }
            }
        }

        current = null;
    }

    /// <summary>Adds a row for <paramref name="wo"/>; <paramref name="folder"/> is the folder it was listed from.</summary>
    public MachineListItem? AddItem(LocalWorkOrder wo, IMachineListActions? controller, bool expanded, string? folder = null)
    {
        ArgumentNullException.ThrowIfNull(wo);
        if (_listItemPrefab is null || _listContent is null)
        {
            return null;
        }

        MachineListItem item;
        if (spare.Count > 0)
        {
            item = spare.Pop();
            item.Transform.SetParent(_listContent.Transform);
        }
        else
        {
            item = SceneObject.Instantiate(_listItemPrefab, _listContent.Transform).GetComponent<MachineListItem>()!;
        }

        item.SceneObject.SetActive(true);
        item.machineList = controller;
        item.Wire();
        item._workOrder = wo;
        if (item._description is not null)
        {
            item._description.Value = wo.Comment ?? string.Empty;
        }

        item.path = folder ?? controller?.FolderOf(wo) ?? string.Empty;
        if (item._workOrderStatus is not null)
        {
            item._workOrderStatus._status = WorkOrderStatus.From(wo.Status);
        }

        if (item._workOrderSyncStatus is not null)
        {
            item._workOrderSyncStatus._status = wo.Id >= 0 && !File.Exists(Path.Combine(item.path, "workorder.done"))
                ? WorkOrderSyncStatus.Status.UPLOADED
                : WorkOrderSyncStatus.Status.UPDATED;
        }

        var open = wo.Status is LocalWorkOrder.WoStatus.NEW or LocalWorkOrder.WoStatus.DUE_SOON or LocalWorkOrder.WoStatus.OVERDUE;
        item.SetDoneButton?.SceneObject.SetActive(open);
        item.UploadButton?.SceneObject.SetActive(!open);
        if (open && !(controller?.HasMeasurements(item.path) ?? false))
        {
            item.SetDoneButton?.SceneObject.SetActive(false);
        }

        item.OnListItemSelectedEvent.AddListener(OnItemSelected);
        item.LayoutChanged = Layout;
        if (expanded)
        {
            item.Expand();
            handleListMovement(item);
        }

        return item;
    }

    /// <summary>Collapses and deselects the selected row.</summary>
    public void Reset()
    {
        if (current is { } selected)
        {
            selected.Collapse();
        }

        CurrentSelected = null;
    }

    /// <summary>Brings the layout up to date and sorts by the stored order.</summary>
    public void Sort()
    {
        Layout();
        Sort(_sortOrder);
    }

    public void Sort(SortOrder order)
    {
        var arrow = ArrowOf(order);
        Comparison<MachineListItem> compare = order switch
        {
            SortOrder.WORK_ORDER_STATUS => (a, b) => ((int)(a._workOrderStatus?._status ?? 0)).CompareTo((int)(b._workOrderStatus?._status ?? 0)),
            SortOrder.MACHINE_NAME => (a, b) => string.Compare(a._machineName?.Value, b._machineName?.Value, StringComparison.OrdinalIgnoreCase),
            SortOrder.DATE => (a, b) => ShownDate(a).CompareTo(ShownDate(b)),
            SortOrder.SYNC_STATUS => (a, b) => ((int)(a._workOrderSyncStatus?._status ?? 0)).CompareTo((int)(b._workOrderSyncStatus?._status ?? 0)),
            _ => throw new ArgumentOutOfRangeException(nameof(order), order, "No such sort order."),
        };
        var descending = arrow?._ordering == SortArrow.Ordering.DESCENDING;
        var rows = Items();
        rows.Sort((a, b) => descending ? compare(b, a) : compare(a, b));
        _listContent?.Transform.SetChildOrder(rows.ConvertAll(row => row.Transform));

        _sortOrder = order;
        Layout();
    }

    public void OnSortByWorkOrderStatusButtonPressed() => SortButton(SortOrder.WORK_ORDER_STATUS);

    public void OnSortByMachineNameButtonPressed() => SortButton(SortOrder.MACHINE_NAME);

    public void OnSortByDateButtonPressed() => SortButton(SortOrder.DATE);

    public void OnSortBySyncStatusButtonPressed() => SortButton(SortOrder.SYNC_STATUS);

    /// <summary>Scrolls the list so that the row's expanded bottom lies inside the viewport.</summary>
    public void handleListMovement(MachineListItem item)
    {
        var rows = Items();
        var i = rows.IndexOf(item);
        if (i < 0 || _listContent is not { } content)
        {
            return;
        }

        var bottom = item._collapsedHeight * i + item._expandedHeight;
        var visible = content.AnchoredPosition.y + ViewportHeight;
        if (bottom > visible)
        {
            Layout();
            var target = content.AnchoredPosition.y + (bottom - visible);
            Tween.FloatTo(
                () => content.AnchoredPosition.y,
                y => content.AnchoredPosition = new Vector2(content.AnchoredPosition.x, y),
                target, ScrollSeconds, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f), target: this);
        }
    }

    // The date shown in the row, read back with its exact written form and the invariant culture.
    private static DateTime ShownDate(MachineListItem item)
    {
        var text = item._date?.Value ?? string.Empty;
        foreach (var format in new[] { Formats.DateTimeFormat.metric, Formats.DateTimeFormat.imperial })
        {
            if (DateTime.TryParseExact(text, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            {
                return date;
            }
        }

        return DateTime.MinValue;
    }

    private void SortButton(SortOrder order)
    {
        var arrow = ArrowOf(order);
        if (arrow is not null)
        {
            arrow._ordering = arrow._ordering == SortArrow.Ordering.ASCENDING ? SortArrow.Ordering.DESCENDING : SortArrow.Ordering.ASCENDING;
        }

        Sort(order);
        foreach (var other in new[] { WorkOrderStatusSortArrow, MachineNameSortArrow, DateSortArrow, SyncStatusSortArrow })
        {
            if (other is not null)
            {
                other._selected = other == arrow;
            }
        }
    }

    private SortArrow? ArrowOf(SortOrder order) => order switch
    {
        SortOrder.WORK_ORDER_STATUS => WorkOrderStatusSortArrow,
        SortOrder.MACHINE_NAME => MachineNameSortArrow,
        SortOrder.DATE => DateSortArrow,
        SortOrder.SYNC_STATUS => SyncStatusSortArrow,
        _ => throw new ArgumentOutOfRangeException(nameof(order), order, "No such sort order."),
    };

    private void OnItemSelected(MachineListItem tapped)
    {
        var selected = current;
        if (selected is null)
        {
            tapped.Expand();
            handleListMovement(tapped);
        }
        else if (selected == tapped)
        {
            if (tapped.Expanded)
            {
                tapped.Collapse();
            }
            else
            {
                tapped.Expand();
                handleListMovement(tapped);
            }
        }
        else if (selected.Expanded)
        {
            selected.Collapse(() =>
            {
                tapped.Expand();
                handleListMovement(tapped);
            });
        }
        else
        {
            tapped.Expand();
            handleListMovement(tapped);
        }

        CurrentSelected = selected == tapped ? null : tapped;
    }

    private SceneObject Pool()
    {
        if (pool is null || pool.IsDestroyed)
        {
            pool = new SceneObject("RowPool");
            pool.Transform.SetParent(Transform);
            pool.SetActive(false);
        }

        return pool;
    }

    // Rows stacked from the top of the container in sibling order (walked in place: a row's animation lays out every frame).
    private void Layout()
    {
        if (_listContent is null)
        {
            return;
        }

        var y = 0f;
        var children = _listContent.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject is { IsDestroyed: false } o && o.GetComponent<MachineListItem>() is { } row)
            {
                if (row._listItem is { } rect)
                {
                    rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.x, -y - row.Height / 2f);
                }

                y += row.Height;
            }
        }
    }
}
