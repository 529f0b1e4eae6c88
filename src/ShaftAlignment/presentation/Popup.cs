using Platform;

namespace ShaftAlignment;

/// <summary>
/// The common base of the dialogs on the popup stack (<see cref="AppModel.StackedPopups"/>). A popup
/// is opened by writing its state in the model; it follows the state's event with
/// <see cref="ShowOrHide"/> (or its own rule). Showing puts it on the stack once and shows the shared
/// screen dimmer; hiding takes it off, and the dimmer goes when the stack is empty.
/// </summary>
public class Popup : Component
{
    /// <summary>The popup's panel, shown and hidden.</summary>
    public Transform? PopupComponent { get; set; }

    /// <summary>Created empty; nothing fills or reads it.</summary>
    public List<SceneObject> disabledButtons { get; set; } = [];

    /// <summary>The dimming layer behind popups, shared by all of them.</summary>
    public SceneObject? ScreenDimmer { get; set; }

    /// <summary>The model of the running application; none before a context exists.</summary>
    protected static AppModel? Model => Context.GetModel();

    /// <summary>True while the popup is on the stack.</summary>
    public bool IsShown => Model?.StackedPopups.Contains(this) ?? false;

    /// <summary>
    /// Puts the popup on top of the stack and shows its panel and the dimmer, then runs
    /// <see cref="OnShow"/>. A popup already on the stack is left as it is. True in both cases.
    /// </summary>
    public bool Show()
    {
        if (Model is not { } model)
        {
            Log.Warning($"The popup {Name} cannot be shown: there is no application model.");
            return false;
        }

        var stack = model.StackedPopups;
        if (stack.Contains(this))
        {
            return true;
        }

        stack.Add(this);
        PopupComponent?.SceneObject.SetActive(true);
        ScreenDimmer?.SetActive(true);
        model.StackedPopups = stack;
        OnShow();
        return true;
    }

    /// <summary>
    /// Takes the popup off the stack and hides its panel; the dimmer goes when no popup is left,
    /// whether or not this one was shown. Always false.
    /// </summary>
    public bool Hide()
    {
        if (Model is not { } model)
        {
            return false;
        }

        var stack = model.StackedPopups;
        if (stack.Remove(this))
        {
            PopupComponent?.SceneObject.SetActive(false);
            model.StackedPopups = stack;
        }

        if (stack.Count == 0)
        {
            ScreenDimmer?.SetActive(false);
        }

        return false;
    }

    /// <summary>Follows a state: shown for <c>ACTIVE</c> (true), hidden for anything else (false).</summary>
    public bool ShowOrHide(AppModel.PopupState state)
    {
        if (state == AppModel.PopupState.ACTIVE)
        {
            return Show();
        }

        return Hide();
    }

    /// <summary>Runs each time the popup goes on the stack.</summary>
    public virtual void OnShow()
    {
    }
}
