using Platform;
using ShaftAlignment.LocalWorkOrders;

namespace ShaftAlignment.WidgetControls;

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

    /// <summary>The machine name the row shows.</summary>
    public string NameShown => workOrder?.MachineName ?? string.Empty;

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
        var file = Path.Combine(path, CloudHelpers.MachineImageFileName);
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
