namespace ShaftAlignment;

/// <summary>
/// A scene in which the technician aligns the machine live. With the inclinometers off no angle
/// is busy there (<see cref="BusyAngleCalculator.isBusyAngle"/>).
/// </summary>
public interface ILiveAlignmentScene
{
}
