using Platform;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.ViewControllers;
using UiDriver = Platform.Testing.UiDriver;

namespace ShaftAlignment.Tests.Records;

/// <summary>
/// Saves cut off by the end of the application: the next start finishes or removes them before
/// anything can take a name, a photo never takes a record's name, and a kill at any moment loses
/// nothing and pairs no text with another picture.
/// </summary>
[Collection("App")]
public sealed class CutSaveTests
{
    private static readonly DateTime Written = DateTime.Now.AddMinutes(-30);

    public static TheoryData<string, string[], string[]> CutSaves => new()
    {
        // files left in the folder (the text of a save under way is this application's; "Manual" is a download), files after the next start
        { "machine", ["Cut.txt.part", "Cut.jpg"], ["Cut.jpg", "Cut.txt"] },
        { "work order", ["Cut.txt.part", "Cut.png"], ["Cut.png", "Cut.txt"] },
        { "default", ["Cut.txt.part"], [] },
        { "machine", ["Cut.txt.part", "Cut.jpg from before"], ["Cut.jpg"] },
        { "machine", ["Manual.txt.part"], ["Manual.txt.part"] },
        { "default", ["Manual.txt.part", "Manual.jpg"], ["Manual.jpg", "Manual.txt.part"] },
    };

    [Theory]
    [MemberData(nameof(CutSaves))]
    public void A_cut_save_is_finished_or_removed_at_the_start_and_a_file_not_of_this_application_is_left_alone(string where, string[] left, string[] after)
    {
        var app = TestApp.Boot(SceneAssembly.Horizontal);
        try
        {
            var folder = where switch
            {
                "machine" => CloudHelpers.LocalMachineSavePath("Pump"),
                "work order" => Path.Combine(CloudHelpers.DataFolder, CloudHelpers.UsersFolderName, "someone1234", "WOdir17"),
                _ => CloudHelpers.DefaultSavePath,
            };
            foreach (var file in left)
            {
                Leave(folder, file);
            }

            app = app.Restart();

            Assert.Equal(after, Files(folder));
            if (after.Contains("Cut.txt"))
            {
                Assert.Equal("Filename:\tCut.txt", File.ReadAllLines(Path.Combine(folder, "Cut.txt"))[3]);
            }

            if (left.Contains("Manual.txt.part"))
            {
                Assert.Equal("a download, cut off", File.ReadAllText(Path.Combine(folder, "Manual.txt.part")));
            }
        }
        finally
        {
            app.Dispose();
        }
    }

    public static TheoryData<string[], string> CutStores => new()
    {
        // what a work order fetched again left in its folder when the application ended ("name:old" or "name:new"), the work order after the next start
        { ["work.order.prev:old", "machine.data:old", "machine.data.part:new", "work.order.part:new"], "old" },
        { ["work.order.prev:old", "machine.data.prev:old", "machine.data.part:new", "work.order.part:new"], "old" },
        { ["work.order.prev:old", "machine.data.prev:old", "machine.data:new", "work.order.part:new"], "old" },
        { ["work.order.prev:old", "machine.data.prev:old", "machine.data:new", "work.order:new"], "new" },
        { ["work.order.prev:old", "machine.data:new", "work.order:new"], "new" },
    };

    /// <summary>
    /// A work order fetched again is cut off while its two files are swapped in: the next start puts
    /// the folder back all old or all new, so the list and the next fetch read it whole, and no old
    /// file stays behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(CutStores))]
    public void A_work_order_cut_off_while_its_files_were_swapped_in_is_whole_after_the_next_start(string[] left, string expected)
    {
        var app = TestApp.Boot(SceneAssembly.Horizontal);
        try
        {
            var folder = CloudHelpers.WorkOrderSavePath(17);
            Directory.CreateDirectory(folder);
            foreach (var entry in left)
            {
                var (name, age) = (entry[..entry.IndexOf(':', StringComparison.Ordinal)], entry[(entry.IndexOf(':', StringComparison.Ordinal) + 1)..]);
                IEnumerable<string> lines = name.StartsWith(CloudHelpers.workOrderDataFileName, StringComparison.Ordinal)
                    ? CloudHelpers.WorkOrderLines(new AlignmentClient.WorkOrder { Id = 17, Title = age + " order", MachineName = age + " machine" })
                    : MachineFiles.WorkOrderText(age + " machine");
                File.WriteAllLines(Path.Combine(folder, name), lines);
            }

            app = app.Restart();

            Assert.Equal([CloudHelpers.machineDataFileName, CloudHelpers.workOrderDataFileName], Files(folder));
            Assert.Equal(expected + " order", CloudHelpers.readWoFromFile(Path.Combine(folder, CloudHelpers.workOrderDataFileName))!.Title);
            Assert.Equal("Machine name:\t" + expected + " machine", File.ReadAllLines(Path.Combine(folder, CloudHelpers.machineDataFileName))[2]);
            Assert.Contains(17, new FetchedWorkOrders().IdsOnDevice());
        }
        finally
        {
            app.Dispose();
        }
    }

