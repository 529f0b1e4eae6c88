/*
 * Tests the PDF archive panel of the report composer: listing, deleting, sharing and opening
 * reports. Report writes small files with controlled write times, the technician opens the archive
 * and ticks rows, and the results are read from the disk, the panel's error text, the log and the
 * calls recorded by JavaBridge and SharePlugin. Reports are listed newest first but deleted and
 * shared oldest first. A failed deletion stops the run, while a failed share only skips that
 * report.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Records;

[Collection("App")]
public sealed class PdfArchiveTests
{
    /// <summary>
    /// Fixed base for file times, so the order of reports does not depend on when the test runs.
    /// </summary>
    private static readonly DateTime Monday = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Creates a report whose age is set by minutes: a higher number is a newer report. The meta
    /// file beside it has the same text for every report, so it cannot decide the order.
    /// </summary>
    private static string Report(string name, int minutes, bool meta = true)
    {
        var path = Path.Combine(ReportApp.DefaultFolder, name + ".pdf");
        File.WriteAllText(path, "%PDF-1.7 " + name);
        // Has to follow the write, which would otherwise set the time to now.
        File.SetLastWriteTime(path, Monday.AddMinutes(minutes));
        if (meta)
        {
            File.WriteAllText(path + ".meta", "02/03/2026 09:00:00");
        }

        return path;
    }

    private const string Panel = global::Simulation.Technician.ReportCanvas + "/PdfBrowserPanel/";

    /// <summary>Old, Middle and Recent reports, the archive opened from the composer and all three ticked.</summary>
    private static (string Old, string Middle, string Recent) ThreeReportsTicked(ReportApp app)
    {
        // The files are written before the archive opens, so that it finds them when it builds its
        // rows.
        var reports = (Report("Old", 1), Report("Middle", 2), Report("Recent", 3));
        app.OpenComposer();
        app.Technician.OpenReportArchive();
        app.Technician.TickReports("Old.pdf", "Middle.pdf", "Recent.pdf");
        return reports;
    }

    [Fact]
    public void The_archive_lists_reports_newest_first_and_deletes_the_ticked_with_their_meta()
    {
        using var app = ReportApp.Boot();
        var old = Report("Old", 1);
        // Has no meta file, to show that a deletion copes with a report that lacks one.
        var middle = Report("Middle", 2, meta: false);
        var recent = Report("Recent", 3);
        // This measurement lies in the same folder, yet the expected list names only the three
        // PDFs.
        ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run", Monday);
        app.OpenComposer();

        Assert.Equal(["Recent.pdf", "Middle.pdf", "Old.pdf"], app.Technician.OpenReportArchive());
        // With nothing ticked, neither button can be tapped; ticking enables both, and the
        // deletion disables Delete again.
        Assert.False(app.Technician.Ui.CanTap(Panel + "DeleteButton"));
        Assert.False(app.Technician.Ui.CanTap(Panel + "ShareButton"));
        app.Technician.TickReports("Old.pdf", "Middle.pdf");
        Assert.True(app.Technician.Ui.CanTap(Panel + "DeleteButton"));
        Assert.True(app.Technician.Ui.CanTap(Panel + "ShareButton"));

        app.Technician.Tap(Panel + "DeleteButton");

        Assert.False(File.Exists(old) || File.Exists(old + ".meta") || File.Exists(middle));
        Assert.True(File.Exists(recent) && File.Exists(recent + ".meta"));
        Assert.Equal(["Recent.pdf"], app.Technician.OpenReportArchiveRows());
        Assert.False(app.Technician.Ui.CanTap(Panel + "DeleteButton"));
    }

    [Fact]
    public void A_report_that_cannot_be_deleted_stops_the_deletion_and_the_reports_after_it_stay_named()
    {
        using var app = ReportApp.Boot();
        var (old, middle, recent) = ThreeReportsTicked(app);

        // The middle report's place now holds a folder with something in it: no file delete takes it.
        File.Delete(middle);
        Directory.CreateDirectory(middle);
        File.WriteAllText(Path.Combine(middle, "inside"), "kept");

        app.Technician.Tap(Panel + "DeleteButton");

        // Oldest first: the old report goes, the middle one stops the deletion, the recent one is not touched.
        Assert.False(File.Exists(old) || File.Exists(old + ".meta"));
        Assert.True(File.Exists(Path.Combine(middle, "inside")));
        Assert.True(File.Exists(recent) && File.Exists(recent + ".meta"));
        // The log and the panel must both name the report that failed and those left untouched
        // after it.
        Assert.Contains(app.App.Log.Lines(LogLevel.Warning), l => l.Contains("could not be deleted", StringComparison.Ordinal) && l.Contains("Middle.pdf", StringComparison.Ordinal)
            && l.EndsWith("not deleted after it: Recent.pdf", StringComparison.Ordinal));
        var said = app.Technician.Read(Panel + "ErrorText");
        Assert.StartsWith("Middle.pdf could not be deleted (", said, StringComparison.Ordinal);
        Assert.EndsWith("; not deleted after it: Recent.pdf.", said, StringComparison.Ordinal);
        // The path Middle.pdf still exists, but as a folder, so the refreshed list leaves it out.
        Assert.Equal(["Recent.pdf"], app.Technician.OpenReportArchiveRows());
    }

    [Fact]
    public void A_report_that_is_gone_or_cannot_be_shared_does_not_stop_the_others_and_is_named()
    {
        using var app = ReportApp.Boot();
        var (old, middle, recent) = ThreeReportsTicked(app);
        // Removed after ticking, so the share meets a ticked row whose file no longer exists.
        File.Delete(old);

        app.Technician.Tap(Panel + "ShareButton");

        Assert.Equal([middle, recent], SharePlugin.Requests.Select(r => r.Path));
        Assert.Equal("Not shared: Old.pdf (it is gone)", app.Technician.Read(Panel + "ErrorText"));
        Assert.Equal(["Recent.pdf", "Middle.pdf"], app.Technician.OpenReportArchiveRows());

        // From here on each MailReport call fails with this message, which the panel repeats in
        // brackets after the report's name.
        JavaBridge.FailOn(SharePlugin.JavaClass, "MailReport", "no app to send it");
        app.Technician.TickReports("Middle.pdf", "Recent.pdf");
        app.Technician.Tap(Panel + "ShareButton");

        Assert.Equal("Not shared: Middle.pdf (no app to send it), Recent.pdf (no app to send it)", app.Technician.Read(Panel + "ErrorText"));
        // One call comes from the first share and one from the second. The latter shows that
        // Recent was still tried after Middle had failed, and that failing calls are recorded too.
        Assert.Equal(2, JavaBridge.Calls.Count(c => c.ClassName == SharePlugin.JavaClass && c.Method == "MailReport" && c.Args[0] as string == recent));
    }

    [Fact]
    public void Sharing_sends_each_ticked_report_oldest_first_and_unticks_them()
    {
        using var app = ReportApp.Boot();
        var old = Report("Old", 1);
        // Left unticked, so it must be absent from the requests below.
        Report("Middle", 2);
        var recent = Report("Recent", 3);
        app.OpenComposer();
        app.Technician.OpenReportArchive();
        app.Technician.TickReports("Old.pdf", "Recent.pdf");
        // Drops earlier bridge calls, so the counts below cover this share alone.
        JavaBridge.Reset();

        app.Technician.Tap(Panel + "ShareButton");

        var authority = Plugins.Share.Authority;
        Assert.Equal([new ShareRequest("MailReport", old, authority), new ShareRequest("MailReport", recent, authority)], SharePlugin.Requests);
        Assert.EndsWith(".fileprovider", authority, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(SharePlugin.Outbox, "Old.pdf")));
        // Each report gets its own bridge object: two reports give two constructions and two
        // releases.
        Assert.Equal(2, JavaBridge.Calls.Count(c => c.ClassName == SharePlugin.JavaClass && c.Method == JavaBridge.ConstructorCall));
        Assert.Equal(2, JavaBridge.Calls.Count(c => c.ClassName == SharePlugin.JavaClass && c.Method == JavaBridge.ReleaseCall));
        Assert.False(app.Technician.Ui.CanTap(Panel + "ShareButton"));
    }

    [Fact]
    public void A_failing_viewer_is_passed_on_after_the_bridge_objects_are_released()
    {
        using var app = ReportApp.Boot();
        var path = Report("Only", 1);
        JavaBridge.FailOn(SharePlugin.JavaClass, "ViewReport", "no viewer");

        // The exception must reach the caller instead of being swallowed.
        var failure = Assert.Throws<JavaException>(() => ShareFile.OpenPDF(path));

        Assert.Equal("no viewer", failure.Message);
        // The release follows the failing call, so clean-up happens even when the viewer throws.
        // The two Android objects checked next have to be released as well.
        Assert.Equal(
            [JavaBridge.ConstructorCall, "ViewReport", JavaBridge.ReleaseCall],
            JavaBridge.MethodsOf(SharePlugin.JavaClass));
        Assert.Equal(2, JavaBridge.Calls.Count(c => c.Method == JavaBridge.ReleaseCall && c.ClassName.StartsWith("android.", StringComparison.Ordinal)));
        Assert.Empty(SharePlugin.Requests);
    }

    [Fact]
    public void The_open_button_shows_the_report_in_the_viewer()
    {
        using var app = ReportApp.Boot();
        var path = Report("Only", 1);
        app.OpenComposer();
        app.Technician.OpenReportArchive();
        // Destroyed rows can still be among the children, so they are filtered out; Single then
        // requires exactly one live row.
        var row = SceneObject.Find(global::Simulation.Technician.ArchiveList)!.Transform.Children.Single(c => !c.SceneObject.IsDestroyed);

        app.Technician.Ui.Tap(row.Find("OpenButton")!.SceneObject);

        Assert.Equal("ViewReport", SharePlugin.Requests.Single().Method);
        Assert.Equal(path, SharePlugin.Requests.Single().Path);
        Assert.False(app.Technician.Sees(global::Simulation.Technician.ArchiveList + "/" + row.SceneObject.Name + "/SecondButton"));
    }
}
