/*
 * Drives the configuration overview of the booted horizontal app through its buttons and the
 * system keyboard, and checks its labels, the app model and the machine files it writes. A test
 * boots the app, puts dimensions, unit system or target values into the model, and only then calls
 * Open, which waits for the screen. Machine tests go on with NewMachine and read the outcome from
 * the model, the message label and the folders under the temporary data root. The reference
 * distance is held in static AngleErrorFormat, not in the app's model, so the tests that need a
 * particular one set it after Boot and before Open.
 */
using System.Globalization;
using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.ViewControllers;
using PopupState = ShaftAlignment.AppModel.PopupState;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.ScreenTests;

/// <summary>The configuration overview of the horizontal edition, booted in virtual time on a temporary data root.</summary>
[Collection("App")]
public sealed class ConfigurationTests : IDisposable
{
    private const string Panel = "/ConfigurationCanvas/ConfigurationPanel";

    /// <summary>
    /// The whole machine.data text, tabs, line ends and last newline included, for F2F 400, Fs2Fs
    /// 300 and Fs2F 150. The three placeholders are filled from Tolerance for the model's level, so
    /// a change to the tolerance tables does not break it. The date is literal, so the file has to
    /// be written within that minute of the app's clock. A vertical angle of 0.0003 stands as
    /// +0.03, that is 0.0003 over the 100 of Diameter C, and target values not entered stand as
    /// 0.00.
    /// </summary>
    private const string MetricMachineGolden =
        "Asset ID:\t\nCoupling ID:\t\nMachine name:\tPump(2)\nFilename:\t-----\nDate:\t2026-01-01 08:00\n" +
        "App name:\tShaft Alignment\nVersion:\t1.0.0\nApplication:\tHorizontal\nMeasurement type:\tHorizontal\n" +
        "Sensor type M:\tN/A\nSensor serial no M:\tN/A\nSensor type S:\tN/A\nSensor serial no S:\tN/A\n" +
        "Calibration date\tN/A\n\nUnit:\tmm\nResolution Angle:\t0.001\nResolution Offset:\t0.01\n" +
        "Tolerance Angle:\t{angle}\nTolerance Offset:\t{offset}\nRpm:\t{rpm}\nMeasurement method:\tTripoint\n" +
        "Number of positions:\t3\n\nDistances:\nDist F-F\t400\nDist FS-FS\t300\nDist FS-F\t150\n" +
        "Diameter C\t100\n\nResult:\nVertical Angle\tN/A\nVertical Offset\tN/A\nVertical Foot 1\tN/A\nVertical Foot 2\tN/A\n" +
        "Horizontal Angle\tN/A\nHorizontal Offset\tN/A\nHorizontal Foot 1\tN/A\nHorizontal Foot 2\tN/A\n\n" +
        "Target Values:\nTO V A\t+0.03\nTO V O\t-0.05\nTO H A\t0.00\nTO H O\t0.00\n";

    /// <summary>
    /// Made with the test class, so it stands before a test body boots the app. xUnit builds a new
    /// instance for each case, so machine names taken in one case are free again in the next.
    /// </summary>
    private readonly TempFolder root = TempFolder.DataRoot("configuration");

    public void Dispose() => root.Dispose();

    /// <summary>
    /// Inactive objects are searched too, so the controller is found whether or not its screen is
    /// showing. A missing one throws here instead of giving a null reference later in a test.
    /// </summary>
    private static ConfigurationController Configuration() =>
        SceneObject.FindComponent<ConfigurationController>(includeInactive: true) ?? throw new InvalidOperationException("No configuration screen.");

    /// <summary>
    /// Only for rows whose text sits in a child named Value. The coupling, tolerance, machine name
    /// and message labels carry their text themselves and are read with TextOf directly.
    /// </summary>
    private static string Shown(string label) => new UiDriver().TextOf(Panel + "/" + label + "/Value");

    /// <summary>Opens the overview from the review (or the result) scene and waits until it stands.</summary>
    private static void Open(TestApp app, bool fromResult = false)
    {
        var director = app.ZavDirector();
        // The scene handed over is the one the overview is opened from, and it changes the screen:
        // the reset button is there from the review but not from the result.
        app.Do(Actions.ID.GoToConfiguration, fromResult ? director.ResultScene : director.ReviewScene);
        // Both conditions count: the view is only the model's state, while the panel must be
        // visible before a label is read or a button tapped.
        app.WaitFor(() => app.Model.activeView == ViewId.CONFIGURATION && ScreenRoad.Sees(Panel), 5, "the configuration overview");
    }