    /// <summary>
    /// A work order fetched again is cut off before one of the renames that swap its files (the 1st
    /// and 2nd set the old ones aside, the 3rd and 4th move the new ones in): at no moment does the
    /// folder show a work order without its own machine, and the next start puts it back all old.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_work_order_store_cut_between_its_renames_is_never_mixed_and_is_whole_after_the_next_start(int cutBefore)
    {
        var app = TestApp.Boot(SceneAssembly.Horizontal);
        try
        {
            var folder = CloudHelpers.WorkOrderSavePath(17);
            Assert.True(new FetchedWorkOrders().Store(StoredOrder("old")));
            var renames = 0;
            var moments = new List<string?>();
            Dictionary<string, byte[]>? cut = null;
            var store = new FetchedWorkOrders
            {
                BeforeRename = (_, _) =>
                {
                    moments.Add(Listed(folder));
                    if (++renames == cutBefore)
                    {
                        cut = Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
                    }
                },
            };

            Assert.True(store.Store(StoredOrder("new")));
            moments.Add(Listed(folder));

            // What a list read at each moment: the whole old pair, nothing, or the whole new pair.
            Assert.All(moments, m => Assert.True(m is null or "old" or "new", $"the folder showed {m}"));
            Assert.Equal("new", moments[^1]);

            // The application ended at the cut: the folder as it stood then.
            foreach (var file in Directory.GetFiles(folder))
            {
                File.Delete(file);
            }

            foreach (var (name, bytes) in cut!)
            {
                File.WriteAllBytes(Path.Combine(folder, name), bytes);
            }

            app = app.Restart();

            // A cut before any rename leaves only the new files' temporaries beside the old pair; the next store sets them aside.
            Assert.Equal([CloudHelpers.machineDataFileName, CloudHelpers.workOrderDataFileName], Files(folder).Where(f => !f.EndsWith(".part", StringComparison.Ordinal)));
            Assert.Equal("old", Listed(folder));
        }
        finally
        {
            app.Dispose();
        }
    }

    /// <summary>
    /// The start settles cut saves beside the first frames: a name taken, or a folder listed, while it
    /// is still at work waits for it, so a new save never meets a cut one's text, and no list shows it.
    /// A name asked for first, with no listing before to do the waiting, is handed out free, not as
    /// "(1)" beside a text about to go.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_name_taken_or_a_folder_listed_while_the_start_settles_waits_for_it(bool listedFirst)
    {
        var root = Path.Combine(Path.GetTempPath(), "cut-settle-" + Guid.NewGuid().ToString("N"));
        DataRoots.Configure(root);
        using var walk = new ManualResetEventSlim();
        try
        {
            var folder = CloudHelpers.DefaultSavePath;
            Leave(folder, "Cut.txt.part");
            RecordsStart.BeforeSettle = () => walk.Wait(TimeSpan.FromSeconds(10));

            RecordsStart.Run();
            Assert.True(RecordsStart.IsSettling);
            using var release = new Timer(_ => walk.Set(), null, TimeSpan.FromMilliseconds(200), Timeout.InfiniteTimeSpan);

            if (listedFirst)
            {
                Assert.Empty(RecordFiles.List(folder, directories: false));
            }

            Assert.Equal("Cut", RecordNames.FreeRecordName(folder, "Cut"));
            Assert.False(RecordsStart.IsSettling);
            Assert.Empty(Files(folder));
        }
        finally
        {
            RecordsStart.BeforeSettle = null;
            walk.Set();
            RecordsStart.WaitSettled();
            DataRoots.Reset();
            Directory.Delete(root, recursive: true);
        }
    }

