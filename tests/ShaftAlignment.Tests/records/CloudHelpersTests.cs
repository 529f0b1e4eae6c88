/*
 * Checks how the folder helpers turn user, machine and work-order names into paths, and how work
 * orders, measurements and reports travel through files in those folders. Each test gets its own
 * RecordsFolder as data folder, writes files with chosen contents and times, and reads them back
 * through CloudHelpers. The user name source and the current culture are process-wide, so tests
 * that change them rely on Dispose to put them back. The collection name keeps these tests from
 * running beside others that share the same state.
 */
using System.Globalization;
using Platform;
using ShaftAlignment.AlignmentClient;
using ShaftAlignment.LocalWorkOrders;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Cloud;

/// <summary>The folder layout under the data folder, the work-order files and the gathering of a folder's records for upload.</summary>
[Collection("App")]
public sealed class CloudHelpersTests : IDisposable
{
    private readonly RecordsFolder folder = new();
    /// <summary>
    /// Taken before a test can change the culture, so Dispose can restore it for the tests that
    /// follow.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        CloudHelpers.UserNameSource = () => string.Empty;
        folder.Dispose();
    }

    [Theory]
    [InlineData("abc", "abc418632AA")]
    [InlineData("", "162A16FE")]
    public void The_user_folder_name_keeps_the_name_and_adds_its_fixed_hash(string user, string expected)
    {
        // The folder name is worked out from this source when it is asked for, so replacing the
        // source is enough to change the user. For abc the result is the name itself followed by
        // the eight hex digits 418632AA.
        CloudHelpers.UserNameSource = () => user;
        Assert.Equal(expected, CloudHelpers.UserFolderName);
        Assert.Equal(Path.Combine(RecordsFolder.Data, "Users", expected), CloudHelpers.UserSavePath);
    }

    [Theory]
    [InlineData("a@b", "a_b")]
    [InlineData("a/b", "a_b")]
    [InlineData("../../x", ".._.._x")]
    [InlineData("bob\\evil", "bob_evil")]
    [InlineData("ünï jo", "ünï_jo")]
    public void A_user_name_keeps_only_safe_characters_and_differs_from_its_look_alike(string user, string start)
    {
        var name = CloudHelpers.FolderNameOf(user);
        Assert.StartsWith(start, name, StringComparison.Ordinal);
        // The replaced characters alone would make a@b and a_b share a folder. The hash is taken
        // from the name as given, so the two endings differ.
        Assert.NotEqual(CloudHelpers.FolderNameOf(start), name);
        // Separators become underscores, so ../../x turns into one folder name beginning with
        // .._.._x and cannot climb out of the users folder.
        Assert.True(DataRoots.IsUnder(Path.Combine(RecordsFolder.Data, "Users"), Path.Combine(RecordsFolder.Data, "Users", name)));
        Assert.Equal(name, CloudHelpers.FolderNameOf(user));
    }

    [Fact]
    public void A_negative_hash_is_written_with_eight_digits_and_odd_names_and_NULs_hash_in_pairs()
    {
        // Looks through user0 to user199 for the first name with a negative hash; First throws if
        // there is none, so the case cannot be passed over silently.
        var negative = Enumerable.Range(0, 200).Select(i => "user" + i.ToString(CultureInfo.InvariantCulture)).First(n => CloudHelpers.StableHash(n) < 0);
        // These names hold just letters and digits and are kept unchanged, so whatever length is
        // added is the hash: eight digits, with no minus sign.
        Assert.Equal(8, CloudHelpers.FolderNameOf(negative).Length - negative.Length);
        // Here the NUL ends the hashed text, so ab followed by a NUL and cd hashes like ab. The
        // next line shows that the third character, left over after the first pair, still counts.
        Assert.Equal(CloudHelpers.StableHash("ab"), CloudHelpers.StableHash("ab\0cd"));
        Assert.NotEqual(CloudHelpers.StableHash("abc"), CloudHelpers.StableHash("abd"));
    }

    [Fact]
    public void Only_the_default_folder_is_made_by_asking_for_it()
    {
        // The values are thrown away because the calls themselves are under test: asking for these
        // paths must leave the disk untouched, so code that writes to them has to create the
        // folder first.
        _ = CloudHelpers.MachineSavePath;
        _ = CloudHelpers.UserSavePath;
        _ = CloudHelpers.WorkOrderSavePath(17);
        _ = CloudHelpers.LocalMachineSavePath("Pump");
        Assert.False(Directory.Exists(Path.Combine(RecordsFolder.Data, "LocalMachines")));
        Assert.False(Directory.Exists(Path.Combine(RecordsFolder.Data, "Users")));
        Assert.Equal(Path.Combine(RecordsFolder.Data, "UnspecifiedMeasurements"), CloudHelpers.DefaultSavePath);
        Assert.True(Directory.Exists(CloudHelpers.UnspecSavePath));
        Assert.Equal(Path.Combine(RecordsFolder.Data, "Users", "162A16FE", "WOdir17"), CloudHelpers.WorkOrderSavePath(17));
        Assert.Equal(Path.Combine(RecordsFolder.Data, "LocalMachines", "Mdir_Pump"), CloudHelpers.LocalMachineSavePath("Pump"));
        // The machine name is what follows Mdir_ in the folder name. A folder of another kind,
        // such as WOdir3, gives an empty string and no error.
        Assert.Equal("Pump", CloudHelpers.getMachineName(CloudHelpers.LocalMachineSavePath("Pump")));
        Assert.Equal(string.Empty, CloudHelpers.getMachineName(CloudHelpers.WorkOrderSavePath(3)));
    }

    [Fact]
    public void The_folder_lists_hold_only_their_kind_in_name_order()
    {
        // Neither parent folder exists yet, and the lists must come back empty instead of failing.
        Assert.Empty(CloudHelpers.GetLocalMachineDirectories());
        Assert.Empty(CloudHelpers.GetLocalWorkOrderDirectories());
        // B is made before A to show that the list is sorted, and Other has no Mdir_ prefix, so it
        // must be left out.
        foreach (var name in new[] { "Mdir_B", "Mdir_A", "Other" })
        {
            Directory.CreateDirectory(Path.Combine(CloudHelpers.MachineSavePath, name));
        }

        Directory.CreateDirectory(CloudHelpers.WorkOrderSavePath(5));
        RecordsFolder.File(CloudHelpers.WorkOrderSavePath(5), "work.order", "5");
        Assert.Equal(["Mdir_A", "Mdir_B"], CloudHelpers.GetLocalMachineDirectories().Select(Path.GetFileName));
        Assert.Equal(["WOdir5"], CloudHelpers.GetLocalWorkOrderDirectories().Select(Path.GetFileName));
        Assert.True(CloudHelpers.IsWorkOrderPath(CloudHelpers.WorkOrderSavePath(5)));
        Assert.False(CloudHelpers.IsWorkOrderPath(Path.Combine(CloudHelpers.MachineSavePath, "Mdir_A")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_work_order_file_reads_back_with_and_without_due_date(bool withDueDate)
    {
        var path = Path.Combine(CloudHelpers.DefaultSavePath, "work.order");
        // The due date has seconds other than zero, so a format that stops at minutes would not
        // read back equal.
        var order = new WorkOrder { Id = 17, Title = "Pump", DueDate = withDueDate ? new DateTime(2026, 5, 1, 8, 30, 15) : null, CreatorName = "Ann", Description = "Align", MachineName = "P-17" };
        Assert.True(CloudHelpers.writeWoToFile(order, path));
        // Six lines for id, title, due date, creator, description and machine. A missing due date
        // still takes its line, or the fields after it would move up by one.
        Assert.Equal(6, File.ReadAllLines(path).Length);

        var read = CloudHelpers.readWoFromFile(path)!;
        Assert.Equal((17, "Pump", order.DueDate, "Ann", "Align", "P-17"), (read.Id, read.Title, read.DueDate, read.CreatorName, read.Description, read.MachineName));
        // A file that does not exist gives null and no exception.
        Assert.Null(CloudHelpers.readWoFromFile(Path.Combine(CloudHelpers.DefaultSavePath, "none.order")));
    }

    [Fact]
    public void A_due_date_reads_back_after_the_device_culture_changes_and_old_culture_dates_still_read()
    {
        var path = Path.Combine(CloudHelpers.DefaultSavePath, "work.order");
        var due = new DateTime(2026, 12, 24, 18, 0, 0);
        // Written under German settings and read under American ones. Day 24 cannot pass for a
        // month, so a date stored in the device's form would not read back by a lucky swap of day
        // and month.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        CloudHelpers.writeWoToFile(new WorkOrder { Id = 1, DueDate = due }, path);
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Assert.Equal(due, CloudHelpers.readWoFromFile(path)!.DueDate);

        // A file written by an older version in the device's own culture.
        File.WriteAllLines(path, ["2", "T", due.ToString("G", CultureInfo.GetCultureInfo("de-DE")), "C", "D"]);
        // The old text has the German form, so the device is set to that culture before reading.
        // The file also has five lines instead of six; the missing last one must give a null
        // machine name.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        var read = CloudHelpers.readWoFromFile(path)!;
        Assert.Equal(due, read.DueDate);
        Assert.Null(read.MachineName);
    }

    [Fact]
    public void Line_breaks_in_server_texts_cannot_shift_the_fields_and_a_garbled_date_means_no_due_date()
    {
        var path = Path.Combine(CloudHelpers.DefaultSavePath, "work.order");
        // Each break or tab becomes one space, so the final carriage return and line feed leave
        // two spaces at the end of the title. A break written as it is would start a new line and
        // push the later fields down.
        CloudHelpers.writeWoToFile(new WorkOrder { Id = 3, Title = "Line 1\nLine 2\r\n", Description = "a\tb", MachineName = "M\rX" }, path);
        var read = CloudHelpers.readWoFromFile(path)!;
        Assert.Equal(("Line 1 Line 2  ", (DateTime?)null, "a b", "M X"), (read.Title, read.DueDate, read.Description, read.MachineName));

        // A bad date costs the due date alone and the rest of the order is still read. A bad id,
        // as in the next file, makes the whole result null.
        File.WriteAllLines(path, ["4", "T", "not a date", "C", "D", "M"]);
        Assert.Null(CloudHelpers.readWoFromFile(path)!.DueDate);
        File.WriteAllLines(path, ["four"]);
        Assert.Null(CloudHelpers.readWoFromFile(path));
    }

    [Fact]
    public void Mutated_work_order_files_read_or_give_no_work_order_and_never_fail()
    {
        var path = Path.Combine(CloudHelpers.DefaultSavePath, "work.order");
        CloudHelpers.writeWoToFile(new WorkOrder { Id = 17, Title = "Pump", DueDate = new DateTime(2026, 5, 1, 8, 30, 0), CreatorName = "Ann", Description = "Align", MachineName = "P-17" }, path);
        var source = File.ReadAllLines(path);
        // The fixed seed gives the same mutations on every run, so a failure can be repeated.
        var random = new Random(7101);
        var read = 0;
        for (var i = 0; i < 10000; i++)
        {
            // Each round mutates the unharmed source again, so damage does not build up. An
            // exception from the reader would end the test.
            File.WriteAllLines(path, Records.ReaderTests.Mutate(source, random));
            if (CloudHelpers.readWoFromFile(path) is not null)
            {
                read++;
            }
        }

        // The lower bound shows that many mutated files still read; the upper one that at least
        // one of the 10000 was refused. Outside them the mutations would be too harsh or too mild
        // to test both results.
        Assert.InRange(read, 1000, 9999);
    }

    [Theory]
    [InlineData(UnitSystem.METRIC, "mm", "0.001", "0.01", "100")]
    [InlineData(UnitSystem.IMPERIAL, "inch", "0.1", "1", "1\"")]
    public void The_placeholder_machine_file_is_a_readable_record(UnitSystem system, string unit, string angle, string offset, string diameter)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        // Set before the file is made, because its unit, resolutions and diameter follow the
        // model's unit system.
        app.Model.UnitSystem = system;
        var target = CloudHelpers.WorkOrderSavePath(9);
        // Asking for the work-order path does not create it, so the test makes the folder.
        Directory.CreateDirectory(target);
        CloudHelpers.CreateDummyDataFile(target, null);

        var lines = File.ReadAllLines(Path.Combine(target, "machine.data"));
        Assert.Equal(["Asset ID:\t", "Coupling ID:\t", "Machine name:\tUnknownMachine", "Filename:\t-----"], lines.Take(4));
        Assert.Equal(["Application:\tHorizontal", "Measurement type:\tHorizontal", "Sensor type M:\tN/A", "Sensor serial no M:\tN/A", "Sensor type S:\tN/A", "Sensor serial no S:\tN/A", "Calibration date\tN/A", string.Empty, "Unit:\t" + unit, "Resolution Angle:\t" + angle, "Resolution Offset:\t" + offset], lines.Skip(7).Take(11));
        Assert.Equal(["Measurement method:\tTripoint", "Number of positions:\t3", string.Empty, "Distances:", "Dist S-M\t?", "Dist C-M\t?", "Dist M-F\t?", "Dist F-F\t?", "Diameter C\t" + diameter, string.Empty, "Result:"], lines.Skip(21).Take(11));
        // Counts the result lines without a value. The sensor and calibration lines also end in
        // N/A and were compared above, so they are left out of the count.
        Assert.Equal(8, lines.Count(l => l.EndsWith("\tN/A", StringComparison.Ordinal) && !l.StartsWith("Sensor", StringComparison.Ordinal) && !l.StartsWith("Calibration", StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.StartsWith("Target", StringComparison.Ordinal) || l.StartsWith("Dist FS", StringComparison.Ordinal));

        // Reads the file with the application's own record reader, so the placeholder must be
        // understood like a real measurement, down to its unit system and date.
        var record = LocalWorkOrder.CreateWorkOrderFromFile(Path.Combine(target, "machine.data"));
        Assert.Equal(system, record.UnitSystem);
        Assert.NotNull(record.Date);
    }

    [Fact]
    public void Measurements_are_gathered_newest_first_up_to_a_soft_foot_text_or_a_text_without_picture()
    {
        var wo = CloudHelpers.WorkOrderSavePath(1);
        var t0 = new DateTime(2026, 2, 1, 10, 0, 0);
        // From the newest back: Newest and Older have pictures and are taken, then NoPicture ends
        // the search. Oldest has a picture too, but lies behind that stop and is not reached.
        Text(wo, "Oldest", t0, picture: ".jpg");
        Text(wo, "NoPicture", t0.AddMinutes(1), picture: null);
        Text(wo, "Older", t0.AddMinutes(2), picture: ".jpg");
        Text(wo, "Newest", t0.AddMinutes(3), picture: ".png");

        var found = CloudHelpers.getMeasurements(wo);
        Assert.Equal(["Newest", "Older"], found.Select(m => NameIn(m.MeasurementData!)));
        // The timestamp is the text's time; the picture was written two seconds later.
        Assert.Equal(t0.AddMinutes(3), found[0].Timestamp);
        Assert.Equal("picture of Newest.png", System.Text.Encoding.UTF8.GetString(found[0].MeasurementImage!));
        Assert.Equal("picture of Older.jpg", System.Text.Encoding.UTF8.GetString(found[1].MeasurementImage!));

        // Now the newest text is a soft foot one, so the search ends at its first step and the
        // measurements behind it are not returned.
        Text(wo, "Softfoot", t0.AddMinutes(4), picture: ".jpg", type: "Softfoot");
        Assert.Empty(CloudHelpers.getMeasurements(wo));
        Assert.Empty(CloudHelpers.getMeasurements(Path.Combine(wo, "missing")));
    }

    [Fact]
    public void The_machine_file_alone_is_one_measurement_without_picture()
    {
        // A missing machine file gives null, not an empty list, so a caller has to tell the two
        // apart.
        Assert.Null(CloudHelpers.getMachineData(Path.Combine(CloudHelpers.DefaultSavePath, "machine.data")));
        var path = RecordsFolder.File(CloudHelpers.DefaultSavePath, "machine.data", "Machine name:\tP");
        var data = Assert.Single(CloudHelpers.getMachineData(path)!);
        Assert.Null(data.MeasurementImage);
        Assert.Equal("Machine name:\tP", System.Text.Encoding.UTF8.GetString(data.MeasurementData!));
    }

    [Fact]
    public void The_report_is_the_newest_PDF_with_the_dates_of_its_own_meta_file()
    {
        var wo = CloudHelpers.WorkOrderSavePath(2);
        var t0 = new DateTime(2026, 2, 1, 10, 0, 0);
        RecordsFolder.File(wo, "Old.pdf", "old", t0);
        // The old report's meta file is the newest file in the folder. It must neither make
        // Old.pdf the chosen report nor lend its date to New.pdf, which has no meta file yet.
        RecordsFolder.File(wo, "Old.pdf.meta", RecordDates.ToFileText(t0.AddHours(-1)) + "\n", t0.AddHours(2));
        RecordsFolder.File(wo, "New.pdf", "new", t0.AddHours(1));

        var report = CloudHelpers.getReport(wo);
        Assert.Equal("new", System.Text.Encoding.UTF8.GetString(report.Report!));
        Assert.Equal(t0.AddHours(1), report.Timestamp);
        Assert.Null(report.AttachedAlignmentData);

        // One date to a line; the unreadable middle line is passed over, so three lines give two
        // dates.
        RecordsFolder.File(wo, "New.pdf.meta", RecordDates.ToFileText(t0) + "\ngarbage\n" + RecordDates.ToFileText(t0.AddMinutes(5)) + "\n", t0.AddHours(1));
        Assert.Equal([t0, t0.AddMinutes(5)], CloudHelpers.getReport(wo).AttachedAlignmentData!);

        // Without a PDF the result is still an object, with null contents and the smallest date,
        // so callers test Report and not the result itself.
        var empty = CloudHelpers.getReport(CloudHelpers.DefaultSavePath);
        Assert.Null(empty.Report);
        Assert.Null(empty.AttachedAlignmentData);
        Assert.Equal(DateTime.MinValue, empty.Timestamp);
    }

    /// <summary>
    /// Writes a measurement text with a real header and, if an extension is given, a picture of the
    /// same name dated two seconds later. The time goes into both the header and the file, so the
    /// order is the same by either.
    /// </summary>
    private static void Text(string folder, string name, DateTime written, string? picture, string type = "Horizontal")
    {
        var lines = MeasurementFile.HeaderLines(name + ".txt", "P", written, "Shaft Alignment", "1", type, null, null, isMetric: true);
        RecordsFolder.File(folder, name + ".txt", string.Join('\n', lines) + "\n", written);
        if (picture is not null)
        {
            RecordsFolder.File(folder, name + picture, "picture of " + name + picture, written.AddSeconds(2));
        }
    }

    /// <summary>
    /// Takes the fourth line, such as Filename:, a tab and Newest.txt, and returns the part after
    /// the tab without its extension: Newest.
    /// </summary>
    private static string NameIn(byte[] text) =>
        System.Text.Encoding.UTF8.GetString(text).Split('\n')[3].Split('\t')[1].Replace(".txt", string.Empty, StringComparison.Ordinal);
}
