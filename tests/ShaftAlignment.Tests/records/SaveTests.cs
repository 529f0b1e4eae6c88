/*
 * Drives the saving of a result from the button and the keyboard to the files on disk, and checks
 * the error boxes drawn in the result picture. A save first writes its text under a pending name,
 * shows the picture panel for two seconds, captures it, and then gives the text its final name.
 * The tests step simulated time through this order and interrupt it at different points: a
 * cancelled entry, an unwritable text, a name taken meanwhile, a capture that never finishes.
 * After a failure they expect one false report and no files left from that save.
 */
using System.Globalization;
using Platform;
using ShaftAlignment.Tests.Fixtures;
using Technician = Simulation.Technician;

namespace ShaftAlignment.Tests.Records;

/// <summary>Saving a result as the technician does it: tap save, type the name on the keyboard, confirm; the text and its picture land in the save folder.</summary>
[Collection("App")]
public class SaveTests
{
    [Fact]
    public void A_typed_name_saves_the_text_and_its_picture_in_the_save_folder()
    {
        using var s = ResultSave.Boot();
        Assert.True(s.Technician.SaveResult("Run 1", ResultSave.Button));

        // Reports collects one entry for each finished save, so this also checks that the save
        // reported once and not twice.
        Assert.Equal([true], s.Reports);
        Assert.True(s.App.Model.Saved);
        Assert.False(s.App.Model.PdfCreated);
        Assert.Equal(Path.Combine(RecordsFolder.Data, "LocalMachines", "Mdir_Pump"), s.SaveFolder);
        Assert.Equal(["Run 1.jpg", "Run 1.txt"], s.Files());

        var lines = File.ReadAllLines(Path.Combine(s.SaveFolder, "Run 1.txt"));
        Assert.Equal("Machine name:\tPump", lines[2]);
        Assert.Equal("Filename:\tRun 1.txt", lines[3]);
        Assert.Equal("Date:\t2026-01-01 08:00", lines[4]);
        // Compared as numbers with a tolerance, so the test does not depend on how many decimals
        // the file writes.
        Assert.Equal(0.05, Result(lines, "Vertical Angle"), 1e-4);
        Assert.Equal(0.2, Result(lines, "Vertical Offset"), 1e-4);
        Assert.Equal(-0.1, Result(lines, "Horizontal Offset"), 1e-4);
        Assert.Equal(0.03, Result(lines, "Horizontal Angle"), 1e-4);

        var picture = Gallery.LoadImage(Path.Combine(s.SaveFolder, "Run 1.jpg"));
        Assert.NotNull(picture);
        Assert.Equal((Device.ScreenWidth, Device.ScreenHeight), (picture.Width, picture.Height));
        Assert.Equal(Path.Combine(s.SaveFolder, "Run 1.jpg"), s.Manager.LastPicturePath);
        Assert.False(s.Technician.Sees(Technician.SaveImagePanelPath));

        // The picture is the panel alone: the settings button, built after it, does not show over it.
        var settings = UiLayout.RectOf(Platform.Testing.UiDriver.Find("SettingsCanvas/SettingsButton"));
        // Samples a point six pixels inside the button's corner. A near-white value there means
        // the panel's background was captured and not the button.
        var corner = picture.GetPixel32((int)settings.xMin + 6, (int)settings.yMin + 6);
        Assert.True(corner.r > 200 && corner.g > 200 && corner.b > 200, corner.ToString());
    }

