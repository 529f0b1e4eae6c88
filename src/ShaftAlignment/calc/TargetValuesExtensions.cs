using System.Globalization;
using Platform;
using ShaftAlignment.LocalWorkOrders;

namespace ShaftAlignment;

/// <summary>Takes a work order's target values into the target-value models; each setter raises its event.</summary>
public static class TargetValuesExtensions
{
    /// <summary>
    /// Horizontal angle, horizontal offset, vertical angle, vertical offset, in this order; the work
    /// order's angles are divided by its coupling diameter. Without a usable diameter (missing, zero
    /// or negative) the two angles are left unset (NaN) rather than infinite.
    /// </summary>
    public static void CopyFrom(this Models.TargetValuesCoupling model, LocalWorkOrder workOrder, bool isMetric)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(workOrder);
        _ = isMetric;
        var values = workOrder.TVCoupling;
        var diameter = workOrder.Distances.Diameter;
        var usable = float.IsFinite(diameter) && diameter > 0f;
        if (!usable && (!float.IsNaN(values.TOHA) || !float.IsNaN(values.TOVA)))
        {
            Log.Warning(string.Create(
                CultureInfo.InvariantCulture,
                $"The work order's coupling diameter {diameter} cannot scale its target angles; they are left unset."));
        }

        model.HorizontalAngle = usable ? values.TOHA / diameter : float.NaN;
        model.HorizontalOffset = values.TOHO;
        model.VerticalAngle = usable ? values.TOVA / diameter : float.NaN;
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
