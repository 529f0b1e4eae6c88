using Platform;

namespace ShaftAlignment;

/// <summary>Marks the camera target of a view: its transform is the point looked at.</summary>
public class CameraTarget : Component
{
    /// <summary>The object at the view's camera station.</summary>
    public SceneObject? CameraPosition { get; set; }
}