    [Fact]
    public void The_picture_panel_shows_the_result_for_two_seconds_before_the_capture()
    {
        using var s = ResultSave.Boot();
        s.Technician.Tap(ResultSave.Button);
        var keyboard = SystemKeyboard.Current!;
        Assert.Equal("Untitled", keyboard.Text);
        // Eight backspaces remove the suggested "Untitled", which has eight letters, before the
        // new name is typed.
        keyboard.TypeText("\b\b\b\b\b\b\b\bPanel");
        keyboard.PressDone();
        s.App.Runtime.Step(2);

        Assert.True(s.Technician.Sees(Technician.SaveImagePanelPath));
        Assert.Equal("Panel", s.Technician.Read("/RecordsCanvas/SaveManager/SaveImagePanel/MeasurementName"));
        Assert.Equal("Pump", s.Technician.Read("/RecordsCanvas/SaveManager/SaveImagePanel/MachineName"));
        Assert.Equal("+0.05", s.Technician.Read("/RecordsCanvas/SaveManager/SaveImagePanel/VA/Value"));
        Assert.Equal("/100", s.Technician.Read("/RecordsCanvas/SaveManager/SaveImagePanel/VA/PerDist"));
        Assert.Equal("+0.20", s.Technician.Read("/RecordsCanvas/SaveManager/SaveImagePanel/VO/Value"));
        var rpm = Tolerance.getRpmTol(s.App.Model.ToleranceLevel, isMetric: true);
        // Makes sure there is a hyphen to break at; without one the Replace below would change
        // nothing and the line break would go untested.
        Assert.Contains("-", rpm, StringComparison.Ordinal);
        Assert.Equal(rpm.Replace("-", "-\r\n", StringComparison.Ordinal), s.Technician.Read("/RecordsCanvas/SaveManager/SaveImagePanel/RPM"));
        // Until the picture is stored the text waits under its pending name: a save cut off now leaves no text.
        Assert.Equal(["Panel.txt" + RecordNames.PendingSuffix], s.Files());
        Assert.Empty(s.Reports);

        // The waits of 1.9 and 0.2 seconds bracket the two-second display: no report yet after the
        // first, a finished save after the second.
        s.Technician.Wait(1.9);
        Assert.Empty(s.Reports);
        s.Technician.Wait(0.2);
        Assert.Equal([true], s.Reports);
        Assert.Equal(["Panel.jpg", "Panel.txt"], s.Files());
    }

    [Fact]
    public void A_second_save_of_the_same_name_gets_the_next_free_name()
    {
        using var s = ResultSave.Boot();
        Assert.True(s.Technician.SaveResult("Pump 3", ResultSave.Button));
        Assert.True(s.Technician.SaveResult("Pump 3", ResultSave.Button));
        // The typed extension is dropped before a free name is sought, so "Pump 3.jpg" competes
        // with "Pump 3" and becomes "Pump 3(2)".
        Assert.True(s.Technician.SaveResult("Pump 3.jpg", ResultSave.Button));

        Assert.Equal(["Pump 3(1).jpg", "Pump 3(1).txt", "Pump 3(2).jpg", "Pump 3(2).txt", "Pump 3.jpg", "Pump 3.txt"], s.Files());
        // The text's own file name line must carry the numbered name, not the typed one.
        Assert.Equal("Filename:\tPump 3(1).txt", File.ReadAllLines(Path.Combine(s.SaveFolder, "Pump 3(1).txt"))[3]);
    }

    /// <summary>
    /// A text, jpg or png of the same stem blocks a name for both new files, so "Old.png" alone
    /// leads to "Old(1)". In the last row the existing stem is "Pump.jpg", which leaves "Pump"
    /// free.
    /// </summary>
    public static TheoryData<string[], string, string[]> NamesTaken => new()
    {
        // files already there, typed name, files the save adds
        { ["Pump 3.txt", "Pump 3.jpg"], "Pump 3.txt", ["Pump 3(1).jpg", "Pump 3(1).txt"] },
        { ["Old.txt"], "Old", ["Old(1).jpg", "Old(1).txt"] },
        { ["Old.png"], "Old.txt", ["Old(1).jpg", "Old(1).txt"] },
        { [], "a.txt", ["a.jpg", "a.txt"] },
        { ["Pump.jpg.txt"], "Pump.jpg", ["Pump.jpg", "Pump.txt"] },
    };

    [Theory]
    [MemberData(nameof(NamesTaken))]
    public void A_typed_name_never_replaces_a_file_and_its_text_and_picture_share_one_free_name(string[] there, string typed, string[] added)
    {
        using var s = ResultSave.Boot();
        Directory.CreateDirectory(s.SaveFolder);
        foreach (var file in there)
        {
            // Each file's content names the file itself, so an overwritten or swapped file is
            // noticed below.
            File.WriteAllText(Path.Combine(s.SaveFolder, file), "older " + file);
        }

        Assert.True(s.Technician.SaveResult(typed, ResultSave.Button));

        Assert.Equal(there.Concat(added).Order(StringComparer.Ordinal), s.Files());
        foreach (var file in there)
        {
            Assert.Equal("older " + file, File.ReadAllText(Path.Combine(s.SaveFolder, file)));
        }

        // Single also fails if the save added more than one text.
        var text = added.Single(f => f.EndsWith(".txt", StringComparison.Ordinal));
        Assert.Equal("Filename:\t" + text, File.ReadAllLines(Path.Combine(s.SaveFolder, text))[3]);
    }