    public static TheoryData<string, string[]> Moments => new()
    {
        // when the application ends, the files of "Run" after the next start
        { "keyboard open", [] },
        { "text under way", [] },
        { "picture stored", ["Run.jpg", "Run.txt"] },
        { "saved", ["Run.jpg", "Run.txt"] },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_kill_at_any_moment_of_a_save_and_a_restart_lose_nothing_and_pair_no_text_with_another_picture(string moment, string[] run)
    {
        using var s = ResultSave.Boot();
        Assert.True(s.Technician.SaveResult("Earlier", ResultSave.Button));
        var folder = s.SaveFolder;
        var earlier = File.ReadAllBytes(Path.Combine(folder, "Earlier.jpg"));

        s.Technician.Tap(ResultSave.Button);
        var keyboard = SystemKeyboard.Current!;
        if (moment != "keyboard open")
        {
            keyboard.TypeText(new string('\b', keyboard.Text.Length) + "Run");
            keyboard.PressDone();
            s.App.Runtime.Step();
            Assert.True(File.Exists(Path.Combine(folder, "Run.txt" + RecordNames.PendingSuffix)));
        }

        // The frames go on to the moment; the application ends between two frames.
        Func<bool> reached = moment switch
        {
            "picture stored" => () => File.Exists(Path.Combine(folder, "Run.jpg")),
            "saved" => () => s.Reports.Count > 1,
            _ => () => true,
        };
        for (var i = 0; i < 1200 && !reached(); i++)
        {
            s.App.Runtime.Step();
        }

        Assert.True(reached());
        if (moment == "picture stored")
        {
            Assert.True(File.Exists(Path.Combine(folder, "Run.txt" + RecordNames.PendingSuffix)));
        }

        using var restarted = s.App.Restart();
        restarted.Model.CurrentSaveFolder = folder;

        Assert.Equal(["Earlier.jpg", "Earlier.txt", .. run], Files(folder));
        Assert.Equal(earlier, File.ReadAllBytes(Path.Combine(folder, "Earlier.jpg")));

        // A photo named as the record never becomes its picture.
        var photo = TakePhoto(restarted, "Run");
        Assert.Equal(run.Length > 0 ? "Run(1).jpg" : "Run.jpg", Path.GetFileName(photo));
        AssertEveryTextHasItsOwnPicture(folder, photo);
    }

    public static TheoryData<string[], string, string[]> PhotoNames => new()
    {
        // files in the save folder, the photo's name, the folder after the next start
        { ["Pump 3.txt.part"], "Pump 3(1).jpg", ["Pump 3(1).jpg"] },
        { ["Pump 3.txt"], "Pump 3(1).jpg", ["Pump 3(1).jpg", "Pump 3.txt"] },
        { ["Pump 3.pdf"], "Pump 3(1).jpg", ["Pump 3(1).jpg", "Pump 3.pdf"] },
        { [], "Pump 3.jpg", ["Pump 3.jpg"] },
    };

    /// <summary>A save cut off during its picture display leaves its text under way; a photo named as it is kept apart, and never finishes that text.</summary>
    [Theory]
    [MemberData(nameof(PhotoNames))]
    public void A_camera_photo_never_takes_the_name_of_a_text_a_save_under_way_or_a_report(string[] there, string stored, string[] after)
    {
        var app = TestApp.Boot(SceneAssembly.Horizontal);
        try
        {
            var folder = CloudHelpers.LocalMachineSavePath("Pump");
            app.Model.CurrentSaveFolder = folder;
            foreach (var file in there)
            {
                Leave(folder, file);
            }

            Assert.Equal(stored, Path.GetFileName(TakePhoto(app, "Pump 3")));

            app = app.Restart();
            Assert.Equal(after, Files(folder));
        }
        finally
        {
            app.Dispose();
        }
    }

    public static TheoryData<string[], string[], string[]> Unsent => new()
    {
        // left in the sent folder, already in the default folder, the default folder afterwards
        { ["Cut.txt.part", "Cut.jpg"], ["Cut.jpg"], ["Cut(1).jpg", "Cut(1).txt.part", "Cut.jpg"] },
        { ["Cut.txt.part", "Cut.jpg"], ["Cut.txt"], ["Cut(1).jpg", "Cut(1).txt.part", "Cut.txt"] },
        { ["Notes.doc", "Notes.txt.part"], ["Notes.txt"], ["Notes(1).doc", "Notes(1).txt.part", "Notes.txt"] },
    };

    [Theory]
    [MemberData(nameof(Unsent))]
    public void A_text_under_way_left_in_a_sent_folder_moves_with_its_picture(string[] left, string[] there, string[] after)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var sent = CloudHelpers.LocalMachineSavePath("Sent");
        foreach (var file in left)
        {
            Leave(sent, file);
        }

        foreach (var file in there)
        {
            Leave(CloudHelpers.DefaultSavePath, file);
        }

        MachineListController.RemoveSentFolder(sent, []);

        Assert.False(Directory.Exists(sent));
        Assert.Equal(after, Files(CloudHelpers.DefaultSavePath));
    }

