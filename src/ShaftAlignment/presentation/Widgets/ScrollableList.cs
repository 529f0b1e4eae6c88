using System.Globalization;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// A scroll view of rows made from one template. The view grows with the rows from
/// <see cref="_MinItemsSize"/> to <see cref="_MaxItemsSize"/> rows high; beyond that it scrolls, and
/// indicators show when there is more above or below.
/// </summary>
public abstract class ScrollableListController<T> : Component
{
    /// <summary>The slack (pixels) before the list counts as scrollable.</summary>
    public const float ScrollMargin = 2f;

    public List<SceneObject> _data { get; private set; } = [];

    public RectTransform? _scrollView { get; set; }

    /// <summary>The row template.</summary>
    public SceneObject? _listItemPrefab { get; set; }

    public RectTransform? _scrollViewContent { get; set; }

    public SceneObject? _ScrollUpIndicator { get; set; }

    public SceneObject? _ScrollDownIndicator { get; set; }

    public int _MinItemsSize { get; set; } = 1;

    public int _MaxItemsSize { get; set; } = 8;

    /// <summary>The height of one row, the template's.</summary>
    protected float RowHeight => _listItemPrefab?.GetComponent<RectTransform>()?.Height ?? 0f;

    public int GetCount() => _data.Count;

    public bool IsAboveMaxLimit() => _data.Count > _MaxItemsSize;

    public bool IsBelowMinLimit() => _data.Count < _MinItemsSize;

    public void FillList(IEnumerable<SceneObject> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var given = rows.ToArray();
        Clean();
        foreach (var row in given)
        {
            AddItem(row);
        }
    }

    public void FillListFromData(IEnumerable<T> data, bool clean)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (clean)
        {
            Clean();
        }

        foreach (var item in data.ToArray())
        {
            AddItemFromData(item);
        }
    }

    /// <summary>Makes a row for <paramref name="item"/> and adds it.</summary>
    public abstract void AddItemFromData(T item);

    public void AddItem(SceneObject row)
    {
        ArgumentNullException.ThrowIfNull(row);
        _data.Add(row);
        UpdateContentSize();
    }

    /// <summary>Destroys every row.</summary>
    public virtual void Clean()
    {
        foreach (var row in _data)
        {
            SceneObject.Destroy(row);
        }

        _data.Clear();
        UpdateContentSize();
    }

    /// <summary>The content is as high as its rows; then the view and the indicators follow.</summary>
    public void UpdateContentSize()
    {
        if (_scrollViewContent is { IsDestroyed: false } content)
        {
            content.SizeDelta = new Vector2(0f, RowHeight * _data.Count);
        }

        UpdateViewportSize();
        UpdateScrollButtons();
    }

    /// <summary>The view is as high as its rows, at least <see cref="_MinItemsSize"/> and at most <see cref="_MaxItemsSize"/> rows.</summary>
    public void UpdateViewportSize()
    {
        if (_scrollView is not { IsDestroyed: false } view)
        {
            return;
        }

        var rows = _data.Count < _MinItemsSize ? _MinItemsSize : _data.Count > _MaxItemsSize ? _MaxItemsSize : _data.Count;
        view.SizeDelta = new Vector2(view.SizeDelta.x, RowHeight * rows);
    }

    public void UpdateScrollButtons()
    {
        _ScrollDownIndicator?.SetActive(CanScrollDown());
        _ScrollUpIndicator?.SetActive(CanScrollUp());
    }

    /// <summary>More content below the view.</summary>
    public bool CanScrollDown() =>
        _scrollViewContent is { IsDestroyed: false } content && _scrollView is { IsDestroyed: false } view
        && content.Height - content.AnchoredPosition.y > view.Height + ScrollMargin;

    /// <summary>Content scrolled out above the view.</summary>
    public bool CanScrollUp() =>
        _scrollViewContent is { IsDestroyed: false } content && content.AnchoredPosition.y > ScrollMargin;

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _data = [];
    }
}

/// <summary>The list of the flange bolts' values, numbered from 1, with a counter of the rows.</summary>
public class BoltScrollableListController : ScrollableListController<string>
{
    public const string ValueLabelName = "LabelValue";
    public const string NumberLabelName = "LabelNumber";

    /// <summary>The counter; its first text shows the number of rows.</summary>
    public SceneObject? _BoltCounter { get; set; }

    /// <summary>A row from the template under the content, showing its number and <paramref name="item"/>.</summary>
    public override void AddItemFromData(string item)
    {
        if (_listItemPrefab is null)
        {
            Log.Warning("The bolt list has no row template.");
            return;
        }

        var number = GetCount() + 1;
        var row = SceneObject.Instantiate(_listItemPrefab, _scrollViewContent?.Transform);
        row.Name = "Bolt" + number.ToString(CultureInfo.InvariantCulture);
        row.SetActive(true);

        // Rows lie one below the other from the content's top.
        if (row.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.x, -RowHeight * (number - 1));
        }

        SetLabel(row, ValueLabelName, item ?? string.Empty);
        SetLabel(row, NumberLabelName, number.ToString(CultureInfo.InvariantCulture));
        AddItem(row);
        UpdateBoltCounter();
    }

    public void UpdateBoltCounter()
    {
        if (_BoltCounter?.GetComponentInChildren<Text>(includeInactive: true) is { } counter)
        {
            counter.Value = GetCount().ToString(CultureInfo.InvariantCulture);
        }
    }

    public override void Clean()
    {
        base.Clean();
        UpdateBoltCounter();
    }

    private static void SetLabel(SceneObject row, string name, string words)
    {
        if (row.Transform.Find(name)?.SceneObject.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Value = words;
        }
    }
}
