using System.Globalization;
using Platform;
using ShaftAlignment.Models;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.ViewControllers.VEZ;

/// <summary>
/// The vertical edition's numpad: the first-bolt icon is up only in the bolt view; the distances,
/// the bolt count and the motor diameter are preloaded from the dimension model.
/// </summary>
public class NumpadController : ViewControllers.NumpadController
{
    public SceneObject? FirstBoltIcon { get; set; }

    public VezMachineDimensionsModel? machineDimensionsModel { get; set; }

    protected override void OnActiveViewChanged(ViewId view)
    {
        FirstBoltIcon?.SetActive(view == ViewId.BOLTS);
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
            case ViewId.C2_M:
                TurnTo(scene?.CenterToMovable);
                if (!TryUsePreviousValue(d.C2M))
                {
                    PreloadHalfOfS2M(m, d.S2M);
                }

                break;
            case ViewId.BOLTS:
                m.CurrentNumpadInput = d.NumberOfBolts.ToString(CultureInfo.InvariantCulture);
                break;
            case ViewId.MOTOR_DIAMETER:
                TryUsePreviousValue(d.MachineDiameter);
                break;
        }
    }
}
