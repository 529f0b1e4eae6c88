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
/// What one row shows, gathered before the row is made (off the main thread when the list fills):
/// the record and the folder it was listed from, the icons' states, which of set-done and upload
/// show, and the keys the list sorts by.
/// </summary>
public sealed record ListedRow(
    LocalWorkOrder Record, string Folder, WorkOrderStatus.Status Status, WorkOrderSyncStatus.Status Sync, bool SetDone, bool Upload, RowKey Key)
{
    /// <summary>
    /// The row of <paramref name="wo"/>: status by the record's, sync <c>UPLOADED</c> for a work order
    /// whose folder holds no "workorder.done", set-done for an open work order with a measurement,
    /// upload exactly when set-done was not offered by the status.
    /// </summary>
    public static ListedRow Of(LocalWorkOrder wo, string folder, Func<string, bool> hasMeasurements, string dateFormat)
    {
        ArgumentNullException.ThrowIfNull(wo);
        ArgumentNullException.ThrowIfNull(hasMeasurements);
        var status = WorkOrderStatus.From(wo.Status);
        var sync = wo.Id >= 0 && !File.Exists(Path.Combine(folder, CloudHelpers.woDoneFileName))
            ? WorkOrderSyncStatus.Status.UPLOADED
            : WorkOrderSyncStatus.Status.UPDATED;
        var open = wo.Status is LocalWorkOrder.WoStatus.NEW or LocalWorkOrder.WoStatus.DUE_SOON or LocalWorkOrder.WoStatus.OVERDUE;
        return new ListedRow(wo, folder, status, sync, open && hasMeasurements(folder), !open, RowKey.Of(wo, status, sync, dateFormat));
    }
}