    /// <summary>
    /// The name is chosen when the save starts, so a file that appears later is not avoided by
    /// numbering. The final move must then fail and leave the newcomer as it was.
    /// </summary>
    [Theory]
    [InlineData("a text")]
    [InlineData("a folder")]
    public void A_save_never_moves_its_text_over_a_file_that_appeared_meanwhile(string what)
    {
        using var s = ResultSave.Boot();
        s.App.ExpectError("Save text file failed");
        s.Technician.Tap(ResultSave.Button);
        var keyboard = SystemKeyboard.Current!;
        keyboard.TypeText(new string('\b', keyboard.Text.Length) + "Late");
        keyboard.PressDone();
        // Lets the save start and settle on its name first. A blocker created earlier would simply
        // lead to "Late(1)".
        s.App.Runtime.Step();

        // While the picture panel shows, something else takes the text's name.
        var text = Path.Combine(s.SaveFolder, "Late.txt");
        if (what == "a text")
        {
            File.WriteAllText(text, "written meanwhile");
        }
        else
        {
            Directory.CreateDirectory(text);
        }

        // Longer than the two seconds of the panel, so the final move has been tried by now.
        s.Technician.Wait(3);

        Assert.Equal([false], s.Reports);
        Assert.True(s.Technician.Sees(Technician.SaveErrorPath));
        // Neither the pending text nor the picture may remain. The blocking folder does not appear
        // here because Files lists files.
        Assert.Equal(what == "a text" ? ["Late.txt"] : [], s.Files());
        if (what == "a text")
        {
            Assert.Equal("written meanwhile", File.ReadAllText(text));
        }
    }

