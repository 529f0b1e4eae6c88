/*
 * Checks the cloud session from login to upload by running the app against a work-order server
 * that the tests can tell to fail. A fresh app, server and temporary folder are made for each
 * test, since xUnit builds a new instance and awaits InitializeAsync first. Tests act either
 * through the login popup (cloud.LogIn) or by running the session's routines directly, with frames
 * stepped until the routine or the server is done. Faults, delays and handlers have to be set
 * before the action they concern. Results are then read from several sides: the session, the
 * popups, the log, the plain store, the credential store and what the server received.
 */
using System.Text.Json;
using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation.Cloud;

namespace ShaftAlignment.Tests.Cloud;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. These tests need that, because they use
/// process-wide state such as Network.Reachability and the scene searched by
/// SceneObject.FindComponent.
/// </summary>
[Collection("App")]
public sealed class WebSessionTests : IAsyncLifetime
{
    /// <summary>
    /// The order matters: the batch test expects callbacks and uploads as 31, 32, 33, and gives a
    /// report only to 32.
    /// </summary>
    private static readonly int[] DoneIds = [31, 32, 33];
    /// <summary>
    /// Filled by InitializeAsync before a test body runs, hence the null-forgiving start value.
    /// </summary>
    private CloudApp cloud = null!;
    private TempFolder folders = null!;

    public async Task InitializeAsync()
    {
        cloud = await CloudApp.Start();
        folders = TempFolder.Make("cloud-folders");
    }

    /// <summary>
    /// The app and its server stop first, so the work-order folders are still there while anything
    /// of them is running.
    /// </summary>
    public async Task DisposeAsync()
    {
        await cloud.DisposeAsync();
        folders.Dispose();
    }

    [Fact]
    public void A_login_through_the_popup_is_remembered_for_its_server_only_in_protected_storage()
    {
        Assert.True(cloud.LogIn());

        Assert.True(cloud.Session.IsUserLogged());
        Assert.Equal(CloudApp.User, cloud.Session.GetUserName());
        Assert.Equal(AppModel.PopupState.INACTIVE, cloud.Model.CloudLoginPopup);
        // Compared with ACTIVE rather than INACTIVE, so a popup that was not opened in this run
        // passes whatever its other state.
        Assert.NotEqual(AppModel.PopupState.ACTIVE, cloud.Model.WrongCredentialsPopup);
        // The address, with its scheme put in front, goes to the ordinary store. The user's record
        // must be absent there and present only in the credential store.
        Assert.Equal("http://" + cloud.ServerField, cloud.App.Store.GetString(WebManager.CloudUrlKey, string.Empty));
        Assert.False(cloud.App.Store.HasKey(RememberedUser.RecordName));
        Assert.True(cloud.CredentialStore.TryGet(RememberedUser.RecordName, out var record));
        using var json = JsonDocument.Parse(record);
        // The record names the server it belongs to, in the form RememberedUser.Origin gives; this
        // is what ties the password to one server.
        Assert.Equal(RememberedUser.Origin(cloud.Server.BaseAddress), json.RootElement.GetProperty("Server").GetString());
        Assert.True(json.RootElement.GetProperty("IsLogged").GetBoolean());
        Assert.Equal(string.Empty, cloud.Technician.Read(global::Simulation.Technician.CloudLoginPanel + "/PasswordField/Text"));
    }

    [Fact]
    public void A_wrong_password_opens_the_error_popup_and_keeps_the_good_record()
    {
        Assert.True(cloud.LogIn());
        // Taken before the wrong attempt, so the comparison at the end shows that a refused login
        // neither removes nor rewrites the record.
        cloud.CredentialStore.TryGet(RememberedUser.RecordName, out var good);

        Assert.False(cloud.LogIn("wrong"));

        Assert.Equal(AppModel.PopupState.ACTIVE, cloud.Model.WrongCredentialsPopup);
        // Not being logged in and having a remembered record are separate states: here the first
        // is false while the second still holds.
        Assert.False(cloud.Session.IsUserLogged());
        Assert.True(cloud.CredentialStore.TryGet(RememberedUser.RecordName, out var after));
        Assert.Equal(good, after);
    }