/// <summary>The four sort keys of a row, as the row shows them.</summary>
public readonly record struct RowKey(int Status, string Name, DateTime Date, int Sync, string DateText)
{
    public static RowKey Of(LocalWorkOrder wo, WorkOrderStatus.Status status, WorkOrderSyncStatus.Status sync, string dateFormat)
    {
        ArgumentNullException.ThrowIfNull(wo);
        var text = WrittenDate(wo, dateFormat);
        return new RowKey((int)status, wo.MachineName ?? string.Empty, ShownDate(text), (int)sync, text);
    }

    /// <summary>The date as the row writes it.</summary>
    public static string WrittenDate(LocalWorkOrder wo, string dateFormat) =>
        wo?.Date is { } date ? date.ToString(dateFormat, CultureInfo.InvariantCulture) : string.Empty;

    /// <summary>
    /// The ascending comparison of <paramref name="order"/>: status and sync by their numbers, the
    /// name ordinally ignoring case, the date shown read back (metric rows of one day tie).
    /// </summary>
    public static int Compare(MachineList.SortOrder order, in RowKey a, in RowKey b) => order switch
    {
        MachineList.SortOrder.WORK_ORDER_STATUS => a.Status.CompareTo(b.Status),
        MachineList.SortOrder.MACHINE_NAME => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase),
        MachineList.SortOrder.DATE => a.Date.CompareTo(b.Date),
        MachineList.SortOrder.SYNC_STATUS => a.Sync.CompareTo(b.Sync),
        _ => throw new ArgumentOutOfRangeException(nameof(order), order, "No such sort order."),
    };

    /// <summary>
    /// Sorts <paramref name="rows"/> as the list sorts its rows: each key taken once, then one
    /// unstable sort of the keys with their rows, so the same rows in the same order always come out alike.
    /// </summary>
    public static void Sort<T>(List<T> rows, Func<T, RowKey> key, MachineList.SortOrder order, bool descending)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(key);
        _ = Compare(order, default, default);
        var keys = new RowKey[rows.Count];
        var items = new T[rows.Count];
        for (var i = 0; i < rows.Count; i++)
        {
            items[i] = rows[i];
            keys[i] = key(rows[i]);
        }

        Array.Sort(keys, items, new Comparer(order, descending));
        for (var i = 0; i < items.Length; i++)
        {
            rows[i] = items[i];
        }
    }

    // The date read back with its exact written form and the invariant culture.
    private static DateTime ShownDate(string text)
    {
        foreach (var format in new[] { Formats.DateTimeFormat.metric, Formats.DateTimeFormat.imperial })
        {
            if (DateTime.TryParseExact(text, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            {
                return date;
            }
        }

        return DateTime.MinValue;
    }

    private sealed class Comparer(MachineList.SortOrder order, bool descending) : IComparer<RowKey>
    {
        public int Compare(RowKey x, RowKey y) => descending ? RowKey.Compare(order, y, x) : RowKey.Compare(order, x, y);
    }
}

/// <summary>
/// The widgets of a row: date, name, description, the two icons, the PDF, delete, set-done and
/// upload buttons and the machine picture. The list lends a face to each row near the viewport and
/// takes it back when the row scrolls away, so a long list costs only the faces in view.
/// </summary>
public class MachineRowFace : Component
{
    public Text? _date { get; set; }

    public Text? _machineName { get; set; }

    public Text? _description { get; set; }

    public WorkOrderStatus? _workOrderStatus { get; set; }

    public WorkOrderSyncStatus? _workOrderSyncStatus { get; set; }

    public Platform.Button? PdfButton { get; set; }

    public Platform.Button? DeleteButton { get; set; }

    public Platform.Button? SetDoneButton { get; set; }

    public Platform.Button? UploadButton { get; set; }

    public Image? Image { get; set; }

    /// <summary>The row that shows this face now.</summary>
    public MachineListItem? Row { get; internal set; }

    /// <summary>Connects the buttons to whichever row shows the face.</summary>
    public void Wire()
    {
        void On(Platform.Button? button, Action<MachineListItem> handler)
        {
            if (button is not null)
            {
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() =>
                {
                    if (Row is { } row)
                    {
                        handler(row);
                    }
                });
            }
        }

        On(PdfButton, r => r.OnPdfButtonClicked());
        On(DeleteButton, r => r.OnDeleteButtonClicked());
        On(SetDoneButton, r => r.OnSetDoneButtonClicked());
        On(UploadButton, r => r.OnUploadButtonClicked());
    }
}

/// <summary>
/// One row of the machine and work-order list: date, name, description, the two icons and the PDF,
/// set-done and upload buttons. It expands and collapses with an ease-in-out animation; a tap
/// raises its selection event, which the list turns into the selection rule. The row keeps what it
/// shows; its widgets are those of the face it is lent while near the viewport (none otherwise).
/// </summary>
public class MachineListItem : Component
{
    private LocalWorkOrder? workOrder;
    private string dateText = string.Empty;
    private string description = string.Empty;
    private WorkOrderStatus.Status status;
    private WorkOrderSyncStatus.Status sync;
    private bool setDoneShown;
    private bool uploadShown = true;
    private bool pdfUsable = true;
    private bool uploadUsable = true;
    private bool imageShown;
    private Sprite? picture;

    public RectTransform? _listItem { get; set; }

    public float _duration { get; set; } = 0.3f;

    public float _collapsedHeight { get; set; } = 120f;

    public float _expandedHeight { get; set; } = 360f;

    /// <summary>The face lent to the row, none while it lies far from the viewport.</summary>
    public MachineRowFace? Face { get; private set; }

    public Text? _date => Face?._date;

    public WorkOrderStatus? _workOrderStatus => Face?._workOrderStatus;

    public WorkOrderSyncStatus? _workOrderSyncStatus => Face?._workOrderSyncStatus;

    public Text? _machineName => Face?._machineName;

    public Text? _description => Face?._description;

    public Platform.Button? PdfButton => Face?.PdfButton;

    public Platform.Button? SetDoneButton => Face?.SetDoneButton;

