/*
 * Pairs each combination of direction and selection with its own scene object, as the table of
 * states the PictureIcon base class works from.
 */
using Platform;

namespace ShaftAlignment.WidgetControls;

/// <summary>A sort button's arrow: up or down, selected or not; exactly one of its four pictures shows.</summary>
public class SortArrow : PictureIcon<(SortArrow.Ordering Ordering, bool Selected)>
{
    public SceneObject? ArrowDownUnselected { get; set; }

    public SceneObject? ArrowUpUnselected { get; set; }

    public SceneObject? ArrowDownSelected { get; set; }

    public SceneObject? ArrowUpSelected { get; set; }

    public Ordering _ordering
    {
        get => State.Ordering;
        // Replaces the whole tuple and carries the selection over, so direction and selection can
        // be set in either order with the same result.
        set => State = (value, State.Selected);
    }

    public bool _selected
    {
        get => State.Selected;
        set => State = (State.Ordering, value);
    }

    protected override ((Ordering Ordering, bool Selected) State, SceneObject? Picture)[] Pictures =>
    [
        ((Ordering.ASCENDING, true), ArrowUpSelected),
        ((Ordering.DESCENDING, true), ArrowDownSelected),
        ((Ordering.ASCENDING, false), ArrowUpUnselected),
        ((Ordering.DESCENDING, false), ArrowDownUnselected),
    ];

    public enum Ordering
    {
        /// <summary>
        /// Zero makes ascending and unselected the default value of the state tuple.
        /// </summary>
        ASCENDING = 0,
        DESCENDING = 1,
    }
}
