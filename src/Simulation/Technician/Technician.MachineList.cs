using Platform;

namespace Simulation;

/// <summary>The technician's steps in the machine and work-order list: open it, sync, open a work order, set one done.</summary>
public sealed partial class Technician
{
    public const string MachineListPanel = "/MachineListCanvas/MachineListPanel";
    public const string MachineListRows = MachineListPanel + "/ListView/Content";

    /// <summary>Taps the start screen's machine list button (plain or guided) and waits until the list shows; false when neither button is shown.</summary>
    public bool OpenMachineList()
    {
        var guided = ReviewPanel + "/GuidedMachineListButton";
        var plain = ReviewPanel + "/MachineListButton";
        if (Sees(guided))
        {
            Tap(guided);
        }
        else if (Sees(plain))
        {
            Tap(plain);
        }
        else
        {
            return false;
        }

        return WaitUntil(() => Sees(MachineListPanel + "/SyncButton"));
    }

    /// <summary>
    /// From the review back to the start screen with its "Start screen" button, where the machine
    /// list is offered; false when the review shows no such button or the start screen did not come.
    /// </summary>
    public bool ReturnToStartScreen()
    {
        var start = ReviewPanel + "/StartScreenButton";
        if (!Sees(start))
        {
            return false;
        }

        Tap(start);
        var shown = WaitUntil(() => Sees(ReviewPanel + "/MachineListButton") || Sees(ReviewPanel + "/GuidedMachineListButton"), 5);
        Done("start screen");
        return shown;
    }

    /// <summary>Taps sync and waits (paced for the server) until <paramref name="until"/> holds and the wait spinner is gone.</summary>
    public bool SyncMachineList(Func<bool> until, double seconds = 60)
    {
        ArgumentNullException.ThrowIfNull(until);
        Tap(MachineListPanel + "/SyncButton");
        Runtime.Step();
        var done = WaitForServer(() => until() && !Sees(MachineListPanel + "/WaitSpinner"), seconds);
        Wait(0.5);
        Done("machine list synced");
        return done;
    }

    /// <summary>The machine names the list shows, top to bottom.</summary>
    public IReadOnlyList<string> MachineListNames() =>
        [.. MachineRowObjects().Select(o => o.Transform.Find("MachineName")?.SceneObject.GetComponent<Text>()?.Value ?? string.Empty)];

    /// <summary>Taps the row of <paramref name="machineName"/>, then confirm; true when the list closed.</summary>
    public bool OpenWorkOrder(string machineName)
    {
        if (!SelectMachineRow(machineName))
        {
            return false;
        }

        var confirm = MachineListPanel + "/ConfirmButton";
        if (!WaitUntil(() => Ui.CanTap(confirm), 2))
        {
            return false;
        }

        Done("work order selected");
        Tap(confirm);
        return WaitUntil(() => !Sees(MachineListPanel));
    }

    /// <summary>Taps the row of <paramref name="machineName"/>, then its "Done" button; false when the button was not offered.</summary>
    public bool SetWorkOrderDone(string machineName)
    {
        if (!SelectMachineRow(machineName) || MachineRow(machineName) is not { } row)
        {
            return false;
        }

        var done = row.Transform.Find("SetDoneButton")?.SceneObject;
        if (done is null || !WaitUntil(() => done.ActiveInHierarchy, 2))
        {
            return false;
        }

        Done("work order row");
        Ui.Tap(done);
        Runtime.Step();
        Wait(0.5);
        return true;
    }

    private bool SelectMachineRow(string machineName)
    {
        if (MachineRow(machineName) is not { } row)
        {
            return false;
        }

        Ui.Tap(row);
        Runtime.Step();
        Wait(0.5);
        return true;
    }

    private SceneObject? MachineRow(string machineName) =>
        MachineRowObjects().FirstOrDefault(o => o.Transform.Find("MachineName")?.SceneObject.GetComponent<Text>()?.Value == machineName);

    private static List<SceneObject> MachineRowObjects() =>
        Platform.Testing.UiDriver.Find(MachineListRows).Transform.Children
            .Select(t => t.SceneObject)
            .Where(o => !o.IsDestroyed && o.ActiveInHierarchy)
            .ToList();
}