    /// <summary>
    /// The two blank rows go through the default branch, which clears the suggestion and confirms
    /// nothing or three spaces. An earlier save stays in place to show that an abandoned entry does
    /// not touch it.
    /// </summary>
    [Theory]
    [InlineData("cancel")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("lost focus")]
    public void A_cancelled_or_empty_entry_writes_nothing_and_reports_false(string how)
    {
        using var s = ResultSave.Boot();
        Assert.True(s.Technician.SaveResult("Kept", ResultSave.Button));
        var before = File.ReadAllBytes(Path.Combine(s.SaveFolder, "Kept.txt"));

        s.Technician.Tap(ResultSave.Button);
        var keyboard = SystemKeyboard.Current!;
        Assert.Equal("Untitled", keyboard.Text);
        switch (how)
        {
            case "cancel":
                keyboard.PressCancel();
                break;
            case "lost focus":
                keyboard.LoseFocus();
                break;
            default:
                keyboard.TypeText(new string('\b', 8) + how);
                keyboard.PressDone();
                break;
        }

        // Longer than a normal save takes, so files written by mistake would have appeared by now.
        s.Technician.Wait(5);
        // The first report belongs to the "Kept" save, the second to the abandoned entry.
        Assert.Equal([true, false], s.Reports);
        // The first save had set this flag, so the abandoned entry must have cleared it.
        Assert.False(s.App.Model.Saved);
        Assert.Equal(["Kept.jpg", "Kept.txt"], s.Files());
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(s.SaveFolder, "Kept.txt")));
        // Giving up an entry is no failure, so no error is shown.
        Assert.False(s.Technician.Sees(Technician.SaveErrorPath));
    }

    [Theory]
    [InlineData("read-only folder")]
    [InlineData("a folder in the text's temporary place")]
    public void A_text_that_cannot_be_written_reports_false_shows_the_error_and_leaves_nothing_half_written(string how)
    {
        using var s = ResultSave.Boot();
        s.App.ExpectError("Save text file failed");
        Directory.CreateDirectory(s.SaveFolder);
        if (how == "read-only folder")
        {
            // A read-only folder stops every user but the superuser; the second case fails for everyone.
            if (OperatingSystem.IsWindows() || Environment.UserName == "root")
            {
                // Where the folder's mode would not stop the write, this row ends here without
                // checking anything.
                return;
            }

            // Read and execute still allow the folder to be listed, which the checks below need,
            // while creating a file in it fails.
            File.SetUnixFileMode(s.SaveFolder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        else
        {
            // The text is written beside its pending name first; a folder there stops the write.
            Directory.CreateDirectory(Path.Combine(s.SaveFolder, "Locked.txt" + RecordNames.PendingSuffix + ".part"));
        }

        Assert.False(s.Technician.SaveResult("Locked", ResultSave.Button));
        Assert.Equal([false], s.Reports);
        Assert.False(s.App.Model.Saved);
        Assert.Empty(s.Files());
        // Searches subfolders too, so a text written inside the blocking folder would also be
        // found.
        Assert.Empty(Directory.GetFiles(s.SaveFolder, "*", SearchOption.AllDirectories));
        Assert.True(s.Technician.Sees(Technician.SaveErrorPath));
        Assert.Contains("could not be written", s.Technician.Read(Technician.SaveErrorPath), StringComparison.Ordinal);
        // The text is written before the picture is taken, so a failed text must end the save
        // before any capture.
        Assert.Equal(0, Gallery.CaptureCount);
        Assert.False(s.Technician.Sees(Technician.SaveImagePanelPath));
    }

    [Fact]
    public void A_capture_that_never_reports_saved_ends_the_save_after_ten_seconds()
    {
        using var s = ResultSave.Boot();
        s.App.ExpectError("was not stored within 10 s");
        // This setting is static and outlasts the save, so it is put back to Normal before the
        // second save below.
        Gallery.Behaviour = CaptureBehaviour.NeverSaved;
        s.Technician.Tap(ResultSave.Button);
        var keyboard = SystemKeyboard.Current!;
        keyboard.TypeText(new string('\b', 8) + "Stuck");
        keyboard.PressDone();

        // Two seconds of display plus 9.5 of the ten-second limit make 11.5, so the save is still
        // waiting. One more second passes the limit at 12.
        s.Technician.Wait(2.0 + 9.5);
        Assert.Empty(s.Reports);
        Assert.True(s.Technician.Sees(Technician.SaveImagePanelPath));
        s.Technician.Wait(1.0);
        Assert.Equal([false], s.Reports);
        Assert.False(s.Technician.Sees(Technician.SaveImagePanelPath));
        Assert.True(s.Technician.Sees(Technician.SaveErrorPath));
        Assert.False(s.App.Model.Saved);

        // Whole or absent: the text of the save without picture is gone too.
        Assert.Empty(s.Files());

        // The next save works again.
        Gallery.Behaviour = CaptureBehaviour.Normal;
        Assert.True(s.Technician.SaveResult("Stuck", ResultSave.Button));
        // The second save gets the plain name without "(1)", so the failed one left nothing that
        // occupies it.
        Assert.Equal(["Stuck.jpg", "Stuck.txt"], s.Files());
    }

    [Fact]
    public void A_refused_name_says_why_and_writes_nothing()
    {
        using var s = ResultSave.Boot();
        Assert.False(s.Technician.SaveResult("../../evil", ResultSave.Button));
        Assert.Equal([false], s.Reports);
        // The message has to show the character that was refused, not just that the name was
        // refused.
        Assert.Contains("'/'", s.Technician.Read(Technician.SaveErrorPath), StringComparison.Ordinal);
        // Looks through the whole records folder and not just the save folder, since the typed
        // name tries to climb out of it.
        Assert.DoesNotContain(s.Folder.AllFiles(), f => !f.EndsWith("preferences.json", StringComparison.Ordinal));
    }

    /// <summary>
    /// Without a machine the text goes to the default save folder and names the machine "Unknown";
    /// missing sensor units are written as dashes. The date has the month first, unlike in the
    /// metric file.
    /// </summary>
    [Fact]
    public void An_imperial_save_writes_inches_and_mils_without_machine_or_units()
    {
        using var s = ResultSave.Boot(UnitSystem.IMPERIAL, machine: string.Empty);
        Assert.True(s.Technician.SaveResult("Imperial", ResultSave.Button));
        var lines = File.ReadAllLines(Path.Combine(CloudHelpers.DefaultSavePath, "Imperial.txt"));
        Assert.Equal("Machine name:\tUnknown", lines[2]);
        Assert.Equal("Date:\t01-01-2026 08:00", lines[4]);
        Assert.Equal(["Sensor type M:\t-----", "Sensor serial no M:\t-----"], lines[9..11]);
        Assert.Equal("Unit:\tinch", lines[15]);
        Assert.Equal("Dist S-M\t19.69", lines[25]);
        // A millimetre is 39.3701 thousandths of an inch, so 0.2 mm is written as about 7.87. The
        // angle 0.05 per hundred is 0.5 per thousand.
        Assert.Equal(0.2 * 39.3701, Result(lines, "Vertical Offset"), 1e-2);
        Assert.Equal(0.5, Result(lines, "Vertical Angle"), 1e-3);
    }

    /// <summary>
    /// The TAB after the key keeps a longer key with the same beginning from matching, and Single
    /// fails if the key is missing or written twice. Invariant parsing accepts the leading plus
    /// sign on any device culture.
    /// </summary>
    private static double Result(string[] lines, string key) =>
        double.Parse(lines.Single(l => l.StartsWith(key + "\t", StringComparison.Ordinal)).Split('\t')[1], CultureInfo.InvariantCulture);
}

/// <summary>The error boxes of the result picture: the arrow and the frame of each signed error level.</summary>
[Collection("App")]
public class SaveErrorBoxTests
{
    /// <summary>
    /// The sign of the level picks the arrow and its size picks the frame: 1 is within tolerance, 2
    /// outside, 3 beyond twice the tolerance. Level 0 shares the positive arrow and the inner
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(-3, "OutTolNegAngle", "OutTolNegOffset", "OutTolx2Frame")]
    [InlineData(-2, "OutTolNegAngle", "OutTolNegOffset", "OutTolFrame")]
    [InlineData(-1, "InTolNegAngle", "InTolNegOffset", "InTolFrame")]
    [InlineData(0, "InTolPosAngle", "InTolPosOffset", "InTolFrame")]
    [InlineData(1, "InTolPosAngle", "InTolPosOffset", "InTolFrame")]
    [InlineData(2, "OutTolPosAngle", "OutTolPosOffset", "OutTolFrame")]
    [InlineData(3, "OutTolPosAngle", "OutTolPosOffset", "OutTolx2Frame")]
    public void Each_level_shows_its_arrow_and_frame(int level, string angleArrow, string offsetArrow, string frame)
    {
        using var folder = new RecordsFolder();
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var save = SceneAssembly.FindSaveManager()!;
        var box = save.VA!;
        var toleranceLevel = app.Model.ToleranceLevel;

        // A value of 0.6, 1.6 or 2.6 tolerances (0 for level 0), with the level's sign.
        var angle = level == 0 ? 0f : (float)(Math.Sign(level) * (Math.Abs(level) - 0.4) * Tolerance.GetAngular(toleranceLevel, isMetric: true) / 100);
        save.SetErrorBox(box, angle, SaveManager.ErrorType.Angle);
        // Inactive images are included so that the positions stay fixed: index 0 is the arrow,
        // index 1 the frame.
        var images = box.GetComponentsInChildren<Image>(includeInactive: true);
        // Confirms that the computed angle really falls in the level of the row, so a wrong sprite
        // cannot be blamed on the test value.
        Assert.Equal(level, Tolerance.GetAngleErrorLevel(angle, toleranceLevel, Unit.MM, true, 100f));
        Assert.Equal((angleArrow, frame), (images[0].Sprite!.Name, images[1].Sprite!.Name));
        Assert.Equal(new Vector2(48f, 64f), images[0].GetComponent<RectTransform>()!.SizeDelta);

        // Scaled like the angle but without the division by 100, because the offset tolerance is a
        // plain length. Level -2, for example, gives -1.6 tolerances.
        var offset = level == 0 ? 0f : (float)(Math.Sign(level) * (Math.Abs(level) - 0.4) * Tolerance.GetOffset(toleranceLevel, isMetric: true));
        save.SetErrorBox(box, offset, SaveManager.ErrorType.Offset);
        // The same image objects are read again, so the second call has to replace the sprites the
        // angle left behind.
        Assert.Equal((offsetArrow, frame), (images[0].Sprite!.Name, images[1].Sprite!.Name));
        Assert.Equal(OffsetErrorFormat.ToString(offset, true), box.GetComponentsInChildren<Text>(includeInactive: true)[0].Value);
    }
}
