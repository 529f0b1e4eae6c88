using Platform;

namespace Simulation;

/// <summary>The technician's steps in the machine and work-order list: open it, sync, open a work order, set one done.</summary>
public sealed partial class Technician
{
    public const string MachineListPanel = "/MachineListCanvas/MachineListPanel";
    public const string MachineListView = MachineListPanel + "/ListView";
    public const string MachineListRows = MachineListView + "/Content";
    public const string MachineListStatus = MachineListPanel + "/ListStatus";

    /// <summary>Taps the start screen's machine list button (plain or guided) and waits until the list shows, filled; false when neither button is shown.</summary>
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

        return WaitUntil(() => Sees(MachineListPanel + "/SyncButton")) && WaitUntilListed();
    }

    /// <summary>Waits for the list's worker (see <see cref="WaitForServer"/>) until the list no longer says it fills.</summary>
    public bool WaitUntilListed(double seconds = 30)
    {
        Runtime.Step();
        return WaitForServer(() => !SeesListFilling, seconds);
    }

    private bool SeesListFilling => ObjectExists(MachineListStatus) && Sees(MachineListStatus);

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

    /// <summary>Taps sync and waits for the server until <paramref name="until"/> holds, the wait spinner is gone and the list has filled.</summary>
    public bool SyncMachineList(Func<bool> until, double seconds = 60)
    {
        ArgumentNullException.ThrowIfNull(until);
        Tap(MachineListPanel + "/SyncButton");
        Runtime.Step();
        var done = WaitForServer(() => until() && !Sees(MachineListPanel + "/WaitSpinner") && !SeesListFilling, seconds);
        Wait(0.5);
        Done("machine list synced");
        return done;
    }

    /// <summary>The machine names the list shows, top to bottom, scrolling through it from its top; the list is left at its top.</summary>
    public IReadOnlyList<string> MachineListNames()
    {
        var names = new List<string>();
        var seen = new HashSet<SceneObject>();
        ScrollMachineList(1f);
        while (true)
        {
            foreach (var row in RowsInView())
            {
                if (seen.Add(row))
                {
                    names.Add(RowName(row));
                }
            }

            if (!ScrollMachineListDown())
            {
                break;
            }
        }

        ScrollMachineList(1f);
        return names;
    }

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

    /// <summary>Taps the row of <paramref name="machineName"/>, then its "Done" button, and waits until the list has filled again; false when the button was not offered.</summary>
    public bool SetWorkOrderDone(string machineName)
    {
        if (!SelectMachineRow(machineName) || MachineRow(machineName) is not { } row)
        {
            return false;
        }

        var done = row.Transform.Find("Face/SetDoneButton")?.SceneObject;
        if (done is null || !WaitUntil(() => done.ActiveInHierarchy, 2))
        {
            return false;
        }

        Done("work order row");
        Ui.Tap(done);
        Runtime.Step();
        Wait(0.5);
        return WaitUntilListed();
    }

    /// <summary>Scrolls the list (1 its top, 0 its bottom) with a finger.</summary>
    public void ScrollMachineList(float position)
    {
        Ui.Scroll(MachineListView, position);
        Runtime.Step();
    }

    /// <summary>
    /// Scrolls the list from its top, a screenful less a row at a time, until the row of
    /// <paramref name="machineName"/> lies wholly in view, and taps it where a finger sees it; false when no row shows the name or the tap reached nothing.
    /// </summary>
    public bool SelectMachineRow(string machineName)
    {
        if (MachineRow(machineName) is not { } row)
        {
            return false;
        }

        // Where the finger sees the row: the middle of its shown face.
        if (Ui.TapPlaceOf(row.Transform.Find("Face")?.SceneObject ?? row) is null)
        {
            return false;
        }

        Runtime.Step();
        Wait(0.5);
        return true;
    }

    /// <summary>The row of <paramref name="machineName"/> scrolled wholly into view, or none.</summary>
    private SceneObject? MachineRow(string machineName)
    {
        if (RowsInView().FirstOrDefault(o => RowName(o) == machineName) is { } shown)
        {
            return shown;
        }

        ScrollMachineList(1f);
        do
        {
            if (RowsInView().FirstOrDefault(o => RowName(o) == machineName) is { } row)
            {
                return row;
            }
        }
        while (ScrollMachineListDown());

        return null;
    }

    // One screenful less a collapsed row further down; false at the bottom.
    private bool ScrollMachineListDown()
    {
        var scroll = Platform.Testing.UiDriver.Find(MachineListView).GetComponent<ScrollRect>();
        var content = Platform.Testing.UiDriver.Find(MachineListRows).GetComponent<RectTransform>();
        if (scroll is null || content is null)
        {
            return false;
        }

        var view = UiLayout.RectOf(scroll.SceneObject).height;
        var extent = content.GetScreenRect().height - view;
        var position = scroll.NormalizedPosition.y;
        if (extent <= 0f || position <= 0f)
        {
            return false;
        }

        var step = view * 5f / 6f;
        ScrollMachineList(MathF.Max(0f, position - (step / extent)));
        return true;
    }

    private static string RowName(SceneObject row) =>
        row.Transform.Find("Face/MachineName")?.SceneObject.GetComponent<Text>()?.Value ?? string.Empty;

    // The rows a finger reaches now: shown with their widgets and wholly inside the viewport, top to bottom.
    private static List<SceneObject> RowsInView()
    {
        var view = UiLayout.RectOf(Platform.Testing.UiDriver.Find(MachineListView));
        return [.. Platform.Testing.UiDriver.Find(MachineListRows).Transform.Children
            .Select(t => t.SceneObject)
            .Where(o => !o.IsDestroyed && o.ActiveInHierarchy && o.Transform.Find("Face") is not null)
            .Where(o => UiLayout.RectOf(o) is var r && r.yMin >= view.yMin - 0.5f && r.yMax <= view.yMax + 0.5f)
            .OrderByDescending(o => UiLayout.RectOf(o).yMax)];
    }
}