    public Platform.Button? UploadButton => Face?.UploadButton;

    public Image? Image => Face?.Image;

    public IMachineListActions? machineList { get; set; }

    /// <summary>The row's folder.</summary>
    public string path { get; set; } = string.Empty;

    public UiEvent<MachineListItem> OnListItemSelectedEvent { get; private set; } = new();

    public bool Expanded { get; private set; }

    /// <summary>Called with the row whenever its height changes (the list keeps its layout up to date).</summary>
    public Action? LayoutChanged { get; set; }

    /// <summary>The status the row shows.</summary>
    public WorkOrderStatus.Status StatusShown => status;

    /// <summary>The sync state the row shows.</summary>
    public WorkOrderSyncStatus.Status SyncShown => sync;

    /// <summary>The machine name the row shows.</summary>
    public string NameShown => workOrder?.MachineName ?? string.Empty;

    /// <summary>The date text the row shows.</summary>
    public string DateShown => dateText;

    /// <summary>The description the row shows.</summary>
    public string DescriptionShown => description;

    /// <summary>Whether the row offers its set-done and upload buttons.</summary>
    public (bool SetDone, bool Upload) ButtonsShown => (setDoneShown, uploadShown);

    /// <summary>The row's sort keys, as it shows them.</summary>
    public RowKey Key { get; private set; }

    /// <summary>The row's record; setting it also sets the date text and the machine name.</summary>
    public LocalWorkOrder? _workOrder
    {
        get => workOrder;
        set
        {
            workOrder = value;
            dateText = value is null ? string.Empty : RowKey.WrittenDate(value, Formats.DateTimeFormat.access());
            Key = value is null ? default : RowKey.Of(value, status, sync, Formats.DateTimeFormat.access());
            Refresh();
        }
    }

    public float Height => _listItem?.SizeDelta.y ?? 0f;

    /// <summary>The row's place in its list (0 = first), kept by the list.</summary>
    internal int Index { get; set; }

