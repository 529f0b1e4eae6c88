using Platform;

namespace ShaftAlignment;

/// <summary>The common base of the dialogs on the popup stack (<see cref="AppModel.StackedPopups"/>).</summary>
public class Popup : Component
{
    /// <summary>The popup's panel, shown and hidden.</summary>
    public Transform? PopupComponent { get; set; }

    /// <summary>Created empty; nothing fills or reads it.</summary>
    public List<SceneObject> disabledButtons { get; set; } = [];

    /// <summary>The dimming layer behind popups, shared by all of them.</summary>
    public SceneObject? ScreenDimmer { get; set; }

    public virtual void OnShow()
    {
    }
}