    // A file as a cut save, a camera or a download leaves it; the text under way as this application writes it.
    private static void Leave(string folder, string file)
    {
        Directory.CreateDirectory(folder);
        var before = file.EndsWith(" from before", StringComparison.Ordinal);
        var name = before ? file[..^" from before".Length] : file;
        var path = Path.Combine(folder, name);
        if (name.StartsWith("Manual", StringComparison.Ordinal) && name.EndsWith(".txt.part", StringComparison.Ordinal))
        {
            File.WriteAllText(path, "a download, cut off");
        }
        else if (name.EndsWith(".txt.part", StringComparison.Ordinal) || name.EndsWith(".txt", StringComparison.Ordinal))
        {
            var text = name.EndsWith(".txt", StringComparison.Ordinal) ? name : name[..^".part".Length];
            File.WriteAllLines(path, ["Asset ID:\t", "Coupling ID:\t", "Machine name:\tPump", "Filename:\t" + text, "Date:\t2026-01-01 08:00"]);
        }
        else if (name.EndsWith(".jpg", StringComparison.Ordinal) || name.EndsWith(".png", StringComparison.Ordinal))
        {
            ReportApp.WritePicture(path, 40, 30);
        }
        else
        {
            File.WriteAllText(path, "a file of " + name);
        }

        // The text comes first, its picture the moment after; a picture from before is another's.
        var pending = name.EndsWith(".txt.part", StringComparison.Ordinal);
        File.SetLastWriteTime(path, before ? Written.AddHours(-1) : pending ? Written : Written.AddSeconds(3));
    }

    private static AlignmentClient.WorkOrder StoredOrder(string age) =>
        new() { Id = 17, Title = age + " order", MachineName = age + " machine", LastAlignmentData = "Machine name:\t" + age + " machine;" + age + " text" };

    // The age of the work order a list takes from the folder ("old", "new"), none when it lists none;
    // both ages when its work order and its machine differ.
    private static string? Listed(string folder)
    {
        if (!new FetchedWorkOrders().IdsOnDevice().Contains(17))
        {
            return null;
        }

        var order = CloudHelpers.readWoFromFile(Path.Combine(folder, CloudHelpers.workOrderDataFileName))!.Title!.Split(' ')[0];
        var machine = File.ReadAllLines(Path.Combine(folder, CloudHelpers.machineDataFileName))[0].Split('\t', ' ')[2];
        return order == machine ? order : order + " order, " + machine + " machine";
    }

    private static string[] Files(string folder) =>
        Directory.Exists(folder) ? [.. Directory.GetFiles(folder).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal)] : [];

    private static string TakePhoto(TestApp app, string name) => ComposerCamera.TakePhoto(app, name);

    // Every text's picture is a result picture of the screen, never the photo.
    private static void AssertEveryTextHasItsOwnPicture(string folder, string photo)
    {
        foreach (var text in Directory.GetFiles(folder, "*.txt"))
        {
            var picture = text[..^".txt".Length] + ".jpg";
            Assert.NotEqual(Path.GetFullPath(photo), Path.GetFullPath(picture));
            var stored = Gallery.LoadImage(picture);
            Assert.NotNull(stored);
            Assert.Equal((Device.ScreenWidth, Device.ScreenHeight), (stored.Width, stored.Height));
        }
    }
}
