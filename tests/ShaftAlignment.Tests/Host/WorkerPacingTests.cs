using Platform;
using ShaftAlignment.Host;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.Tests.Records;
using Simulation;
using Simulation.Cloud;

namespace ShaftAlignment.Tests.HostRoad;

/// <summary>
/// A wait for a worker runs the same frames however fast the worker is, but spends real time only
/// until its condition holds and while work still runs off the main thread; the road's technician
/// learns of that work from the application.
/// </summary>
[Collection("App")]
public sealed class WorkerPacingTests
{
    private const double Allowance = 2.0;

    // Allowance / frame step.
    private const int AllowanceFrames = 120;

    /// <summary>
    /// Rows: when the condition first holds (frames into the wait), the frames during which work
    /// is pending (pairs of first and last; none: not known), and the frames paced.
    /// </summary>
    public static TheoryData<string, int, int[]?, int> Waits => new()
    {
        { "held at once, nothing pending", 0, [], 0 },
        { "held at once, work pending to the end", 0, [1, 1000], AllowanceFrames },
        { "held at once, the work ends after 30 frames", 0, [1, 30], 30 },
        { "held after 30 frames, nothing pending", 30, [], 30 },
        { "held after 30 frames, work pending 20 frames longer", 30, [1, 50], 50 },
        { "a send starts after the sync has ended", 0, [1, 10, 60, 90], 10 + 31 },
        { "held at once, pending work not known", 0, null, AllowanceFrames },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_is_paced_until_its_condition_holds_and_while_work_is_pending_and_runs_its_whole_allowance(
        string _, int heldAfter, int[]? pending, int pacedFrames)
    {
        var runtime = Runtime.CreateVirtual();
        var paused = TimeSpan.Zero;
        var pauses = 0;
        var technician = new Technician(runtime, new MachineTrain(500, 250))
        {
            WorkerAllowance = Allowance,
            Pause = pause =>
            {
                paused += pause;
                pauses++;
            },
        };
        var start = runtime.FrameCount;
        long Into() => runtime.FrameCount - start;
        if (pending is not null)
        {
            technician.WorkPending = () => Enumerable.Range(0, pending.Length / 2).Any(i => Into() >= pending[2 * i] && Into() <= pending[(2 * i) + 1]);
        }

        Assert.True(technician.WaitForServer(() => Into() >= heldAfter));

        Assert.Equal(AllowanceFrames, Into());
        Assert.Equal(pacedFrames, pauses);
        Assert.Equal(pacedFrames * runtime.FixedStep, paused.TotalSeconds, 1e-3);
        Assert.Equal(0, technician.WorkerWaitsOverrun);
    }

    /// <summary>
    /// The report is drawn on a worker: while the writer is held, the road's wait is paced to the
    /// end of its allowance although its condition held at once; once the writer is let go, the next
    /// wait is paced until the wait picture goes and not after it.
    /// </summary>
    [Fact]
    public void The_road_paces_its_waits_while_the_report_is_written_and_no_longer()
    {
        using var app = ReportApp.Boot();
        ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run", new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Local));
        var technician = app.Technician;
        technician.ServerPace = 4;
        var pauses = 0;
        technician.Pause = pause =>
        {
            pauses++;
            Thread.Sleep(pause);
        };
        RoadScreens.Pace(technician, Path.Combine(app.Root, "screens"));
        using var busy = ScriptedWriter.Register(blockOn: "SaveDocument");
        app.OpenComposer();
        technician.TickSavedPictures();
        technician.Tap(Technician.ReportCanvas + "/MeasurementsBrowserPanel/SaveButton");
        SystemKeyboard.Current!.Text = "Held";
        SystemKeyboard.Current.PressDone();
        Assert.True(technician.WaitForServer(() => busy.Entered.IsSet, 30), "The writer never reached its save.");

        var frame = app.App.Runtime.FrameCount;
        pauses = 0;
        Assert.True(technician.WaitForServer(() => technician.Sees(Technician.ReportCanvas + "/WaitImage")));
        Assert.Equal(AllowanceFrames, app.App.Runtime.FrameCount - frame);
        Assert.Equal(AllowanceFrames, pauses);

        busy.Release();
        int? pausesWhenWritten = null;
        Assert.True(technician.WaitForServer(
            () =>
            {
                var written = !technician.Sees(Technician.ReportCanvas + "/WaitImage");
                pausesWhenWritten ??= written ? pauses : null;
                return written;
            },
            30));
        Assert.True(File.Exists(Path.Combine(ReportApp.DefaultFolder, "Held.pdf")));
        Assert.Equal(pausesWhenWritten, pauses);
    }

    /// <summary>
    /// Each request of the session (a login, a sync's fetch, an upload) counts as work under way
    /// from its start until its answer is in, also where no screen shows it.
    /// </summary>
    [Theory]
    [InlineData(ServerOperation.Login, "/UserAccess")]
    [InlineData(ServerOperation.PendingList, "/PendingWorkOrder")]
    [InlineData(ServerOperation.Upload, "/Measurement")]
    public async Task A_request_of_the_session_is_work_under_way_until_its_answer_is_in(ServerOperation operation, string path)
    {
        var cloud = await CloudApp.Start();
        using var folders = TempFolder.Make("pacing-upload");
        try
        {
            Assert.True(cloud.LogIn());
            var before = Workers.Pending;
            cloud.Server.Fail(operation, ServerFault.Slow);
            cloud.Server.SlowDelay = TimeSpan.FromMilliseconds(500);
            var ended = false;
            void End(object? sender, EventArgs e) => ended = true;
            cloud.Session.OnAllWorkordersFetched += End;
            Routine? routine = null;
            switch (operation)
            {
                case ServerOperation.Login:
                    routine = cloud.App.Runtime.Routines.Start(null, cloud.Session.LoginUser(CloudApp.User, CloudApp.Password));
                    break;
                case ServerOperation.PendingList:
                    _ = cloud.Session.GetWorkOrders();
                    break;
                default:
                    routine = cloud.App.Runtime.Routines.Start(null, cloud.Session.SendWorkOrders([(WorkOrderFolder(folders.Path), 8)], out _));
                    break;
            }

            Assert.True(cloud.Technician.WaitForServer(() => cloud.Server.Requests.Any(r => r.Path.EndsWith(path, StringComparison.Ordinal)), 20));
            Assert.True(Workers.Pending > 0, "the request the server holds is not counted");

            Assert.True(cloud.Technician.WaitForServer(() => routine is null ? ended : !routine.IsRunning, 30));
            Assert.True(cloud.Technician.WaitForServer(() => Workers.Pending <= before, 5), "the ended request still counts");
            cloud.Session.OnAllWorkordersFetched -= End;
        }
        finally
        {
            await cloud.DisposeAsync();
        }
    }

    // A work-order folder with one measured run.
    private static string WorkOrderFolder(string root)
    {
        var folder = Directory.CreateDirectory(Path.Combine(root, "WOdir8")).FullName;
        File.WriteAllText(Path.Combine(folder, "Run 1.txt"), "Machine name:\tPump\nRun:\t1\n");
        File.WriteAllBytes(Path.Combine(folder, "Run 1.png"), new byte[5000]);
        File.WriteAllText(Path.Combine(folder, "work.order"), "WOdir8\n");
        return folder;
    }
}
