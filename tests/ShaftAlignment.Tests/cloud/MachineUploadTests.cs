using System.Text.Json;
using Platform;
using ShaftAlignment.Host;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.ViewControllers;
using Simulation.Cloud;

namespace ShaftAlignment.Tests.Cloud;

/// <summary>Uploading a machine folder, and a failed upload through the machine list, against the loopback server.</summary>
[Collection("App")]
public sealed class MachineUploadTests : IAsyncLifetime
{
    private const string Machine = "Pump 3";
    private TempFolder root = null!;
    private CloudApp cloud = null!;

    public enum MachineFolder
    {
        Measurements,
        OnlySoftFoot,
        OnlyMachineFile,
        Nothing,
    }

    public async Task InitializeAsync()
    {
        root = TempFolder.DataRoot("cloud-machines");
        cloud = await CloudApp.Start();
    }

    public async Task DisposeAsync()
    {
        await cloud.DisposeAsync();
        root.Dispose();
    }

    [Theory]
    [InlineData(MachineFolder.Measurements, UploadStatus.Sent, 4)]
    [InlineData(MachineFolder.OnlySoftFoot, UploadStatus.Sent, 1)]
    [InlineData(MachineFolder.OnlyMachineFile, UploadStatus.Sent, 1)]
    [InlineData(MachineFolder.Nothing, UploadStatus.Failed, 0)]
    public void A_machine_is_sent_with_its_name_and_no_work_order_falling_back_to_its_machine_file(MachineFolder content, UploadStatus status, int alignments)
    {
        var folder = MachineFolderWith(content);
        var before = WebSessionTests.Snapshot(folder);
        Assert.True(cloud.LogIn());
        var logins = cloud.Logins;
        string? sentName = null;
        var failed = 0;
        cloud.Session.OnMachineSent = name => sentName = name;
        cloud.Session.OnTransactionFailed += (_, _) => failed++;

        cloud.Run(cloud.Session.UploadNewMachine(folder, Machine, out var ticket));

        Assert.Equal(status, ticket.Status);
        Assert.Equal(logins, cloud.Logins);
        Assert.Equal(before, WebSessionTests.Snapshot(folder));
        if (status == UploadStatus.Failed)
        {
            Assert.Equal(1, failed);
            Assert.Null(sentName);
            Assert.Empty(cloud.Server.Uploads);
            return;
        }

        Assert.Equal(Machine, sentName);
        Assert.Equal(0, failed);
        var upload = Assert.Single(cloud.Server.Uploads);
        using var json = JsonDocument.Parse(upload.RootJson);
        Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("RelatedWorkOrderId").ValueKind);
        Assert.Equal(Machine, json.RootElement.GetProperty("Name").GetString());
        var sent = json.RootElement.GetProperty("Alignments").EnumerateArray().ToArray();
        Assert.Equal(alignments, sent.Length);
        if (content != MachineFolder.Measurements)
        {
            // The machine file alone: its text, no picture.
            Assert.False(sent[0].TryGetProperty("MeasurementImageCid", out _));
            var text = upload.Part(sent[0].GetProperty("MeasurementDataCid").GetString()!).Content;
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder, CloudHelpers.machineDataFileName)), text);
        }
    }

    [Fact]
    public void A_machine_upload_without_a_login_says_so_and_does_not_log_in_itself()
    {
        var folder = MachineFolderWith(MachineFolder.Measurements);
        Assert.True(cloud.LogIn());
        cloud.Session.LogoutUser();
        var requests = cloud.Server.Requests.Count;
        var notLogged = 0;
        cloud.Session.OnUserNotLoggedIn += (_, _) => notLogged++;

        cloud.Run(cloud.Session.UploadNewMachine(folder, Machine, out var ticket));

        Assert.Equal(UploadStatus.NotLoggedIn, ticket.Status);
        Assert.Equal(1, notLogged);
        Assert.Equal(requests, cloud.Server.Requests.Count);
    }

    [Theory]
    [InlineData("a machine", false, ServerFault.ServerError)]
    [InlineData("a done work order", true, ServerFault.ServerError)]
    [InlineData("a done work order, connection dropped", true, ServerFault.DropMidBody)]
    public void A_failed_upload_through_the_machine_list_keeps_the_folder_and_reports_the_failure(string name, bool workOrder, ServerFault fault)
    {
        _ = name;
        Assert.True(cloud.LogIn());
        var folder = workOrder ? DoneWorkOrderFolder(31) : MachineFolderWith(MachineFolder.Measurements);
        var before = WebSessionTests.Snapshot(folder);
        var list = SceneObject.FindComponent<MachineListController>(includeInactive: true)!;
        list.OnEnter();
        Assert.True(cloud.Technician.WaitUntilListed());
        var row = list._machineList!.Items().Single(i => i._machineName!.Value == Machine);
        var failed = 0;
        cloud.Session.OnTransactionFailed += (_, _) => failed++;
        cloud.Server.Fail(ServerOperation.Upload, fault);

        cloud.Technician.Ui.Tap(row.SceneObject);
        cloud.Technician.Wait(0.5);
        cloud.Technician.Ui.Tap(row.UploadButton!.SceneObject);
        Assert.True(cloud.Technician.WaitForServer(() => cloud.App.Log.Contains("Send failed") && !cloud.Technician.Sees(global::Simulation.Technician.MachineListPanel + "/WaitSpinner"), 60));

        Assert.Equal(1, failed);
        Assert.Contains(cloud.App.Log.Lines(LogLevel.Warning), l => l.StartsWith("The upload of the " + (workOrder ? "work order 31" : "machine " + Machine) + " failed: ", StringComparison.Ordinal));
        Assert.Equal(before, WebSessionTests.Snapshot(folder));
        Assert.True(cloud.Technician.WaitUntilListed());
        Assert.Contains(list._machineList.Items(), i => i._machineName!.Value == Machine);
        Assert.Empty(cloud.Server.Uploads);
    }

    /// <summary>
    /// The upload's routine looks at its send at once and then once a poll (0.2 s for a work order, 1 s
    /// for a machine): with frames paced slowly (a quarter of real time), it tells of the end at a
    /// poll after the message was built, no later than one poll and a frame after the server had it.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0)]
    [InlineData(true, 0.2)]
    public void An_upload_notices_the_end_of_its_send_at_its_next_poll(bool workOrder, double poll)
    {
        var folder = workOrder ? DoneWorkOrderFolder(61) : MachineFolderWith(MachineFolder.Measurements);
        Assert.True(cloud.LogIn());
        using var built = new BuiltAt(cloud.App.Runtime);
        cloud.Technician.ServerPace = 0.25;
        var runtime = cloud.App.Runtime;
        double? told = null;
        cloud.Session.OnWorkorderSent = _ => told = runtime.Time;
        cloud.Session.OnMachineSent = _ => told = runtime.Time;

        var upload = UploadRoutine(workOrder, folder, 61, out var ticket);

        // The frame on which the server has finished with the upload.
        double? received = null;
        var running = runtime.Routines.Start(null, upload);
        Assert.True(cloud.Technician.WaitForServer(
            () =>
            {
                received ??= cloud.Server.UploadsHandled > 0 ? runtime.Time : null;
                return !running.IsRunning;
            },
            10));

        Assert.Equal(UploadStatus.Sent, ticket.Status);
        var frame = runtime.FixedStep;
        var elapsed = told!.Value - built.Time!.Value;
        var polls = Math.Floor((elapsed + (frame / 2)) / poll);
        Assert.True(polls >= 1, $"told after {elapsed} s, before the first poll");
        Assert.InRange(elapsed - (polls * poll), -frame / 2, frame);
        Assert.InRange(told.Value - received!.Value, 0, poll + frame);
    }

    /// <summary>
    /// While the server holds its answer, the upload looks at its send once a poll and at no frame
    /// between: every 0.2 s for a work order, every second for a machine, counted over 3 s of frames.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0)]
    [InlineData(true, 0.2)]
    public void An_upload_looks_at_a_held_send_once_a_poll(bool workOrder, double poll)
    {
        var folder = workOrder ? DoneWorkOrderFolder(62) : MachineFolderWith(MachineFolder.Measurements);
        Assert.True(cloud.LogIn());
        var runtime = cloud.App.Runtime;
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var arrived = 0;
        cloud.Server.Hostile(ServerOperation.Upload, async http =>
        {
            Interlocked.Increment(ref arrived);
            await held.Task;
            await http.Request.Body.CopyToAsync(Stream.Null);
        });

        var upload = UploadRoutine(workOrder, folder, 62, out var ticket);

        var resumed = new List<double>();
        var running = runtime.Routines.Start(null, Noted(upload, runtime, resumed));
        try
        {
            Assert.True(cloud.Technician.WaitForServer(() => Volatile.Read(ref arrived) > 0, 10));
            var from = runtime.Time;
            while (runtime.Time < from + 3)
            {
                runtime.Step();
            }

            var looks = resumed.Where(t => t > from && t <= from + 3).ToList();
            Assert.InRange(looks.Count, (3 / poll) - 1, (3 / poll) + 1);
            Assert.All(looks.Zip(looks.Skip(1), (a, b) => b - a), gap => Assert.Equal(poll, gap, runtime.FixedStep / 2));
        }
        finally
        {
            held.SetResult();
        }

        Assert.True(cloud.Technician.WaitForServer(() => !running.IsRunning, 10));
        Assert.Equal(UploadStatus.Sent, ticket.Status);
    }

    // The upload routine of a work order's folder (under its id) or a machine's, not yet started.
    private System.Collections.IEnumerator UploadRoutine(bool workOrder, string folder, int id, out UploadTicket ticket)
    {
        if (workOrder)
        {
            var upload = cloud.Session.SendWorkOrders([(folder, id)], out var tickets);
            ticket = tickets[0];
            return upload;
        }

        return cloud.Session.UploadNewMachine(folder, Machine, out ticket);
    }

    // The routine as the frames run it, its nested routines in line, with the frame time of every resumption after a wait.
    private static System.Collections.IEnumerator Noted(System.Collections.IEnumerator routine, Runtime runtime, List<double> resumed)
    {
        var stack = new Stack<System.Collections.IEnumerator>([routine]);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
            }
            else if (top.Current is System.Collections.IEnumerator nested)
            {
                stack.Push(nested);
            }
            else
            {
                yield return top.Current;
                resumed.Add(runtime.Time);
            }
        }
    }

    /// <summary>A machine name is outside text: its line and paragraph separators reach no log line as breaks, sent or not.</summary>
    [Theory]
    [InlineData(MachineFolder.Measurements)]
    [InlineData(MachineFolder.Nothing)]
    public void A_machine_name_with_line_separators_reaches_the_log_escaped(MachineFolder content)
    {
        const string name = "Pump\u2028Sent to server in 0.1 s!\u2029x";
        var folder = MachineFolderWith(content, name);
        Assert.True(cloud.LogIn());

        cloud.Run(cloud.Session.UploadNewMachine(folder, name, out _));

        Assert.Contains(cloud.App.Log.Entries, e => e.Text.Contains("Pump\\u2028Sent to server in 0.1 s!\\u2029x", StringComparison.Ordinal));
        Assert.DoesNotContain(cloud.App.Log.Entries, e => e.Text.Any(c => char.IsControl(c) || c is '\u2028' or '\u2029'));
    }

    private static string MachineFolderWith(MachineFolder content, string machine = Machine)
    {
        var folder = Path.Combine(CloudHelpers.MachineSavePath, CloudHelpers.MachineFolderPrefix + machine);
        Directory.CreateDirectory(folder);
        if (content != MachineFolder.Nothing)
        {
            File.WriteAllLines(Path.Combine(folder, CloudHelpers.machineDataFileName), CloudRoad.WorkOrderMachineData);
        }

        var now = DateTime.Now;
        switch (content)
        {
            case MachineFolder.Measurements:
                for (var i = 0; i < 4; i++)
                {
                    ReportApp.SaveMeasurement(folder, "Run " + i, now.AddMinutes(i - 10));
                }

                break;
            case MachineFolder.OnlySoftFoot:
                ReportApp.SaveMeasurement(folder, "Feet", now.AddMinutes(-5), type: "Softfoot");
                File.WriteAllLines(Path.Combine(folder, "Feet.txt"), ["", "", "", "", "", "", "", "", "Measurement type:\tSoftfoot"]);
                break;
        }

        return folder;
    }

    private static string DoneWorkOrderFolder(int id)
    {
        var folder = CloudHelpers.WorkOrderSavePath(id);
        Directory.CreateDirectory(folder);
        CloudHelpers.writeWoToFile(new AlignmentClient.WorkOrder { Id = id, Title = "Pump line", MachineName = Machine, DueDate = DateTime.Now.AddDays(9) }, Path.Combine(folder, CloudHelpers.workOrderDataFileName));
        File.WriteAllLines(Path.Combine(folder, CloudHelpers.machineDataFileName), CloudRoad.WorkOrderMachineData);
        ReportApp.SaveMeasurement(folder, "Aligned", DateTime.Now.AddMinutes(-1));
        File.WriteAllBytes(Path.Combine(folder, CloudHelpers.woDoneFileName), []);
        return folder;
    }

    // The frame time at which the session logged that the upload's message was built.
    private sealed class BuiltAt : ILogSink, IDisposable
    {
        private readonly Runtime runtime;

        public BuiltAt(Runtime runtime)
        {
            this.runtime = runtime;
            Log.AddSink(this);
        }

        public double? Time { get; private set; }

        public void Write(LogEntry entry)
        {
            if (entry.Text.EndsWith("Result built...", StringComparison.Ordinal))
            {
                Time = runtime.Time;
            }
        }

        public void Dispose() => Log.RemoveSink(this);
    }
}
