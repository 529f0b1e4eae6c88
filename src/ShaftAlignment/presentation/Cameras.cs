using Platform;

namespace ShaftAlignment;

/// <summary>The camera rig of the 3D view.</summary>
public class Cameras : Component
{
}