    [Fact]
    public void A_server_that_never_answers_ends_the_login_after_five_seconds_and_the_popup_after_six()
    {
        cloud.Server.Fail(ServerOperation.Login, ServerFault.Stall);
        // The popup is set active by hand before the clock is read, so the measured span covers
        // only the login attempt.
        cloud.Model.CloudLoginPopup = AppModel.PopupState.ACTIVE;
        var start = cloud.App.Runtime.Time;

        Assert.False(cloud.LogIn());

        // This is frame time, not wall-clock time. The range covers the popup's end near six
        // seconds; the five-second limit of the login inside it is measured by the test that
        // starts LoginUser directly.
        Assert.InRange(cloud.App.Runtime.Time - start, 5.9, 6.5);
        Assert.Equal(AppModel.PopupState.ACTIVE, cloud.Model.WrongCredentialsPopup);
        Assert.True(cloud.App.Log.Contains($"App user [{CloudApp.User}] is login attempt successful ? False"));
        Assert.False(cloud.CredentialStore.TryGet(RememberedUser.RecordName, out _));
    }

    /// <summary>
    /// A login answered at once is taken the frame it comes (frames paced at a quarter of real time):
    /// the upload and the sync that log in first do not wait a second for it.
    /// </summary>
    [Fact]
    public void The_sessions_login_ends_within_a_few_frames_of_a_quick_answer()
    {
        // No address is typed in this test, so the session has to be pointed at the test server
        // before its login starts.
        SceneObject.FindComponent<WebManager>()!.UpdateCloudUrl("http://" + cloud.ServerField);
        // At a quarter of real time, the 0.5 s of frame time allowed below gives the server about
        // 2 s of real time to answer, so a slow machine does not easily fail the test.
        cloud.Technician.ServerPace = 0.25;
        var login = cloud.App.Runtime.Routines.Start(null, cloud.Session.LoginUser(CloudApp.User, CloudApp.Password));
        var start = cloud.App.Runtime.Time;

        Assert.True(cloud.Technician.WaitForServer(() => !login.IsRunning, 10));

        Assert.True(cloud.Session.IsUserLogged());
        // The bound lies well under one second, so a login that looked for its answer only once a
        // second would fail here.
        Assert.InRange(cloud.App.Runtime.Time - start, 0, 0.5);
    }

    /// <summary>The session's own login, without the popup, gives up 5 s after its start on a server that never answers.</summary>
    [Fact]
    public void The_sessions_login_ends_five_seconds_after_its_start_on_a_server_that_never_answers()
    {
        cloud.Server.Fail(ServerOperation.Login, ServerFault.Stall);
        SceneObject.FindComponent<WebManager>()!.UpdateCloudUrl("http://" + cloud.ServerField);
        var login = cloud.App.Runtime.Routines.Start(null, cloud.Session.LoginUser(CloudApp.User, CloudApp.Password));
        var start = cloud.App.Runtime.Time;

        Assert.True(cloud.Technician.WaitForServer(() => !login.IsRunning, 10));

        // The narrow range tells this limit from the popup's: a login ending at six seconds, as
        // the popup does, would fail.
        Assert.InRange(cloud.App.Runtime.Time - start, 4.99, 5.05);
        Assert.False(cloud.Session.IsUserLogged());
    }

    /// <summary>
    /// Every popup login makes a new session; the one it replaces gives its HTTP client up, at once
    /// when idle, else once its upload has ended (the upload itself goes through).
    /// </summary>
    [Fact]
    public void A_replaced_session_disposes_its_client_once_its_upload_has_ended()
    {
        Assert.True(cloud.LogIn());
        // The client must be taken before the next login, because cloud.Session then returns the
        // new session.
        var first = (AlignmentClient.Client)cloud.Session.CloudClient;
        Assert.True(cloud.LogIn());
        // The first session had no upload running, so its client is already disposed when the
        // second login returns.
        Assert.True(first.IsDisposed);

        var uploading = cloud.Session;
        var client = (AlignmentClient.Client)uploading.CloudClient;
        // Slow reading stretches the upload, so that it is still running when the session is
        // replaced below.
        cloud.Server.SlowReadInterval = TimeSpan.FromMilliseconds(50);
        cloud.Server.Fail(ServerOperation.Upload, ServerFault.ReadSlowly);
        // The tickets are handed out when the routine is created, not when it ends, so their
        // status means something only after the routine has run.
        var upload = cloud.App.Runtime.Routines.Start(null, uploading.SendWorkOrders([(WorkOrderFolder("WOdir8", measurements: 2, report: true), 8)], out var tickets));
        // Waiting until the server has seen the measurement request proves the upload is under
        // way. Without it the login below could replace an idle session, whose client is disposed
        // at once.
        Assert.True(cloud.Technician.WaitForServer(() => cloud.Server.Requests.Any(r => r.Path.EndsWith("/Measurement", StringComparison.Ordinal)), 20));

        Assert.True(cloud.LogIn());
        Assert.NotSame(uploading, cloud.Session);
        // The old session is replaced but still sending; disposing its client now would break the
        // upload.
        Assert.False(client.IsDisposed);

        Assert.True(cloud.Technician.WaitForServer(() => !upload.IsRunning, 60));
        Assert.Equal(UploadStatus.Sent, tickets[0].Status);
        Assert.True(client.IsDisposed);
        // Giving up the old client must not touch the one of the session now in use.
        Assert.False(((AlignmentClient.Client)cloud.Session.CloudClient).IsDisposed);
    }

