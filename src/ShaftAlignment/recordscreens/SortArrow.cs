using Platform;

namespace ShaftAlignment.WidgetControls;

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

    private void Refresh() => OnePicture.Show(
        (ordering, selected),
        ((Ordering.ASCENDING, true), ArrowUpSelected),
        ((Ordering.DESCENDING, true), ArrowDownSelected),
        ((Ordering.ASCENDING, false), ArrowUpUnselected),
        ((Ordering.DESCENDING, false), ArrowDownUnselected));
}
