using Platform;
using ShaftAlignment.LocalWorkOrders;

namespace ShaftAlignment.WidgetControls;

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

    public enum SortOrder
    {
        WORK_ORDER_STATUS = 0,
        MACHINE_NAME = 1,
        DATE = 2,
        SYNC_STATUS = 3,
    }
}