    [Fact]
    public void Without_network_the_no_internet_popup_opens_and_nothing_is_sent()
    {
        Network.Reachability = NetworkReachability.NotReachable;
        // Requests are counted against this number rather than zero, so that anything sent during
        // start-up does not matter.
        var before = cloud.Server.Requests.Count;

        cloud.LogIn();

        Assert.Equal(AppModel.PopupState.ACTIVE, cloud.Model.NoInternetPopup);
        Assert.Equal(before, cloud.Server.Requests.Count);
    }

    [Theory]
    [InlineData("plain http, host and port", "127.0.0.1:8080", true, "http://127.0.0.1:8080", "http://127.0.0.1:8080")]
    [InlineData("https, host and port", "cloud.example:8443", false, "https://cloud.example:8443", "https://cloud.example:8443")]
    [InlineData("a typed scheme is kept", "http://10.0.0.5:9000", false, "http://10.0.0.5:9000", "http://10.0.0.5:9000")]
    [InlineData("an empty field gives the default server, and stores nothing", "", false, "", WebManager.BuiltInDefaultServer)]
    public void The_typed_address_becomes_the_server(string name, string typed, bool plainHttp, string stored, string used)
    {
        // The name only labels the case in the test results; the discard marks it as used.
        _ = name;
        // With no network the address is still stored and given to the client, but no login goes
        // out to hosts such as cloud.example.
        Network.Reachability = NetworkReachability.NotReachable;

        cloud.Technician.LogInToCloud(typed, CloudApp.User, "x", plainHttp);

        // For the empty field the expected value is the fallback passed to GetString, which is
        // also what a missing key returns.
        Assert.Equal(stored, cloud.App.Store.GetString(WebManager.CloudUrlKey, string.Empty));
        // Compared as Uri values, so a trailing slash after the host makes no difference.
        Assert.Equal(new Uri(used), cloud.Session.CloudClient.Server);

        // At the next start the toggles show the scheme of the stored address.
        using var restarted = cloud.App.Restart();
        var popup = SceneObject.FindComponent<CloudLogin>(includeInactive: true)!;
        Assert.Equal(stored.StartsWith("http://", StringComparison.Ordinal), popup.HttpToggle!.IsOn);
        Assert.Equal(popup.HttpToggle.IsOn ? "http://" : "https://", popup.serverPrefix);
    }

