using Platform;

namespace ShaftAlignment;

/// <summary>
/// Keeps the popup overlay above the screens: once the whole scene is built it moves its object
/// behind every other root, so the screen capture paints the dimmer and the popups last.
/// </summary>
public class PopupLayer : Component
{
    protected override void OnCreate() => Transform.SetAsLastSibling();
}
