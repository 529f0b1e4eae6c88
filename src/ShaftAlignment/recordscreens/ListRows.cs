using System.Collections;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// Rows of a scrolled list: each row hangs from the content's top edge at its own offset, the
/// content grows downward, and the list is shown from its top.
/// </summary>
public static class ListRows
{
    /// <summary>Places <paramref name="row"/> with its top <paramref name="top"/> below the content's top edge; returns its height.</summary>
    public static float Place(SceneObject row, float top)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (row.GetComponent<RectTransform>() is not { } rect)
        {
            return 0f;
        }

        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.x, -top);
        return rect.SizeDelta.y;
    }

    /// <summary>Sets the content's height and shows the list from its top.</summary>
    public static void Resize(RectTransform content, float height, bool toTop)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.SizeDelta = new Vector2(content.SizeDelta.x, height);
        if (toTop && ScrollOf(content) is { } scroll)
        {
            scroll.VerticalNormalizedPosition = 1f;
        }
    }

    /// <summary>The scroll view whose content <paramref name="content"/> is, if any.</summary>
    public static ScrollRect? ScrollOf(RectTransform content)
    {
        ArgumentNullException.ThrowIfNull(content);
        for (var t = content.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponents<ScrollRect>().FirstOrDefault(s => s.Content == content) is { } scroll)
            {
                return scroll;
            }
        }

        return null;
    }
}

