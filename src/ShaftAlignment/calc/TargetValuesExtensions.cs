using Platform;
using ShaftAlignment.LocalWorkOrders;

namespace ShaftAlignment;

/// <summary>Takes a work order's target values into the target-value models; each setter raises its event.</summary>
public static class TargetValuesExtensions
{
    /// <summary>
    /// The slope (mm per mm) one unit of a work order's angle numbers stands for, by the work order's
    /// own unit system: a metric record's numbers are per its coupling diameter in mm, an imperial
    /// record's (as read, a tenth of the written mils) per the diameter in mils, 1000 × inches.
    /// Without a usable diameter (missing, zero or negative) the reference distance in use stands in.
    /// </summary>
    public static double SlopePerAngleUnit(this LocalWorkOrder workOrder)
    {
        ArgumentNullException.ThrowIfNull(workOrder);
        var diameter = workOrder.Distances.Diameter;
        var usable = HasUsableDiameter(workOrder);
        return workOrder.UnitSystem == UnitSystem.METRIC
            ? 1.0 / (usable ? diameter : AngleErrorFormat.AnglePerMetricDistance)
            : 10.0 / (usable ? 1000.0 * diameter / 25.4 : AngleErrorFormat.AnglePerImperialDistance);
    }

    /// <summary>A work-order angle number as a slope (mm per mm), see <see cref="SlopePerAngleUnit"/>.</summary>
    public static float Slope(this LocalWorkOrder workOrder, float value) => (float)(value * workOrder.SlopePerAngleUnit());

    /// <summary>True when the work order's coupling diameter is a positive number.</summary>
    public static bool HasUsableDiameter(this LocalWorkOrder workOrder)
    {
        ArgumentNullException.ThrowIfNull(workOrder);
        var diameter = workOrder.Distances.Diameter;
        return float.IsFinite(diameter) && diameter > 0f;
    }

    /// <summary>
    /// Horizontal angle, horizontal offset, vertical angle, vertical offset, in this order; the work
    /// order's angles become slopes (<see cref="Slope"/>), its offsets are taken as they are.
    /// </summary>
    public static void CopyFrom(this Models.TargetValuesCoupling model, LocalWorkOrder workOrder)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(workOrder);
        var values = workOrder.TVCoupling;
        model.HorizontalAngle = workOrder.Slope(values.TOHA);
        model.HorizontalOffset = values.TOHO;
        model.VerticalAngle = workOrder.Slope(values.TOVA);
        model.VerticalOffset = values.TOVO;
    }

    /// <summary>The horizontal four (M1, M2, S1, S2), then the vertical four.</summary>
    public static void CopyFrom(this Models.TargetValuesFeet model, LocalWorkOrders.TargetValuesFeet values)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(values);
        model.HorizontalFootM1 = values.TOHFM1;
        model.HorizontalFootM2 = values.TOHFM2;
        model.HorizontalFootS1 = values.TOHFS1;
        model.HorizontalFootS2 = values.TOHFS2;
        model.VerticalFootM1 = values.TOVFM1;
        model.VerticalFootM2 = values.TOVFM2;
        model.VerticalFootS1 = values.TOVFS1;
        model.VerticalFootS2 = values.TOVFS2;
    }
}