    [Fact]
    public void An_incompatible_server_version_is_warned_about_after_the_login()
    {
        // Set before the login, after which the version is judged. A mismatch only warns: the
        // login itself still succeeds.
        cloud.Server.ControllerVersion = "2.0";

        Assert.True(cloud.LogIn());
        Assert.Contains("Current server version is not compatible with this app version. Please update the app.", cloud.App.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Fetching_gives_the_work_orders_with_and_without_measurement_and_skips_a_broken_one()
    {
        cloud.Server.AddWorkOrder(new ServerWorkOrder { Id = 17, Title = "Pump", MachineName = "Pump 3", MeasurementText = "Machine name:\tPump 3;Unit:\tmm" });
        cloud.Server.AddWorkOrder(new ServerWorkOrder { Id = 23, Title = "Fan", MachineName = "Fan 1" });
        Assert.True(cloud.LogIn());
        // The test body is the thread that steps the frames, so its id is what the event's thread
        // is compared with.
        var frameThread = Environment.CurrentManagedThreadId;
        var raisedOn = new List<(int Thread, bool InFrame)>();
        cloud.Session.OnAllWorkordersFetched += (_, _) => raisedOn.Add((Environment.CurrentManagedThreadId, SynchronizationContext.Current is MainThreadContext));

        cloud.FetchWorkOrders();

        // One entry shows three things: the event came once, on the frame thread, and with the
        // main-thread context current. A handler may therefore touch the scene.
        Assert.Equal([(frameThread, true)], raisedOn);
        Assert.Equal([17, 23], cloud.Session.WorkOrders.Select(w => w.Id));

        // The error has to be announced before the fetch that logs it.
        cloud.App.ExpectError("Calling await client.GetWorkOrder(workorderid) resulted in an exception: ");
        cloud.Server.Fail(ServerOperation.WorkOrder, ServerFault.WrongJson);
        cloud.FetchWorkOrders();
        // The two orders from the fetch before are gone as well: a fetch replaces the list instead
        // of adding to it.
        Assert.Empty(cloud.Session.WorkOrders);

        cloud.Server.Fail(ServerOperation.PendingList, ServerFault.ServerError);
        cloud.FetchWorkOrders();
        Assert.Empty(cloud.Session.WorkOrders);
        // The list was already empty after the previous fetch, so this log line is what shows that
        // the failed pending list was noticed.
        Assert.True(cloud.App.Log.Contains("No work orders to get"));
    }

    [Fact]
    public void Fetching_without_a_login_says_so()
    {
        // No login comes before the fetch, so the session reports through its event and the log
        // instead of throwing.
        var notLogged = false;
        cloud.Session.OnUserNotLoggedIn += (_, _) => notLogged = true;

        cloud.FetchWorkOrders();

        Assert.True(notLogged);
        Assert.True(cloud.App.Log.Contains("User not logged in!"));
    }

    [Fact]
    public void A_work_order_folder_arrives_part_by_part_byte_equal_to_its_files()
    {
        var folder = WorkOrderFolder("WOdir17", measurements: 3, report: true);
        Assert.True(cloud.LogIn());
        // Stays null if the callback is not called, which tells "not sent" from a wrong id.
        int? sent = null;
        cloud.Session.OnWorkorderSent = id => sent = id;

        cloud.Run(cloud.Session.CreateNewMeasurementResult(folder, 17));

        Assert.Equal(17, sent);
        var upload = Assert.Single(cloud.Server.Uploads);
        using var json = JsonDocument.Parse(upload.RootJson);
        Assert.Equal(17, json.RootElement.GetProperty("RelatedWorkOrderId").GetInt32());
        // The root JSON holds only content ids; the bytes travel in separate parts, which are
        // looked up by that id.
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder, "Report.pdf")), upload.Part(json.RootElement.GetProperty("Report").GetProperty("ReportCid").GetString()!).Content);
        var alignments = json.RootElement.GetProperty("Alignments").EnumerateArray().ToArray();
        Assert.Equal(3, alignments.Length);
        for (var i = 0; i < 3; i++)
        {
            // Newest first: run 3, 2, 1.
            var name = Path.Combine(folder, "Run " + (3 - i));
            Assert.Equal(File.ReadAllBytes(name + ".txt"), upload.Part(alignments[i].GetProperty("MeasurementDataCid").GetString()!).Content);
            Assert.Equal(File.ReadAllBytes(name + ".png"), upload.Part(alignments[i].GetProperty("MeasurementImageCid").GetString()!).Content);
        }