    /// <summary>A copy of a row gets its own selection event (the template's listeners stay with the template).</summary>
    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnListItemSelectedEvent = new();
        LayoutChanged = null;
        Face = null;
    }

    /// <summary>Shows <paramref name="row"/>: its record, folder, icons, buttons and description.</summary>
    public void Show(ListedRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        workOrder = row.Record;
        path = row.Folder;
        status = row.Status;
        sync = row.Sync;
        setDoneShown = row.SetDone;
        uploadShown = row.Upload;
        description = row.Record.Comment ?? string.Empty;
        dateText = row.Key.DateText;
        Key = row.Key;
        Refresh();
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
        imageShown = false;
        picture = null;
        pdfUsable = uploadUsable = true;
        if (_listItem is { } rect)
        {
            rect.SizeDelta = new Vector2(rect.SizeDelta.x, _collapsedHeight);
        }
    }

    /// <summary>Connects this row's own button: a tap selects.</summary>
    public void Wire()
    {
        if (GetComponent<Platform.Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OnSelected);
        }
    }

    /// <summary>Takes <paramref name="face"/> and shows itself in it; from now on a tap on the face selects the row.</summary>
    internal void Attach(MachineRowFace face)
    {
        Face = face;
        TakesTaps(true);
        face.Row = this;
        face.Transform.SetParent(Transform);
        if (face.GetComponent<RectTransform>() is { } rect)
        {
            rect.Stretch();
        }

        face.SceneObject.SetActive(true);
        Refresh();
    }

    /// <summary>Gives its face back; the row keeps what it shows, but a bare row shows nothing and so takes no tap.</summary>
    internal MachineRowFace? Detach()
    {
        TakesTaps(false);
        var face = Face;
        if (face is not null)
        {
            face.Row = null;
            Face = null;
        }

        return face;
    }

    // The row's own button takes taps only while the row shows its face: a bare rectangle is not seen.
    internal void TakesTaps(bool shown)
    {
        if (GetComponent<Platform.Button>() is { } button && button.Enabled != shown)
        {
            button.Enabled = shown;
        }
    }

    public void Expand()
    {
        Animate(_expandedHeight, _duration, LoadGraphics);
        uploadUsable = machineList?.IsUserLogged ?? false;
        pdfUsable = Directory.Exists(path) && Directory.EnumerateFiles(path).Any(f => Path.GetExtension(f) is ".png" or ".jpg");
        Expanded = true;
        Refresh();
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
        if (status != WorkOrderStatus.Status.NONE)
        {
            return;
        }

        imageShown = true;
        var file = Path.Combine(path, ViewControllers.ConfigurationController.MachineImageFileName);
        if (RecordFiles.IsReadableFile(file))
        {
            var texture = new Texture2D();
            try
            {
                // Read as every record file is: never a pipe, never through a link out of the data folder.
                if (texture.LoadImage(RecordFiles.ReadAllBytes(file, RecordFiles.MaxPictureBytes)))
                {
                    picture = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
                }
            }
            catch (IOException e)
            {
                Log.Warning($"The machine picture {file} cannot be read: {e.Message}");
            }
        }

        Refresh();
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

    // What the row shows, into its face.
    private void Refresh()
    {
        if (Face is not { } face)
        {
            return;
        }

        static void Write(Text? text, string value)
        {
            if (text is not null)
            {
                text.Value = value;
            }
        }

        Write(face._machineName, NameShown);
        Write(face._date, dateText);
        Write(face._description, description);
        face._workOrderStatus?._status = status;
        face._workOrderSyncStatus?._status = sync;
        face.SetDoneButton?.SceneObject.SetActive(setDoneShown);
        face.UploadButton?.SceneObject.SetActive(uploadShown);
        face.UploadButton?.Interactable = uploadUsable;
        face.PdfButton?.Interactable = pdfUsable;

        if (face.Image is not null)
        {
            face.Image.Sprite = picture;
            face.Image.SceneObject.SetActive(imageShown);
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
/// sibling order in a content that grows with them, applies the selection rule (one selected row,
/// expanded by a tap, collapsed by a second), scrolls an expanded row into the 744-unit viewport
/// and sorts by four keys. Rows near the viewport borrow a face from a small pool; the rest are
/// bare rectangles, so thousands of rows cost little.
/// </summary>
public class MachineList : Component
{
    /// <summary>The viewport's height in the list's units.</summary>
    public const float ViewportHeight = 744f;

    public const float ScrollSeconds = 0.25f;

    /// <summary>Rows this far above or below the viewport keep their faces (so a scroll shows them at once).</summary>
    public const float FaceMargin = ViewportHeight;

    // Rows put aside by a clear, the first row on top: each is taken back from the end of the pool.
    private readonly Stack<MachineListItem> spare = new();
    private readonly Stack<MachineRowFace> spareFaces = new();
    private List<MachineListItem> rows = [];

    // The rows of the last clear, taken over in order by the rows added since (the first reused of them).
    private List<MachineListItem> stale = [];
    private int reused;
    private readonly List<float> tops = [];
    private readonly List<MachineListItem> faced = [];
    private MachineListItem? current;
    private SceneObject? pool;
    private float contentHeight;
    private Tween? scrolling;

    public enum SortOrder
    {
        WORK_ORDER_STATUS = 0,
        MACHINE_NAME = 1,
        DATE = 2,
        SYNC_STATUS = 3,
    }

    /// <summary>The row template: a bare rectangle with the row's button and <see cref="MachineListItem"/>.</summary>
    public SceneObject? _listItemPrefab { get; set; }

    /// <summary>The template of a row's widgets (<see cref="MachineRowFace"/>).</summary>
    public SceneObject? _rowFacePrefab { get; set; }

    public RectTransform? _listContent { get; set; }

    /// <summary>The scroll view over <see cref="_listContent"/>.</summary>
    public ScrollRect? _scrollRect { get; set; }

    public SortArrow? WorkOrderStatusSortArrow { get; set; }

    public SortArrow? MachineNameSortArrow { get; set; }

    public SortArrow? DateSortArrow { get; set; }

    public SortArrow? SyncStatusSortArrow { get; set; }

    /// <summary>Raised with the newly selected row, or none.</summary>
    public UiEvent<MachineListItem?> _onWorkOrderSelectedEvent { get; private set; } = new();

    public SortOrder _sortOrder { get; private set; } = SortOrder.DATE;

    /// <summary>Counts the sort buttons pressed (a fill begun before a press sorts again when it ends).</summary>
    public int SortPresses { get; private set; }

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

    public int Length => rows.Count;

    /// <summary>The rows in sibling order.</summary>
    public List<MachineListItem> Items() => [.. rows];

    /// <summary>True when <paramref name="order"/>'s arrow points down.</summary>
    public bool IsDescending(SortOrder order) => ArrowOf(order)?._ordering == SortArrow.Ordering.DESCENDING;

    /// <summary>
    /// Removes every row and puts the list back at its top. The row objects stay where they are,
    /// bare and out of the list, and the next rows added take them over in order (a rebuild moves
    /// and makes nothing); <see cref="Trim"/> puts away those not taken.
    /// </summary>
    public void Clear()
    {
        if (_listContent is not null)
        {
            Trim();
            foreach (var row in faced)
            {
                ReturnFace(row);
            }

            faced.Clear();
            (stale, rows) = (rows, stale);
            rows.Clear();
            reused = 0;
            tops.Clear();
            contentHeight = 0f;
            scrolling?.Kill();
            scrolling = null;
            _listContent.AnchoredPosition = new Vector2(_listContent.AnchoredPosition.x, 0f);
            SizeContent();
        }

        // The selected row is gone with the others: whoever acts on the selection is told.
        if (current is not null)
        {
            CurrentSelected = null;
        }
    }

    /// <summary>Puts away, hidden, the rows of the last clear that no row added since took over; each is taken from the end.</summary>
    public void Trim()
    {
        if (reused >= stale.Count)
        {
            stale.Clear();
            reused = 0;
            return;
        }

        var holder = Pool();
        for (var i = stale.Count - 1; i >= reused; i--)
        {
            var row = stale[i];
            row.Transform.SetParent(holder.Transform);
            row.Recycle();
            spare.Push(row);
        }

        stale.Clear();
        reused = 0;
    }

    /// <summary>Adds a row for <paramref name="wo"/>; <paramref name="folder"/> is the folder it was listed from.</summary>
    public MachineListItem? AddItem(LocalWorkOrder wo, IMachineListActions? controller, bool expanded, string? folder = null)
    {
        ArgumentNullException.ThrowIfNull(wo);
        var listed = folder ?? controller?.FolderOf(wo) ?? string.Empty;
        return AddItem(ListedRow.Of(wo, listed, f => controller?.HasMeasurements(f) ?? false, Formats.DateTimeFormat.access()), controller, expanded);
    }

    /// <summary>
    /// Adds a row that shows <paramref name="row"/> at the end of the list. An expanded row is
    /// expanded and scrolled into view (it is not made the selected row).
    /// </summary>
    public MachineListItem? AddItem(ListedRow row, IMachineListActions? controller, bool expanded)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (_listItemPrefab is null || _listContent is null)
        {
            return null;
        }

        MachineListItem item;
        if (reused < stale.Count)
        {
            // The row of the last clear at this place: already in the content, next in sibling order.
            item = stale[reused++];
            item.Recycle();
        }
        else if (spare.Count > 0)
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
        item.Show(row);
        item.TakesTaps(item.Face is not null);
        item.OnListItemSelectedEvent.AddListener(OnItemSelected);
        item.LayoutChanged = Layout;

        // Placed at the end; only a row that lands near the viewport takes a face.
        var top = contentHeight;
        item.Index = rows.Count;
        rows.Add(item);
        tops.Add(top);
        Place(item, top);
        contentHeight += item.Height;
        SizeContent();
        if (top < WindowBottom())
        {
            RefreshFaces();
        }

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
        var descending = ArrowOf(order)?._ordering == SortArrow.Ordering.DESCENDING;
        RowKey.Sort(rows, r => r.Key, order, descending);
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
            scrolling?.Kill();
            scrolling = Tween.FloatTo(
                () => content.AnchoredPosition.y,
                y =>
                {
                    content.AnchoredPosition = new Vector2(content.AnchoredPosition.x, y);
                    RefreshFaces();
                },
                target, ScrollSeconds, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f), target: this);
        }
    }

    /// <summary>
    /// Lends faces to the rows that lie within <see cref="FaceMargin"/> of the viewport and takes them
    /// back from the rest; the list calls it whenever rows or the scroll position move.
    /// </summary>
    public void RefreshFaces()
    {
        if (_listContent is null || _rowFacePrefab is null)
        {
            return;
        }

        var from = FirstRowBelow(_listContent.AnchoredPosition.y - FaceMargin);
        var bottom = WindowBottom();
        var to = from;
        while (to < rows.Count && tops[to] < bottom)
        {
            to++;
        }

        for (var k = faced.Count - 1; k >= 0; k--)
        {
            var row = faced[k];
            var i = row.Index;
            if (i < from || i >= to || i >= rows.Count || rows[i] != row)
            {
                ReturnFace(row);
                faced.RemoveAt(k);
            }
        }

        for (var i = from; i < to; i++)
        {
            var row = rows[i];
            if (row.Face is null)
            {
                row.Attach(TakeFace());
                faced.Add(row);
            }
        }
    }

    private float WindowBottom() => (_listContent?.AnchoredPosition.y ?? 0f) + ViewportHeight + FaceMargin;

    // The first row whose bottom lies below y (content units from its top); a binary search over the stacked rows.
    private int FirstRowBelow(float y)
    {
        int lo = 0, hi = rows.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (tops[mid] + rows[mid].Height <= y)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private MachineRowFace TakeFace()
    {
        if (spareFaces.Count > 0)
        {
            return spareFaces.Pop();
        }

        var face = SceneObject.Instantiate(_rowFacePrefab!, Pool().Transform).GetComponent<MachineRowFace>()!;
        face.Wire();
        return face;
    }

    private void ReturnFace(MachineListItem row)
    {
        if (row.Detach() is { } face)
        {
            face.Transform.SetParent(Pool().Transform);
            spareFaces.Push(face);
        }
    }

    private void SortButton(SortOrder order)
    {
        var arrow = ArrowOf(order);
        if (arrow is not null)
        {
            arrow._ordering = arrow._ordering == SortArrow.Ordering.ASCENDING ? SortArrow.Ordering.DESCENDING : SortArrow.Ordering.ASCENDING;
        }

        SortPresses++;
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

    private static void Place(MachineListItem row, float top)
    {
        if (row._listItem is { } rect)
        {
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.x, -top - row.Height / 2f);
        }
    }

    // The content as tall as its rows, never shorter than the viewport, hanging from the viewport's top.
    private void SizeContent()
    {
        if (_listContent is { } content)
        {
            content.SizeDelta = new Vector2(content.SizeDelta.x, MathF.Max(ViewportHeight, contentHeight));
        }
    }

    // Rows stacked from the top of the container in sibling order (walked in place: a row's animation lays out every frame).
    private void Layout()
    {
        if (_listContent is null)
        {
            return;
        }

        var y = 0f;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            row.Index = i;
            tops[i] = y;
            Place(row, y);
            y += row.Height;
        }

        contentHeight = y;
        SizeContent();
        RefreshFaces();
    }
}