/// <summary>
/// A long list of rows of one height: the records are read on a worker (the list says it fills
/// meanwhile, see <see cref="ListFiller"/>), the content takes the height of all of them at once,
/// and a few rows, made once, show the records that lie in the viewport and a viewport above and
/// below it; as the list scrolls the rows are moved and shown with the records that come into
/// reach. So a list of thousands costs a page of rows, and every record can be scrolled to and
/// tapped. What a row shows (ticked or not) is kept with its record, not with the row.
/// <code>
/// rows = new PooledRows&lt;Entry&gt;(this, content, status, template, 100f, (row, entry) => Show(row, entry));
/// rows.Fill(cancel => ReadEntries(cancel), top: 0f, bottom: 0f);
/// </code>
/// </summary>
public sealed class PooledRows<T>
    where T : class
{
    /// <summary>How far above and below the viewport rows are kept shown, in viewport heights.</summary>
    public const float MarginViewports = 1f;

    private readonly RectTransform content;
    private readonly SceneObject template;
    private readonly float rowHeight;
    private readonly Action<SceneObject, T> bind;
    private readonly ListFiller filler;
    private readonly List<T> records = [];
    private readonly List<SceneObject> pool = [];
    private readonly Dictionary<SceneObject, int> shown = [];
    private readonly Stack<SceneObject> free = new();
    private readonly HashSet<int> taken = [];
    private ScrollRect? scroll;
    private float firstTop;
    private float extra;

    /// <param name="owner">Runs the reading; it stays active while the list shows.</param>
    /// <param name="bind">Shows a record in a row (its texts, its tick, its buttons acting on that record).</param>
    public PooledRows(Component owner, RectTransform content, Text? status, SceneObject template, float rowHeight, Action<SceneObject, T> bind)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(bind);
        this.content = content;
        this.template = template;
        this.rowHeight = rowHeight;
        this.bind = bind;
        filler = new ListFiller(owner, status);
    }

    /// <summary>True while the records are being read.</summary>
    public bool IsReading => filler.IsFilling;

    /// <summary>The records in list order.</summary>
    public IReadOnlyList<T> Records => records;

    /// <summary>The rows that show records now, with the index of the record each shows.</summary>
    public IEnumerable<(SceneObject Row, int Index)> ShownRows => shown.Select(p => (p.Key, p.Value));

    /// <summary>
    /// Reads the records on a worker and lists them from <paramref name="top"/> down; the content is
    /// <paramref name="top"/> + the rows + <paramref name="bottom"/> high. A fill under way is dropped;
    /// <paramref name="done"/> runs once the records are listed.
    /// </summary>
    public void Fill(Func<CancellationToken, IReadOnlyList<T>> read, float top, float bottom, Action? done = null)
    {
        ArgumentNullException.ThrowIfNull(read);
        Cancel();
        records.Clear();
        firstTop = top;
        extra = bottom;
        Refresh();
        ListRows.Resize(content, firstTop + extra, toTop: true);
        Listen();
        filler.Fill(read, records.Add, () =>
        {
            ListRows.Resize(content, firstTop + (records.Count * rowHeight) + extra, toTop: false);
            Refresh();
            done?.Invoke();
        });
    }

    /// <summary>Stops reading; the records listed stay.</summary>
    public void Cancel() => filler.Cancel();

    /// <summary>Moves the rows to the records in reach of the viewport and shows them there.</summary>
    public void Refresh()
    {
        var view = scroll is null ? UiLayout.RectOf(content.SceneObject).height : UiLayout.RectOf(scroll.SceneObject).height;
        var margin = view * MarginViewports;
        var from = Math.Max(0, (int)MathF.Floor((content.AnchoredPosition.y - margin - firstTop) / rowHeight));
        var to = Math.Min(records.Count, (int)MathF.Ceiling((content.AnchoredPosition.y + view + margin - firstTop) / rowHeight));
        to = Math.Max(from, to);

        // Rows whose record left the reach are free; the records coming into reach take them.
        free.Clear();
        taken.Clear();
        foreach (var row in pool)
        {
            if (shown.TryGetValue(row, out var i) && i >= from && i < to)
            {
                taken.Add(i);
            }
            else
            {
                shown.Remove(row);
                free.Push(row);
            }
        }

        for (var i = from; i < to; i++)
        {
            if (taken.Contains(i))
            {
                continue;
            }

            var row = free.Count > 0 ? free.Pop() : MakeRow();
            shown[row] = i;
            ListRows.Place(row, firstTop + (i * rowHeight));
            row.SetActive(true);
            bind(row, records[i]);
        }

        foreach (var row in free)
        {
            if (row.ActiveSelf)
            {
                row.SetActive(false);
            }
        }
    }

    private SceneObject MakeRow()
    {
        var row = SceneObject.Instantiate(template, content.Transform);
        pool.Add(row);
        return row;
    }

    private void Listen()
    {
        if (scroll is not null)
        {
            return;
        }

        scroll = ListRows.ScrollOf(content);
        scroll?.OnValueChanged.AddListener(_ => Refresh());
    }
}

/// <summary>A file listed by the composer, its archive or the importer: its path, its type picture and whether it is ticked.</summary>
public sealed class ListEntry(string path, PictureType type = PictureType.Photo)
{
    public string Path { get; } = path;

    public PictureType Type { get; } = type;

    public bool Ticked { get; set; }

    /// <summary>
    /// Shows the entry in a row's <see cref="QuelmAbListRow"/>: its path, its tick, and a tap on the
    /// check box ticks the entry (then <paramref name="ticked"/> runs).
    /// </summary>
    public void ShowIn(QuelmAbListRow row, Action? ticked = null)
    {
        ArgumentNullException.ThrowIfNull(row);
        row.OnCheckedChanged = null;
        row.customString = Path;
        if (Ticked)
        {
            row.Check();
        }
        else
        {
            row.Uncheck();
        }

        row.OnCheckedChanged = on =>
        {
            Ticked = on;
            ticked?.Invoke();
        };
        if (row.CheckBox?.GetComponent<Platform.Button>() is { } box)
        {
            box.OnClick.RemoveAllListeners();
            box.OnClick.AddListener(row.ToggleCheckmark);
        }
    }
}

/// <summary>What a picture of the composer's list shows itself as.</summary>
public enum PictureType
{
    Photo,
    Thermal,
    Horizontal,
    Vertical,
    SoftFoot,
}