        // Sending leaves the folder complete: three texts, three pictures, Report.pdf,
        // Report.pdf.meta and work.order make nine files.
        Assert.Equal(9, Directory.GetFiles(folder).Length);
    }

    [Fact]
    public void A_twenty_megabyte_folder_is_sent_whole_through_the_bounded_buffer()
    {
        // The helper adds the run number to each picture's size, so the four pictures hold 4 ×
        // 5,000,000 + 1 + 2 + 3 + 4 = 20,000,010 bytes. That alone passes the bound checked below,
        // before the report and texts are counted.
        var folder = WorkOrderFolder("WOdir88", measurements: 4, report: true, pictureSize: 5_000_000);
        Assert.True(cloud.LogIn());
        var sent = false;
        cloud.Session.OnWorkorderSent = _ => sent = true;

        cloud.Run(cloud.Session.CreateNewMeasurementResult(folder, 88), seconds: 120);

        Assert.True(sent);
        var upload = Assert.Single(cloud.Server.Uploads);
        Assert.True(upload.BodyBytes > 20_000_000);
        foreach (var picture in Directory.GetFiles(folder, "*.png"))
        {
            // Looks through all parts for the same bytes, so the check does not depend on the
            // order in which pictures are sent.
            Assert.Contains(upload.Parts, p => p.Content.AsSpan().SequenceEqual(File.ReadAllBytes(picture)));
        }
    }

    [Theory]
    [InlineData(ServerFault.Unauthorized)]
    [InlineData(ServerFault.ServerError)]
    [InlineData(ServerFault.Stall)]
    [InlineData(ServerFault.DropMidBody)]
    public void A_failed_upload_reports_the_failure_marks_nothing_sent_and_deletes_nothing(ServerFault fault)
    {
        var folder = WorkOrderFolder("WOdir5", measurements: 2, report: true);
        // Holds names and content hashes, so a file that was deleted, added or altered by the
        // failed upload would show.
        var before = Snapshot(folder);
        Assert.True(cloud.LogIn());
        // Set after the login, so that only the upload meets the fault.
        cloud.Server.Fail(ServerOperation.Upload, fault);
        // Counted rather than flagged, because the failure must be reported exactly once.
        var failed = 0;
        var sent = false;
        cloud.Session.OnTransactionFailed += (_, _) => failed++;
        cloud.Session.OnWorkorderSent = _ => sent = true;

        cloud.Run(cloud.Session.CreateNewMeasurementResult(folder, 5), seconds: 120);

        Assert.Equal(1, failed);
        Assert.False(sent);
        Assert.Empty(cloud.Server.Uploads);
        Assert.Equal(before, Snapshot(folder));
    }

    [Fact]
    public void A_failed_login_before_an_upload_reports_not_logged_in()
    {
        var folder = WorkOrderFolder("WOdir6", measurements: 1, report: false);
        // This login succeeds and leaves a user to log in with. The fault comes after it, since
        // the upload logs in again by itself and that second login is the one to fail.
        Assert.True(cloud.LogIn());
        cloud.Server.Fail(ServerOperation.Login, ServerFault.Unauthorized);
        var notLogged = false;
        cloud.Session.OnUserNotLoggedIn += (_, _) => notLogged = true;

        cloud.Run(cloud.Session.CreateNewMeasurementResult(folder, 6));

        Assert.True(notLogged);
        Assert.Empty(cloud.Server.Uploads);
    }

    [Fact]
    public void Several_done_folders_are_sent_one_after_another_after_one_login()
    {
        var done = DoneIds.Select(id => (WorkOrderFolder("WOdir" + id, measurements: 1, report: id == 32), id)).ToArray();
        Assert.True(cloud.LogIn());
        // The popup login is already counted here, so the one login added later belongs to the
        // whole batch, not to each folder.
        var loginsBefore = cloud.Logins;
        var callbacks = new List<int>();
        // Assigned rather than added, unlike the session's events: setting OnWorkorderSent
        // replaces the handler that was there.
        cloud.Session.OnWorkorderSent = callbacks.Add;

        cloud.Run(cloud.Session.SendWorkOrders(done, out var tickets), seconds: 60);

        Assert.All(tickets, t => Assert.Equal(UploadStatus.Sent, t.Status));
        Assert.Equal([31, 32, 33], callbacks);
        Assert.Equal([31, 32, 33], cloud.Server.Uploads.Select(u => JsonDocument.Parse(u.RootJson).RootElement.GetProperty("RelatedWorkOrderId").GetInt32()));
        Assert.Equal(loginsBefore + 1, cloud.Logins);
        Assert.All(cloud.Server.Uploads, u => Assert.True(u.HadBearerToken));
    }

    [Fact]
    public void One_failing_folder_in_a_batch_does_not_stop_the_others()
    {
        var good = WorkOrderFolder("WOdir41", measurements: 1, report: false);
        // A folder with no measurement in it cannot be sent. It stands first in the batch, so the
        // good folder's success proves that the routine went on after a failure.
        var empty = Directory.CreateDirectory(Path.Combine(folders.Path, "WOdir42")).FullName;
        Assert.True(cloud.LogIn());

        cloud.Run(cloud.Session.SendWorkOrders([(empty, 42), (good, 41)], out var tickets));

        // Tickets keep the order of the folders passed in, not the order of success.
        Assert.Equal([UploadStatus.Failed, UploadStatus.Sent], tickets.Select(t => t.Status));
    }

    [Fact]
    public void A_late_login_answer_cannot_log_anybody_in()
    {
        // The session talks to the slow server (not to the scene's default one, which no login reaches).
        SceneObject.FindComponent<WebManager>()!.UpdateCloudUrl("http://" + cloud.ServerField);
        // The delay is real time, while the login's limit is frame time; the pace set below makes
        // the limit come first.
        cloud.Server.SlowDelay = TimeSpan.FromSeconds(5);
        cloud.Server.Fail(ServerOperation.Login, ServerFault.Slow);
        var started = System.Diagnostics.Stopwatch.StartNew();

        // The login routine gives up after 5 s of frame time (paced here at four times real time), before the answer comes.
        cloud.Technician.ServerPace = 4;
        // Five seconds of frame time at four times real time take about 1.25 s, well inside the
        // server's delay of 5 s.
        cloud.Run(cloud.Session.LoginUser(CloudApp.User, CloudApp.Password));
        Assert.False(cloud.Session.IsUserLogged());
        // Guards the test itself: had the routine outlasted the delay, the answer would not have
        // been late and the checks below would prove nothing.
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(5), "the routine took longer than the server's delay");

        // Well after the answer would have come, nobody is logged in.
        while (started.Elapsed < TimeSpan.FromSeconds(6))
        {
            Thread.Sleep(50);
            // Frames must go on running, because a late answer that was wrongly taken up might
            // only take effect in a later frame.
            cloud.App.Runtime.Step();
        }

        // A single login request shows that the routine did not try again after giving up.
        Assert.Single(cloud.Server.Requests, r => r.Path.EndsWith("/UserAccess", StringComparison.Ordinal));
        Assert.False(cloud.Session.CloudClient.IsLogged);
        Assert.False(cloud.Session.IsUserLogged());
        Assert.False(cloud.CredentialStore.TryGet(RememberedUser.RecordName, out _));
    }

    [Fact]
    public async Task A_changed_server_does_not_get_the_remembered_password()
    {
        Assert.True(cloud.LogIn());
        await using var other = await WorkOrderServer.StartAsync();
        var manager = SceneObject.FindComponent<WebManager>()!;

        // A Uri's text ends with a slash, which is trimmed to match the form in which addresses
        // are entered elsewhere.
        manager.UpdateCloudUrl(other.BaseAddress.ToString().TrimEnd('/'));
        var notLogged = false;
        // Attached after the address change, so that it sits on the session in use from then on.
        cloud.Session.OnUserNotLoggedIn += (_, _) => notLogged = true;
        cloud.Run(cloud.Session.CreateNewMeasurementResult(WorkOrderFolder("WOdir7", 1, false), 7));

        Assert.Null(cloud.Session.CurrentApplicationUser);
        Assert.True(notLogged);
        // Not even a login attempt reached the other server, so the remembered password was not
        // offered to it.
        Assert.Empty(other.Requests);

        // Back on the first server, the remembered login is found again.
        manager.UpdateCloudUrl("http://" + cloud.ServerField);
        // Found without a new login: switching servers hid the record but did not delete it.
        Assert.Equal(CloudApp.User, cloud.Session.GetUserName());
    }

    [Fact]
    public void Logging_out_forgets_the_user_the_record_and_the_token()
    {
        Assert.True(cloud.LogIn());

        cloud.Session.LogoutUser();

        Assert.False(cloud.Session.IsUserLogged());
        // The one request is the login at the start. Asking IsUserLogged after logging out must
        // not log in again from a remembered record.
        Assert.Single(cloud.Server.Requests, r => r.Path.EndsWith("/UserAccess", StringComparison.Ordinal));
        Assert.False(cloud.Session.CloudClient.IsLogged);
        Assert.False(cloud.Session.IsUserLogged());
        Assert.False(cloud.CredentialStore.TryGet(RememberedUser.RecordName, out _));
    }

    [Fact]
    public void An_empty_password_with_the_remembered_name_logs_in_with_the_remembered_password()
    {
        Assert.True(cloud.LogIn());
        // Drops only the client's login and leaves the record in the credential store.
        // Session.LogoutUser would delete the record too, and the empty password would then have
        // nothing to stand for.
        cloud.Session.CloudClient.Logout();

        Assert.True(cloud.LogIn(password: string.Empty));
        Assert.True(cloud.Session.CloudClient.IsLogged);
    }

    /// <summary>
    /// The middle one of three records is too large to read (its text over 1 MiB, or its picture over
    /// the picture bound): the run of complete measurements ends there, and the newest is sent.
    /// </summary>
    [Theory]
    [InlineData(".txt")]
    [InlineData(".png")]
    public void An_older_record_too_large_to_read_ends_the_run_and_the_newer_one_is_sent(string extension)
    {
        var folder = WorkOrderFolder("WOdir51", measurements: 3, report: false);
        var text = Path.Combine(folder, "Run 2.txt");
        // Kept because writing to the file changes its time, and the records are ordered by the
        // time of their text.
        var written = File.GetLastWriteTime(text);
        using (var stream = File.OpenWrite(Path.ChangeExtension(text, extension)))
        {
            // One byte over the bound, the smallest size that is refused. OpenWrite keeps the
            // existing content, so the file is only lengthened.
            stream.SetLength((extension == ".txt" ? RecordFiles.MaxRecordBytes : RecordFiles.MaxPictureBytes) + 1);
        }

        // Without this, the altered Run 2.txt would count as the newest record and the test would
        // check another case. For the picture case the time is unchanged anyway.
        File.SetLastWriteTime(text, written);
        Assert.True(cloud.LogIn());

        cloud.Run(cloud.Session.SendWorkOrders([(folder, 51)], out var tickets));

        Assert.Equal(UploadStatus.Sent, tickets[0].Status);
        // Run 1 is readable but older than the broken Run 2, so it is left out as well: the run is
        // followed from the newest back and is not resumed after a gap.
        Assert.Equal(["Run 3.txt", "Run 3.png"], tickets[0].SentFiles.Select(Path.GetFileName));
        // Three parts: the root JSON, and the text and picture of Run 3.
        Assert.Equal(3, Assert.Single(cloud.Server.Uploads).Parts.Count);
    }

    /// <summary>
    /// Builds a folder like the app's own, with a text and picture per measurement, "work.order"
    /// and optionally a report, and returns its full path. Each name may be used once per test,
    /// since a second call would write over the first folder's files.
    /// </summary>
    private string WorkOrderFolder(string name, int measurements, bool report, int pictureSize = 50_000)
    {
        var folder = Directory.CreateDirectory(Path.Combine(folders.Path, name)).FullName;
        var time = new DateTime(2026, 2, 1, 9, 0, 0, DateTimeKind.Local);
        // String hashes differ between .NET processes, so the bytes are not the same from run to
        // run. Tests must compare with the files on disk, not with fixed content.
        var random = new Random(name.GetHashCode(StringComparison.Ordinal));
        for (var i = 1; i <= measurements; i++)
        {
            var text = Path.Combine(folder, "Run " + i + ".txt");
            File.WriteAllText(text, "Machine name:\tPump\nRun:\t" + i + "\n");
            // Adding the run number gives each picture its own length, such as 50,001 and 50,002,
            // so mixed-up pictures cannot match.
            var picture = new byte[pictureSize + i];
            random.NextBytes(picture);
            File.WriteAllBytes(Path.ChangeExtension(text, ".png"), picture);
            // Run i is stamped 9:00 plus i minutes, so the highest number is the newest. Files
            // written in quick succession could otherwise share a time and leave the order open.
            // Only the text is stamped.
            File.SetLastWriteTime(text, time.AddMinutes(i));
        }

        if (report)
        {
            var pdf = new byte[120_000];
            random.NextBytes(pdf);
            File.WriteAllBytes(Path.Combine(folder, "Report.pdf"), pdf);
            File.WriteAllText(Path.Combine(folder, "Report.pdf.meta"), string.Empty);
        }

        File.WriteAllText(Path.Combine(folder, "work.order"), name + "\n");
        return folder;
    }

    /// <summary>Each file of the folder by name and content hash.</summary>
    internal static string[] Snapshot(string folder) =>
        Directory.GetFiles(folder).Order(StringComparer.Ordinal).Select(f => Path.GetFileName(f) + ":" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))).ToArray();
}