    /// <summary>
    /// The defaults are a complete set for a measurement without spacer shaft; NaN means not
    /// entered. Each call writes all six distances, so leaving out the stationary ones clears them.
    /// SS and SS2M are not touched, and a test that needs them sets them itself.
    /// </summary>
    private static void SetDimensions(TestApp app, float s2m = 500, float c2m = 250, float m2f = 200, float f2f = 400, float fs2fs = float.NaN, float fs2f = float.NaN)
    {
        var d = app.ZavDimensions();
        (d.S2M, d.C2M, d.M2F, d.F2F, d.Fs2Fs, d.Fs2F) = (s2m, c2m, m2f, f2f, fs2fs, fs2f);
    }

    /// <summary>Taps new machine, types <paramref name="name"/> on the system keyboard and confirms; null cancels.</summary>
    private static void NewMachine(TestApp app, string? name)
    {
        var technician = app.Technician();
        technician.Tap(Panel + "/NewMachineButton");
        app.WaitFor(() => SystemKeyboard.Current is not null, 2, "the keyboard");
        var keyboard = SystemKeyboard.Current!;
        // The keyboard opens with a suggested name, which is not replaced by typing; this is why
        // it is deleted below.
        Assert.Equal("New Machine", keyboard.Text);
        if (name is null)
        {
            keyboard.PressCancel();
        }
        else
        {
            // One backspace for each character of the suggestion, 11 for "New Machine"; otherwise
            // the typed name would be appended to it.
            keyboard.TypeText(new string('\b', keyboard.Text.Length));
            keyboard.TypeText(name);
            keyboard.PressDone();
        }

        // The keyboard's end is handled in the frames that follow, so folder, file and picture are
        // checked only after these. A cancel gets the same frames, so a machine made by mistake
        // would show.
        app.Runtime.Step(5);
    }

    /// <summary>
    /// The machines' parent folder may not exist while no machine was made, and GetDirectories
    /// would throw then, so that counts as an empty list. Ordinal order makes the result comparable
    /// to a literal list: Fan comes before Pump.
    /// </summary>
    private string[] MachineFolders() =>
        Directory.Exists(CloudHelpers.MachineSavePath) ? Directory.GetDirectories(CloudHelpers.MachineSavePath).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray() : [];

    [Theory]
    [InlineData(UnitSystem.METRIC)]
    [InlineData(UnitSystem.IMPERIAL)]
    public void The_labels_show_the_dimensions_tolerance_and_reference_distance_in_the_unit_system(UnitSystem system)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Model.UnitSystem = system;
        var metric = system == UnitSystem.METRIC;
        SetDimensions(app, fs2fs: 300, fs2f: 150);
        // A fraction on purpose: in metric the label has to read 100, so rounding 100.5 up to 101
        // would fail.
        AngleErrorFormat.AnglePerMetricDistance = 100.5f;

        Open(app);

