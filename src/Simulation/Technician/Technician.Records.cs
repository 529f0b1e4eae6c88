using Platform;

namespace Simulation;

/// <summary>The technician saves the result: taps save, types the name on the on-screen keyboard, confirms.</summary>
public sealed partial class Technician
{
    /// <summary>The panel shown while the result's picture is taken.</summary>
    public const string SaveImagePanelPath = "/RecordsCanvas/SaveManager/SaveImagePanel";

    /// <summary>The line that says why a save failed.</summary>
    public const string SaveErrorPath = "/RecordsCanvas/SaveManager/SaveError";

    /// <summary>The step taken while the saved picture's panel is shown, before its picture is captured.</summary>
    public const string ResultPictureStep = "result picture";

    /// <summary>
    /// Taps <paramref name="saveButton"/> (a path: the result screen's save button, or a stand-in that starts the save the same way), clears the keyboard's proposal, types <paramref name="name"/>
    /// and confirms, then waits for the picture panel to come and go. True when the screen shows no
    /// save error afterwards.
    /// </summary>
    public bool SaveResult(string name, string saveButton)
    {
        ArgumentNullException.ThrowIfNull(name);
        Tap(saveButton);
        if (!WaitUntil(() => SystemKeyboard.Current is not null))
        {
            return false;
        }

        var keyboard = SystemKeyboard.Current!;
        keyboard.TypeText(new string('\b', keyboard.Text.Length));
        keyboard.TypeText(name);
        keyboard.PressDone();
        Runtime.Step();
        if (WaitUntil(() => Sees(SaveImagePanelPath), 1.0))
        {
            Done(ResultPictureStep);
        }

        WaitUntil(() => !Sees(SaveImagePanelPath), 15.0);
        Runtime.Step();
        Done("saved " + name);
        return !Sees(SaveErrorPath);
    }

    /// <summary>Taps save and backs out of the keyboard.</summary>
    public void CancelSave(string saveButton)
    {
        Tap(saveButton);
        if (WaitUntil(() => SystemKeyboard.Current is not null))
        {
            SystemKeyboard.Current!.PressCancel();
        }

        Runtime.Step(2);
    }
}
