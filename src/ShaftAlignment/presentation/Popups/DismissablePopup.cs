namespace ShaftAlignment.Popups;

/// <summary>
/// A popup with a close button (<see cref="Dismiss"/>: hides it, its state stays) and, in the kinds
/// that override <see cref="OnDismissed"/>, a button that asks not to see it again.
/// </summary>
public class DismissablePopup : Popup
{
    /// <summary>The button that asks not to see the popup again; nothing here.</summary>
    public virtual void OnDismissed()
    {
    }

    /// <summary>Hides the popup and leaves its state unchanged.</summary>
    public bool Dismiss() => Hide();
}