        Assert.Equal(MeasurementsFormat.ToString(500f, metric), Shown("Distances/S2MLabelRow/S2MLabel"));
        Assert.Equal(MeasurementsFormat.ToString(250f, metric), Shown("Distances/C2MLabelRow/C2MLabel"));
        Assert.Equal(MeasurementsFormat.ToString(400f, metric), Shown("Distances/F2FLabelRow/F2FLabel"));
        Assert.Equal(MeasurementsFormat.ToString(300f, metric), Shown("Distances/StationaryDimensions/Fs2FsLabelRow/Fs2FsLabel"));
        // SS was never set, and a distance not entered shows as a question mark, not as NaN or 0.
        Assert.Equal("?", Shown("Distances/SSLabelRow/SSLabel"));
        Assert.True(ScreenRoad.Sees(Panel + "/Distances/StationaryDimensions"));
        // The imperial distance is divided by 1000 and shown with two decimals. The label follows
        // the current culture, so the expected text must too, or the test would fail where the
        // decimal separator is a comma.
        Assert.Equal(metric ? "100" : (AngleErrorFormat.AnglePerImperialDistance / 1000f).ToString("0.00", CultureInfo.CurrentCulture), new UiDriver().TextOf(Panel + "/Coupling/CouplingDiameterLabel"));
        Assert.Equal(Tolerance.getAngleTol(app.Model.ToleranceLevel, metric), new UiDriver().TextOf(Panel + "/Tolerance/AngleToleranceLabel"));
        Assert.Equal(Tolerance.getOffsetTol(app.Model.ToleranceLevel, metric), new UiDriver().TextOf(Panel + "/Tolerance/OffsetTolerance/OffsetToleranceLabel"));
        // The label breaks the line after a hyphen, so a range 1-2 would stand as "1-" above "2".
        // The machine file takes the same text without the break.
        Assert.Equal(Tolerance.getRpmTol(app.Model.ToleranceLevel, metric).Replace("-", "-\r\n", StringComparison.Ordinal), new UiDriver().TextOf(Panel + "/Tolerance/RpmLabel"));
        Assert.True(app.Model.ConfigurationGoingOn);
        Assert.True(ScreenRoad.Sees(Panel + "/ResetButton"));
    }

    [Fact]
    public void Imperial_without_a_custom_coupling_diameter_shows_one_inch()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Model.UnitSystem = UnitSystem.IMPERIAL;
        // Converted plainly, 100 mm would be 3.94 inches; the label must read 1.00 all the same.
        AngleErrorFormat.AnglePerMetricDistance = 100f;
        Open(app);
        Assert.Equal(1.0.ToString("0.00", CultureInfo.CurrentCulture), new UiDriver().TextOf(Panel + "/Coupling/CouplingDiameterLabel"));
    }

    /// <summary>
    /// One value entered is enough to show a group, as the feet row with only S1 shows. The last
    /// row enters both kinds: the coupling group wins and the feet group stays hidden.
    /// </summary>
    public static TheoryData<string, float[], float[], bool, bool> TargetGroups => new()
    {
        // case, coupling (VA, VO, HA, HO), feet (V S2 S1 M1 M2, H S2 S1 M1 M2), coupling group shown, feet group shown
        { "none", [float.NaN, float.NaN, float.NaN, float.NaN], [float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN], false, false },
        { "feet only", [float.NaN, float.NaN, float.NaN, float.NaN], [float.NaN, 0.1f, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN], false, true },
        { "coupling", [-0.0003f, float.NaN, float.NaN, 0.02f], [0.1f, 0.1f, 0.1f, 0.1f, float.NaN, float.NaN, float.NaN, float.NaN], true, false },
    };

    [Theory]
    [MemberData(nameof(TargetGroups))]
    public void The_target_values_show_their_group(string name, float[] coupling, float[] feet, bool couplingShown, bool feetShown)
    {
        // The name only tells the cases apart in the test list; the discard counts as a use of the
        // parameter.
        _ = name;
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var c = app.Model.targetValuesCoupling!;
        (c.VerticalAngle, c.VerticalOffset, c.HorizontalAngle, c.HorizontalOffset) = (coupling[0], coupling[1], coupling[2], coupling[3]);
        var f = app.Model.targetValuesFeet!;
        (f.VerticalFootS2, f.VerticalFootS1, f.VerticalFootM1, f.VerticalFootM2) = (feet[0], feet[1], feet[2], feet[3]);
        (f.HorizontalFootS2, f.HorizontalFootS1, f.HorizontalFootM1, f.HorizontalFootM2) = (feet[4], feet[5], feet[6], feet[7]);

        Open(app);

        Assert.Equal(couplingShown, ScreenRoad.Sees(Panel + "/TargetValues/TargetValuesCoupling"));
        Assert.Equal(feetShown, ScreenRoad.Sees(Panel + "/TargetValues/TargetValuesFeet"));
        if (couplingShown)
        {
            Assert.Equal(AngleErrorFormat.ToString(-0.0003, true), Shown("TargetValues/TargetValuesCoupling/ToVaRow/ToVa"));
            // The vertical offset was left NaN in this case: inside a visible group a value not
            // entered shows as zero.
            Assert.Equal(OffsetErrorFormat.ToString(0, true), Shown("TargetValues/TargetValuesCoupling/ToVoRow/ToVo"));
            // Turned about the horizontal axis for a negative value: the picture's up points down.
            Assert.Equal(-1f, (UiDriver.Find(Panel + "/TargetValues/TargetValuesCoupling/ToVaPic").Transform.localRotation * Vector3.up).y, 0.001f);
            // The label has a half turn of its own inside the turned picture. The two cancel out,
            // down and up again, so the label's up points up on the screen.
            Assert.Equal(-1f, (UiDriver.Find(Panel + "/TargetValues/TargetValuesCoupling/ToVaPic/Label").Transform.localRotation * Vector3.up).y, 0.001f);
            // The horizontal offset is positive, 0.02, so its picture keeps its direction.
            Assert.Equal(1f, (UiDriver.Find(Panel + "/TargetValues/TargetValuesCoupling/ToHoPic").Transform.localRotation * Vector3.up).y, 0.001f);
        }

        if (feetShown)
        {
            Assert.Equal(FeetFormat.ToString(0.1, true), Shown("TargetValues/TargetValuesFeet/ToFs1VRow/ToFs1V"));
            Assert.Equal(FeetFormat.ToString(0, true), Shown("TargetValues/TargetValuesFeet/ToFs2VRow/ToFs2V"));
        }
    }

    /// <summary>
    /// With Pump and Pump(1) taken, the next free name is Pump(2), and it must appear alike in the
    /// folder, the file, the model and the label.
    /// </summary>
    [Fact]
    public void A_new_machine_gets_the_next_free_name_its_folder_its_file_and_its_picture_and_becomes_current()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        Directory.CreateDirectory(CloudHelpers.LocalMachineSavePath("Pump"));
        Directory.CreateDirectory(CloudHelpers.LocalMachineSavePath("Pump(1)"));
        SetDimensions(app, fs2fs: 300, fs2f: 150);
        app.Model.TargetValues = AppModel.TargetValuesType.COUPLING;
        app.Model.targetValuesCoupling!.VerticalAngle = 0.0003f;
        app.Model.targetValuesCoupling.VerticalOffset = -0.05f;
        Open(app);

        NewMachine(app, "Pump");

        var folder = Path.Combine(CloudHelpers.MachineSavePath, CloudHelpers.MachineFolderPrefix + "Pump(2)");
        Assert.True(Directory.Exists(folder));
        var level = app.Model.ToleranceLevel;
        var golden = MetricMachineGolden
            .Replace("{angle}", Tolerance.getAngleTol(level, true), StringComparison.Ordinal)
            .Replace("{offset}", Tolerance.getOffsetTol(level, true), StringComparison.Ordinal)
            .Replace("{rpm}", Tolerance.getRpmTol(level, true), StringComparison.Ordinal);
        // Read as bytes because File.ReadAllText would drop a byte order mark unnoticed. 0xEF is
        // the first byte of the UTF-8 mark, and the file must not begin with it.
        var bytes = File.ReadAllBytes(Path.Combine(folder, "machine.data"));
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(golden, System.Text.Encoding.UTF8.GetString(bytes));

        // The 2 by 2 size is only a start: LoadImage gives the texture the size of the picture it
        // reads. 1404 by 864 is what MachinePictureRect yields for a 1920 by 1080 screen.
        var picture = new Texture2D(2, 2);
        Assert.True(picture.LoadImage(File.ReadAllBytes(Path.Combine(folder, "machine.image"))));
        Assert.Equal((1404, 864), (picture.Width, picture.Height));
        // The picture must not stay behind in the data folder under its temporary name.
        Assert.False(File.Exists(Path.Combine(CloudHelpers.DataFolder, "tempImage93624.png")));

        Assert.Equal("Pump(2)", app.Model.CurrentMachineName);
        Assert.Equal(folder, app.Model.CurrentSaveFolder);

        // The records read the machine back: its name from the folder, its distances from the file.
        Assert.Equal("Pump(2)", CloudHelpers.getMachineName(folder));
        var machine = LocalWorkOrders.LocalWorkOrder.CreateMachineFromFile(Path.Combine(folder, "machine.data"));
        Assert.Equal(("Pump(2)", 400f, 300f, 150f), (machine.MachineName, machine.Distances.F2F, machine.Distances.Fs2Fs, machine.Distances.Fs2F));
        // A machine just made belongs to no work order; -1 is also what a reset leaves here.
        Assert.Equal(-1, app.Model.CurrentWorkOrderId);
        Assert.Equal("Pump(2)", new UiDriver().TextOf(Panel + "/MachineNameLabel"));
        Assert.True(ScreenRoad.Sees(Panel + "/MachineNameLabel"));
    }

    /// <summary>Whatever stands where a machine's folder belongs takes the name, as a folder does: the new machine gets the next name and nothing standing there is touched.</summary>
    [Theory]
    [InlineData("a file")]
    [InlineData("a broken link")]
    [InlineData("a link to a file")]
    public void A_new_machine_whose_folder_place_is_taken_by_something_else_gets_the_next_name(string standing)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        Directory.CreateDirectory(CloudHelpers.MachineSavePath);
        var taken = Path.Combine(CloudHelpers.MachineSavePath, CloudHelpers.MachineFolderPrefix + "Pump");
        // The link's target lies outside the machines folder, so only the link itself occupies the
        // name.
        var outside = Path.Combine(DataRoots.Root, "outside.txt");
        switch (standing)
        {
            case "a file":
                File.WriteAllText(taken, "kept");
                break;
            case "a broken link":
                File.CreateSymbolicLink(taken, Path.Combine(DataRoots.Root, "nowhere"));
                break;
            default:
                File.WriteAllText(outside, "kept");
                File.CreateSymbolicLink(taken, outside);
                break;
        }

        SetDimensions(app, fs2fs: 300, fs2f: 150);
        Open(app);

        NewMachine(app, "Pump");

        Assert.Equal("Pump(1)", app.Model.CurrentMachineName);
        Assert.True(File.Exists(Path.Combine(CloudHelpers.LocalMachineSavePath("Pump(1)"), "machine.data")));
        // Directory.Exists is false for all three cases, so a search for a free name that looked
        // only for folders would take Pump as free. IsOccupied still being true shows that what
        // stood there was not removed.
        Assert.False(Directory.Exists(taken));
        Assert.True(FreeNames.IsOccupied(taken));
        if (standing == "a file")
        {
            Assert.Equal("kept", File.ReadAllText(taken));
        }
    }

    [Fact]
    public void A_machine_without_the_stationary_feet_has_no_stationary_distances_in_its_file()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        SetDimensions(app);
        Open(app);

        NewMachine(app, "Fan");

        var lines = File.ReadAllLines(Path.Combine(CloudHelpers.LocalMachineSavePath("Fan"), "machine.data"));
        Assert.Contains("Dist F-F\t400", lines);
        // The prefix covers both stationary lines, Dist FS-FS and Dist FS-F, but not Dist F-F.
        // Left out altogether, they cannot be read back as a distance of NaN.
        Assert.DoesNotContain(lines, l => l.StartsWith("Dist FS", StringComparison.Ordinal));
        // Without target values the file ends at their heading, with no TO lines after it.
        Assert.Equal("Target Values:", lines[^1]);
    }

    [Fact]
    public void A_cancelled_name_creates_nothing()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        Open(app);
        NewMachine(app, null);
        Assert.Empty(MachineFolders());
        Assert.Equal(string.Empty, app.Model.CurrentMachineName);
        Assert.False(Configuration().CreatingMachine);
    }

    /// <summary>
    /// Separators, dots and a rooted path could lead out of the machines folder. A tab or line
    /// break would also upset machine.data, where the name follows a tab on a line of its own.
    /// Blanks alone count as a cancel, not as a refused name.
    /// </summary>
    public static TheoryData<string, string?> HostileNames => new()
    {
        // typed, the machine it makes (null: none, refused or cancelled)
        { "  Pump  ", "Pump" },
        { "   ", null },
        { "../escape", null },
        { "..", null },
        { "a/b", null },
        { "a\\b", null },
        { "tab\there", null },
        { "line\nbreak", null },
        { "cr\rhere", null },
        { "/rooted", null },
        { "con:nection", null },
        { new string('x', 240), null },
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void A_typed_name_is_trimmed_and_one_that_cannot_name_a_folder_is_refused_on_the_screen(string typed, string? made)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        // Counted over the whole data folder and after booting, so a folder that a name such as
        // ../escape made outside the machines folder is noticed, while those made by the boot are
        // not.
        var before = Directory.GetDirectories(CloudHelpers.DataFolder, "*", SearchOption.AllDirectories).Length;
        Open(app);

        NewMachine(app, typed);

        if (made is not null)
        {
            Assert.Equal([CloudHelpers.MachineFolderPrefix + made], MachineFolders());
            Assert.Equal(made, app.Model.CurrentMachineName);
            Assert.Contains("Machine name:\t" + made, File.ReadAllLines(Path.Combine(CloudHelpers.LocalMachineSavePath(made), "machine.data")));
            return;
        }

        Assert.Empty(MachineFolders());
        Assert.Equal(before, Directory.GetDirectories(CloudHelpers.DataFolder, "*", SearchOption.AllDirectories).Length);
        Assert.Equal(string.Empty, app.Model.CurrentMachineName);
        Assert.Equal(CloudHelpers.DefaultSavePath, app.Model.CurrentSaveFolder);
        // The typed name "   " is blank after trimming and ends silently like a cancel; a refused
        // name has to show its reason.
        var blank = typed.Trim().Length == 0;
        Assert.Equal(!blank, ScreenRoad.Sees(Panel + "/MessageLabel"));
        if (!blank)
        {
            Assert.StartsWith("The machine name cannot be used: ", new UiDriver().TextOf(Panel + "/MessageLabel"), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_second_press_while_the_name_is_typed_makes_no_second_machine()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        Open(app);
        var technician = app.Technician();
        technician.Tap(Panel + "/NewMachineButton");
        app.WaitFor(() => SystemKeyboard.Current is not null, 2, "the keyboard");
        var keyboard = SystemKeyboard.Current!;
        technician.Tap(Panel + "/NewMachineButton");
        // The same instance, not merely an open keyboard: a second one would bring a second entry
        // and could make a second machine.
        Assert.Same(keyboard, SystemKeyboard.Current);

        keyboard.TypeText(new string('\b', keyboard.Text.Length) + "Pump");
        keyboard.PressDone();
        app.Runtime.Step(5);

        Assert.Equal([CloudHelpers.MachineFolderPrefix + "Pump"], MachineFolders());
        Assert.False(Configuration().CreatingMachine);
        // The controller keeps the finished keyboard but must have let go of its callback, so a
        // late end of the old entry cannot create another machine.
        Assert.Null(Configuration().keyboard!.OnFinished);

        // The next machine is made once, by its own entry.
        NewMachine(app, "Fan");
        Assert.Equal([CloudHelpers.MachineFolderPrefix + "Fan", CloudHelpers.MachineFolderPrefix + "Pump"], MachineFolders());
        Assert.Equal("Fan", app.Model.CurrentMachineName);
    }

    [Fact]
    public void A_machine_file_that_cannot_be_written_is_told_the_machine_is_not_current_and_its_empty_folder_goes()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        Open(app);
        // Replaces only the writing of the file, so the rest of the creation runs as usual. False
        // is the writer's report of failure, and the controller must then undo the folder and
        // leave the current machine alone.
        Configuration().MachineFileWriter = (_, _) => false;

        NewMachine(app, "Pump");

        Assert.Empty(MachineFolders());
        Assert.Equal(string.Empty, app.Model.CurrentMachineName);
        Assert.Equal(CloudHelpers.DefaultSavePath, app.Model.CurrentSaveFolder);
        Assert.Equal("The machine could not be created: its file could not be written.", new UiDriver().TextOf(Panel + "/MessageLabel"));
        Assert.True(ScreenRoad.Sees(Panel + "/MessageLabel"));
    }

    [Fact]
    public void A_real_write_failure_logs_the_records_line_and_leaves_no_folder()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        // Announced before the failure happens, since the line is logged as an error and is wanted
        // here.
        app.ExpectError("Save text file failed ");
        Open(app);
        // The folder "missing" does not exist under the given path, so the file system itself
        // refuses the write and MeasurementFile.TryWrite goes through its real failure path,
        // unlike the test with a writer that just returns false.
        Configuration().MachineFileWriter = (path, lines) => MeasurementFile.TryWrite(Path.Combine(path, "missing", "machine.data"), lines);

        NewMachine(app, "Pump");

        Assert.Empty(MachineFolders());
        Assert.Contains(app.Log.Lines(LogLevel.Error), l => l.StartsWith("Save text file failed ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Which distances are required depends on the spacer shaft. Without it S2M, C2M, M2F and F2F
    /// are needed and SS and SS2M may be missing. With it C2M may be missing, as the sixth row
    /// shows, but SS2M may not, even when C2M is there.
    /// </summary>
    public static TheoryData<string, bool, float, float, float, float, float, float, ViewId> Confirms => new()
    {
        // case, spacer shaft, S2M, C2M, M2F, F2F, SS, SS2M, view after confirm
        { "complete", false, 500, 250, 200, 400, float.NaN, float.NaN, ViewId.REVIEW },
        { "no C2M", false, 500, float.NaN, 200, 400, float.NaN, float.NaN, ViewId.START },
        { "no S2M", false, float.NaN, 250, 200, 400, float.NaN, float.NaN, ViewId.START },
        { "no M2F", false, 500, 250, float.NaN, 400, float.NaN, float.NaN, ViewId.START },
        { "no F2F", false, 500, 250, 200, float.NaN, float.NaN, float.NaN, ViewId.START },
        { "spacer shaft with SS and SS2M", true, 500, float.NaN, 200, 400, 120, 60, ViewId.REVIEW },
        { "spacer shaft without SS2M", true, 500, 250, 200, 400, 120, float.NaN, ViewId.START },
    };

    [Theory]
    [MemberData(nameof(Confirms))]
    public void Confirming_from_the_review_goes_to_the_review_only_with_complete_dimensions(string name, bool spacer, float s2m, float c2m, float m2f, float f2f, float ss, float ss2m, ViewId view)
    {
        _ = name;
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        SetDimensions(app, s2m, c2m, m2f, f2f);
        app.ZavDimensions().SS = ss;
        app.ZavDimensions().SS2M = ss2m;
        app.Model.SpacerShaft = spacer;
        Open(app);

        app.Technician().Tap(Panel + "/ConfirmButton");

        Assert.Equal(view, app.Model.activeView);
        Assert.False(app.Model.ConfigurationGoingOn);
        // The scene is the review in every case; incomplete dimensions change only the view, which
        // is then the start.
        Assert.Same(app.ZavDirector().ReviewScene, app.Model.activeScene);
    }

    /// <summary>The unit system, the custom coupling diameter option, the reference distance after a reset (mm) and the overview's text for it.</summary>
    public static TheoryData<UnitSystem, bool, float, string> Resets => new()
    {
        { UnitSystem.IMPERIAL, true, 25.4f, 1.0.ToString("0.00", CultureInfo.CurrentCulture) },
        { UnitSystem.METRIC, true, 100f, "100" },
        { UnitSystem.IMPERIAL, false, 100f, 1.0.ToString("0.00", CultureInfo.CurrentCulture) },
    };

    [Theory]
    [MemberData(nameof(Resets))]
    public void A_reset_puts_the_reference_distance_back_for_the_unit_system_and_the_coupling_option(UnitSystem system, bool custom, float distance, string shown)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Model.UnitSystem = system;
        app.Model.CustomCouplingDiameter = custom;
        // 150 is none of the expected distances, so a reset that left the value alone would fail
        // in each row. With a custom diameter in imperial it becomes 25.4 mm, one inch; otherwise
        // 100 mm.
        AngleErrorFormat.AnglePerMetricDistance = 150f;
        Open(app);
        var technician = app.Technician();

        technician.Tap(Panel + "/ResetButton");
        // The popup gets a frame to come up before its own button is tapped, and the reset gets
        // three to finish.
        app.Runtime.Step();
        technician.Tap("/Popups/ConfirmResetPopup/Panel/ResetButton");
        app.Runtime.Step(3);

        Assert.Equal(ViewId.START, app.Model.activeView);
        Assert.Equal(distance, AngleErrorFormat.AnglePerMetricDistance, 0.001f);
        Open(app);
        Assert.Equal(shown, new UiDriver().TextOf(Panel + "/Coupling/CouplingDiameterLabel"));
    }

    [Fact]
    public void Reset_clears_the_measurement_and_returns_to_the_start_and_is_not_offered_from_the_result()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        SetDimensions(app, fs2fs: 300, fs2f: 150);
        app.Model.targetValuesCoupling!.VerticalAngle = 0.0003f;
        app.Model.targetValuesFeet!.VerticalFootM1 = 0.1f;
        app.Model.TargetValues = AppModel.TargetValuesType.COUPLING;
        app.Model.CurrentMachineName = "Pump";
        app.Model.Saved = true;
        app.Model.SoftFoot2Value = 0.3f;
        AngleErrorFormat.AnglePerMetricDistance = 150f;
        // Kept in a local so the test can look at the object after the reset: its readings must be
        // cleared too, not only its place in the model's list.
        var point = new Measurement { MYValues = [0.1f], SYValues = [0.2f], MRValues = [0f], SRValues = [0f] };
        app.Model.MeasurementPoints = [point, null, null];

        Open(app, fromResult: true);
        Assert.False(ScreenRoad.Sees(Panel + "/ResetButton"));
        // Leaves the overview opened from the result, so that it can be opened anew from the
        // review, where the reset is offered.
        app.Technician().Tap(Panel + "/ConfirmButton");
        Open(app);
        var technician = app.Technician();
        technician.Tap(Panel + "/ResetButton");
        Assert.Equal(PopupState.ACTIVE, app.Model.ConfirmResetPopup);
        app.Runtime.Step();
        technician.Tap("/Popups/ConfirmResetPopup/Panel/ResetButton");
        app.Runtime.Step(3);

        var d = app.ZavDimensions();
        Assert.All(new[] { d.S2M, d.C2M, d.M2F, d.F2F, d.Fs2Fs, d.Fs2F, d.SS, d.SS2M }, v => Assert.True(float.IsNaN(v)));
        Assert.True(float.IsNaN(app.Model.targetValuesCoupling.VerticalAngle));
        Assert.True(float.IsNaN(app.Model.targetValuesFeet.VerticalFootM1));
        Assert.True(float.IsNaN(app.Model.SoftFoot2Value));
        Assert.True(float.IsNaN(point.MY));
        // The unit system was not changed after booting; the metric reference distance comes back.
        Assert.Equal(100f, AngleErrorFormat.AnglePerMetricDistance);
        Assert.Equal(AppModel.TargetValuesType.UNDEFINED, app.Model.TargetValues);
        Assert.Equal((string.Empty, CloudHelpers.DefaultSavePath, -1, false), (app.Model.CurrentMachineName, app.Model.CurrentSaveFolder, app.Model.CurrentWorkOrderId, app.Model.Saved));
        // No point taken and no sampling running: both counters rest at -1, as 0 would already
        // mean the first point.
        Assert.Equal((-1, -1), (app.Model.CurrentMeasurementPointIndex, app.Model.SamplesLeft));
        Assert.Equal(ViewId.START, app.Model.activeView);
        Assert.Same(app.ZavDirector().ReviewScene, app.Model.activeScene);
        Assert.False(app.Model.ConfigurationGoingOn);
    }

    /// <summary>
    /// The height is 0.8 of the screen's and the width 1.3 times the screen's height, centred: for
    /// 1920 by 1080 that is 864 and 1404, with x = (1920 - 1404) / 2 = 258 and y = 1080 - 864 =
    /// 216. On 1200 by 960 the width would be 1248, wider than the screen, so it is cut to 1200 and
    /// x is 0. The upright screen is cut in the same way, from 2496 to 1080.
    /// </summary>
    [Fact]
    public void The_machine_picture_rectangle_stays_on_the_screen()
    {
        Assert.Equal(new Rect(258f, 216f, 1404f, 864f), ConfigurationController.MachinePictureRect(1920, 1080));
        Assert.Equal(new Rect(0f, 192f, 1200f, 768f), ConfigurationController.MachinePictureRect(1200, 960));
        Assert.Equal(new Rect(0f, 384f, 1080f, 1536f), ConfigurationController.MachinePictureRect(1080, 1920));
    }
}
