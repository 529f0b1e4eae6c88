namespace ShaftAlignment;

/// <summary>The fixed sequence of point angles: 9, 12 and 3 o'clock, then the marker that no point follows.</summary>
public static class MeasurementPoint
{
    public enum PointOrder
    {
        First = -90,
        Second = 0,
        Third = 90,
        Undefined = 91,
    }

#pragma warning disable CA1712 // the clock positions keep their names
    public enum Angle
    {
        Angle9oclock = -90,
        Angle12oclock = 0,
        Angle3oclock = 90,
    }
#pragma warning restore CA1712

    /// <summary>The target angles in measuring order, followed by <see cref="PointOrder.Undefined"/>.</summary>
    public static readonly PointOrder[] measuringSequence =
        [PointOrder.First, PointOrder.Second, PointOrder.Third, PointOrder.Undefined];

    /// <summary>The point being measured; before the first point, the first.</summary>
    public static PointOrder getCurrent() => At(Math.Max(CurrentIndex(), 0));

    /// <summary>The point after the current one; from the third point on, <see cref="PointOrder.Undefined"/>.</summary>
    public static PointOrder getNext() => At(Math.Min(CurrentIndex() + 1, 3));

    /// <summary>The current point's target angle in degrees.</summary>
    public static float getTargetAngle() => (float)getCurrent();

    private static int CurrentIndex() => Context.GetModel()?.CurrentMeasurementPointIndex ?? -1;

    // The index is raised on every arming without bound: beyond the sequence there is no further point.
    private static PointOrder At(int index) =>
        index >= 0 && index < measuringSequence.Length ? measuringSequence[index] : PointOrder.Undefined;
}
