/*
 * Runs on each view change and picks, by view, what the numpad starts with. Dimension views read a
 * stored distance from the machine dimensions, and other views go through a lookup that yields a
 * target value with an angle-or-offset flag, or nothing. Only the lookup path writes the model's
 * numpad input here; the dimension cases leave that to the helpers they call.
 */
using ShaftAlignment.Models;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.ViewControllers.ZAV;

/// <summary>
/// The horizontal edition's numpad: on entering a dimension view it turns the dimension scene to
/// that dimension and preloads the stored distance; on entering a target-value view it preloads the
/// set target value as its unsigned text and shows the background.
/// </summary>
public class NumpadController : ViewControllers.NumpadController
{
    public ZavMachineDimensionsModel? machineDimensionsModel { get; set; }

    protected override void OnActiveViewChanged(ViewId view)
    {
        // Both objects are required up front, so without the dimensions model even the
        // target-value views, which never read it, preload nothing.
        if (Context.GetModel() is not { } m || machineDimensionsModel is not { } d)
        {
            return;
        }

        var scene = MeasurementScene;
        switch (view)
        {
            case ViewId.S2_M:
                TurnTo(scene?.StationaryToMovable);
                TryUsePreviousValue(d.S2M);
                break;
            case ViewId.SS:
                TurnTo(scene?.SpacerShaft);
                TryUsePreviousValue(d.SS);
                break;
            case ViewId.SS2M:
                TurnTo(scene?.SpacerShaftToMovable);
                TryUsePreviousValue(d.SS2M);
                break;
            case ViewId.C2_M:
                TurnTo(scene?.CenterToMovable);
                // The only case that uses the result: when no previous value was taken, S2M is
                // passed on to derive a starting value instead.
                if (!TryUsePreviousValue(d.C2M))
                {
                    PreloadHalfOfS2M(m, d.S2M);
                }

                break;
            case ViewId.M2_F:
                TurnTo(scene?.MovableToFoot);
                TryUsePreviousValue(d.M2F);
                break;
            case ViewId.F2_F:
                TurnTo(scene?.FootToFoot);
                TryUsePreviousValue(d.F2F);
                break;
            // This case and the next request no turn, so they leave the scene as the earlier view
            // set it.
            case ViewId.FS2_FS:
                TryUsePreviousValue(d.Fs2Fs);
                break;
            case ViewId.FS2_F:
                TryUsePreviousValue(d.Fs2F);
                break;
            // Also reached by views that have nothing to do with the numpad; the lookup gives null
            // for those and nothing changes.
            default:
                PreloadTargetValue(m, view);
                break;
        }
    }

    /// <summary>The target value of a target-value view as its unsigned text, when it is set; then the background.</summary>
    private void PreloadTargetValue(AppModel m, ViewId view)
    {
        // Any unit system other than IMPERIAL counts as metric.
        var metric = m.UnitSystem != UnitSystem.IMPERIAL;
        var coupling = m.targetValuesCoupling;
        var feet = m.targetValuesFeet;
        (float Value, bool Angle)? target = view switch
        {
            ViewId.TOVA => (coupling?.VerticalAngle ?? float.NaN, true),
            ViewId.TOHA => (coupling?.HorizontalAngle ?? float.NaN, true),
            ViewId.TOVO => (coupling?.VerticalOffset ?? float.NaN, false),
            ViewId.TOHO => (coupling?.HorizontalOffset ?? float.NaN, false),
            ViewId.TOVF1_M => (feet?.VerticalFootM1 ?? float.NaN, false),
            ViewId.TOVF2_M => (feet?.VerticalFootM2 ?? float.NaN, false),
            ViewId.TOVF1_S => (feet?.VerticalFootS1 ?? float.NaN, false),
            ViewId.TOVF2_S => (feet?.VerticalFootS2 ?? float.NaN, false),
            ViewId.TOHF1_M => (feet?.HorizontalFootM1 ?? float.NaN, false),
            ViewId.TOHF2_M => (feet?.HorizontalFootM2 ?? float.NaN, false),
            ViewId.TOHF1_S => (feet?.HorizontalFootS1 ?? float.NaN, false),
            ViewId.TOHF2_S => (feet?.HorizontalFootS2 ?? float.NaN, false),
            _ => null,
        };
        // Null means the view is no target-value view, whereas NaN means it is one whose value is
        // unset or whose model is absent.
        if (target is not { } t)
        {
            return;
        }

        // With TOVA and no coupling targets the tuple is (NaN, true): the input keeps its text,
        // yet the background below is still shown.
        if (!float.IsNaN(t.Value))
        {
            m.CurrentNumpadInput = t.Angle
                ? AngleErrorFormat.ToUnsignedString(t.Value, metric)
                : OffsetErrorFormat.ToUnsignedString(t.Value, metric);
        }

        background?.SetActive(true);
    }
}
