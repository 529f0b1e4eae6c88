using Platform;

namespace ShaftAlignment;

/// <summary>
/// Marks one camera station of the 3D scene. Perspectives are compared by identity; messages name
/// them by their object's name.
/// </summary>
public class Perspective : Component
{
    /// <summary>The point the camera looks at while at this station; none for a station made in code.</summary>
    public Transform? CameraTarget { get; set; }
}
