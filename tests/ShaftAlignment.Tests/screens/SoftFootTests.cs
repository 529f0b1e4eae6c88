/*
 * Drives the soft-foot check end to end on a simulated machine: measuring, confirming and
 * revisiting feet, the guide at twelve, saving and remeasuring. Most tests boot a rig through
 * AtReview, enter the check with Start, let a Technician measure all four feet, and then act by
 * tapping, by calling the controller's handlers or by dispatching actions. Feet have two
 * numberings, screen and train, and TrainFoot translates between them. The save tests point the
 * model at a private folder, may swap the controller's picture source for a nested fake, and must
 * do both before they call Save.
 */
using System.Globalization;
using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using static ShaftAlignment.Tests.Fixtures.AdjustingRig;
using PopupState = ShaftAlignment.AppModel.PopupState;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Adjusting;

/// <summary>
/// The soft-foot check with the simulated units on a machine train that has one loose foot: the
/// technician loosens and tightens each bolt in turn at 12 o'clock and confirms each foot.
/// </summary>
[Collection("App")]
public sealed class SoftFootTests : IDisposable
{
    /// <summary>
    /// The looseness set at one foot, in mm. The reading expected on the screen is a little
    /// smaller, because the units see only part of their spacing.
    /// </summary>
    private const double Gap = 0.30;

    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so each case gets
    /// its own root, and Dispose ends it afterwards. Initialisers run in the order written: root
    /// exists before folder reads its path.
    /// </summary>
    private readonly TempFolder root = TempFolder.DataRoot("softfoot");
    private readonly string folder = Path.Combine(DataRoots.PrivateData, "softfoot");

    // The screen's feet 1 to 4 go round the motor (front near, rear near, rear far, front far); the
    // train's feet 1 and 2 are the front feet, 3 and 4 the rear ones.
    private static int TrainFoot(int screenFoot) => screenFoot switch { 1 => 1, 2 => 3, 3 => 4, _ => 2 };

    public void Dispose() => root.Dispose();

    /// <summary>
    /// Takes the foot in the train's numbering, not the screen's: 3 here is foot 2 on the screen,
    /// and 2 is foot 4. The caller owns the rig and disposes it.
    /// </summary>
    private static AdjustingRig AtReview(int looseTrainFoot)
    {
        var rig = Boot(t =>
        {
            t.Misalign(verticalOffset: 0.1);
            t.SetSoftFoot(looseTrainFoot, Gap);
        });
        return rig;
    }

    /// <summary>
    /// Brings the units to twelve before foot 1 opens, since standing off twelve raises the guide,
    /// whose dimmer blocks taps. Returning only once the panel is visible lets callers tap straight
    /// away.
    /// </summary>
    private static void Start(AdjustingRig rig)
    {
        rig.TurnTo(0, 0.5);
        rig.App.Do(Actions.ID.SoftFootStart, 1);
        rig.App.WaitFor(() => new UiDriver().IsVisible("SoftFootScreen/SoftFootPanel"), 5, "the first foot's panel");
    }

    /// <summary>
    /// Takes the screen's foot number, 1 to 4. The result is NaN while a foot has no confirmed
    /// value, so a comparison such as "greater than 0.2" fails for an unmeasured foot.
    /// </summary>
    private static double Value(AdjustingRig rig, int foot) => SoftFootCalculator.GetFootValue(rig.Model, foot);

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    public void The_loose_foot_is_found_and_the_others_read_near_zero(int looseTrainFoot)
    {
        using var rig = AtReview(looseTrainFoot);
        Start(rig);
        var technician = new Technician(rig.App.Runtime, rig.Train);

        // The technician gets the mapping so that the bolt loosened on the train belongs to the
        // foot the screen asks for. The texts come back in screen order, counted from 0.
        var shown = technician.CheckSoftFoot(TrainFoot);

        Assert.Equal(ViewId.SOFTFOOT, rig.Model.activeView);
        // An active foot of 0 means that no foot is being measured: the overview is up, though the
        // view is still SOFTFOOT.
        Assert.Equal(0, rig.Model.ActiveFoot);
        // Runs the mapping backwards by search: train foot 3 gives screen foot 2, train foot 2
        // gives screen foot 4. Single would throw if the mapping ever sent two screen feet to one
        // train foot.
        var loose = Enumerable.Range(1, 4).Single(f => TrainFoot(f) == looseTrainFoot);

        // Loosening tilts the machine by h / (2 F2F); the units see it over S2M less both rod offsets.
        var expected = Gap * (500 - 20.6) / 500;
        foreach (var foot in Enumerable.Range(1, 4))
        {
            // Expected is 0.30 * 479.4 / 500 = 0.2876 mm, so with the tolerance of 0.02 a reading
            // from about 0.268 to 0.308 passes. The other three must stay within 0.02 of zero.
            Assert.Equal(foot == loose ? expected : 0.0, Value(rig, foot), 0.02);
            Assert.Equal(SoftFootFormat.ToString(Value(rig, foot), true), shown[foot - 1]);
        }

        Assert.True(Object("SoftFootScreen/SoftFootOverviewPanel/SoftFootSaveButton").GetComponent<Quelm.Component.Button>()!.Guided);
        Assert.True(Shown("SoftfootOverviewLight"));
        Assert.False(Shown("StandardLight"));
    }

    [Fact]
    public void A_second_confirm_during_the_fade_is_ignored()
    {
        using var rig = AtReview(3);
        Start(rig);
        var controller = Screen<SoftFootController>();
        foreach (var foot in new[] { 1, 2, 3 })
        {
            // Only foot 1 gets a known value; for feet 2 and 3 the line assigns the value back to
            // itself. The known value shows later whether an extra confirm has overwritten foot 1.
            rig.Model.SoftFoot1Value = foot == 1 ? 0.05f : rig.Model.SoftFoot1Value;
            controller.ConfirmFootButtonOnClick();
            rig.App.WaitFor(() => new UiDriver().IsVisible("SoftFootScreen/SoftFootPanel"), 5, $"foot {foot + 1}");
        }

        // Three confirms leave foot 4 active. The fade from the last one must be over before the
        // tap below, or it would take the finger itself.
        rig.App.Runtime.RunFor(1.0);
        var first = Value(rig, 1);
        Assert.Equal(0.05, first, 3);
        Assert.Equal(4, rig.Model.ActiveFoot);
        // Confirms the last foot and starts the fade to the overview; 0.1 s later the fade is
        // still running, which is the moment under test.
        new UiDriver().Tap("SoftFootScreen/SoftFootPanel/ConfirmFootButton");
        rig.App.Runtime.RunFor(0.1);

        // The fade lies over the button and takes the finger; the handler itself ignores a second confirm too.
        Assert.Null(new UiDriver().TapPlaceOf("SoftFootScreen/SoftFootPanel/ConfirmFootButton"));
        // Called directly because no tap can reach the button now. If this counted as a further
        // confirm, the active foot or foot 1's value would differ below.
        controller.ConfirmFootButtonOnClick();
        rig.App.Runtime.RunFor(2.0);

        Assert.Equal(ViewId.SOFTFOOT, rig.Model.activeView);
        Assert.Equal(0, rig.Model.ActiveFoot);
        Assert.Equal(first, Value(rig, 1));
        Assert.False(Shown("SoftFootScreen/FadeToBlackPanel"));
        // With the overview up there is no active foot, so a late confirm must leave the view as
        // it is.
        controller.ConfirmFootButtonOnClick();
        Assert.Equal(ViewId.SOFTFOOT, rig.Model.activeView);
    }

    [Fact]
    public void A_revisit_keeps_the_old_value_until_it_is_confirmed_and_a_foot_outside_the_four_is_ignored()
    {
        using var rig = AtReview(3);
        Start(rig);
        var technician = new Technician(rig.App.Runtime, rig.Train);
        technician.CheckSoftFoot(TrainFoot);
        var controller = Screen<SoftFootController>();
        var old = Value(rig, 2);
        // Screen foot 2 is the loose train foot 3, so its value is about 0.29. Without this check
        // the restored value and the new one near zero could not be told apart.
        Assert.True(old > 0.2);

        // Opening a revisit empties the foot's value at once and sets the old one aside in the
        // model, from where leaving without a confirm brings it back.
        controller.RevisitFoot2ButtonOnClick();
        Assert.True(rig.Model.RevisitingFoot);
        Assert.True(double.IsNaN(Value(rig, 2)));
        Assert.Equal(old, rig.Model.RevisitedFootOldValue);
        rig.App.WaitFor(() => new UiDriver().IsVisible("SoftFootScreen/SoftFootPanel"), 5, "foot 2 again");
        // Leaves through the overview button instead of confirming, so the old value must return
        // exactly, not merely within a tolerance.
        new UiDriver().Tap("SoftFootScreen/SoftFootPanel/OverviewButton");
        Assert.Equal(old, Value(rig, 2));
        Assert.Equal(ViewId.SOFTFOOT, rig.Model.activeView);

        // Measured again without loosening: the confirmed new value replaces the old one.
        rig.App.WaitFor(() => new UiDriver().IsVisible("SoftFootScreen/SoftFootOverviewPanel"), 5, "the overview");
        controller.RevisitFoot2ButtonOnClick();
        rig.App.WaitFor(() => new UiDriver().IsVisible("SoftFootScreen/SoftFootPanel"), 5, "foot 2 again");
        rig.App.Runtime.RunFor(1.5);
        new UiDriver().Tap("SoftFootScreen/SoftFootPanel/ConfirmFootButton");
        rig.App.Runtime.RunFor(2.0);
        // No bolt was loosened this time, so the new reading is near zero and replaces the earlier
        // 0.29 or so.
        Assert.Equal(0.0, Value(rig, 2), 0.02);
        Assert.Equal(ViewId.SOFTFOOT, rig.Model.activeView);

        // The action carries its foot as text. A number outside 1 to 4 must open no foot and leave
        // a warning that quotes it.
        rig.App.Do(Actions.ID.SoftFootRevisit, "7");
        Assert.Equal(0, rig.Model.ActiveFoot);
        Assert.Contains(rig.App.Log.Lines(LogLevel.Warning), l => l.Contains("\"7\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Leaving_a_foot_with_the_units_off_twelve_takes_the_guide_away()
    {
        using var rig = AtReview(3);
        Start(rig);
        rig.TurnTo(45, 0.5);
        Assert.Equal(PopupState.ACTIVE, rig.Model.GuideTwelve);

        // The guide's dimmer keeps the finger from the screen; the foot is left by the overview's handler.
        Assert.False(new UiDriver().CanTap("SoftFootScreen/SoftFootPanel/OverviewButton"));
        Screen<SoftFootController>().GoToOverview();
        Assert.Equal(PopupState.INACTIVE, rig.Model.GuideTwelve);
        // The units still stand at 45 degrees, so this also checks that nothing raises the guide
        // again once the foot has been left.
        rig.App.Runtime.RunFor(2.0);
        Assert.Equal(PopupState.INACTIVE, rig.Model.GuideTwelve);
    }

    [Fact]
    public void The_guide_drawer_slides_in_once_the_units_stand_at_twelve()
    {
        using var rig = AtReview(3);
        Start(rig);
        // What the technician sees: the drawer's rectangle on the screen, not its scene transform.
        const string drawer = "SoftFootScreen/SoftGuideRight";
        var screen = UiLayout.ScreenRect;
        // This local function hides the imported Shown, which tells only whether an object is
        // shown; here the rectangle itself is needed to check the drawer's place.
        Rect Shown() => UiLayout.RectOf(Object(drawer));
        rig.App.Runtime.RunFor(1.0);
        Assert.True(new UiDriver().IsVisible(drawer), "the drawer slid in");
        Assert.True(Shown().xMin >= screen.xMin && Shown().xMax <= screen.xMax, $"the whole drawer on the screen: {Shown()}");
        // At rest the drawer's left edge lies 300 units in from the right edge of the screen.
        Assert.Equal(screen.xMax - 300f, Shown().xMin, 1);

        rig.TurnTo(45, 0.5);
        Assert.False(new UiDriver().IsVisible(drawer), "the drawer back out of sight");

        // Taken away while it still slides in, it stays away.
        rig.TurnTo(0, 0.2);
        // Proves that the units did reach twelve, so that the drawer had its cause to start.
        // Otherwise the last check would pass without a slide ever beginning.
        Assert.True(rig.Model.SensorDataM.CurrentR is > -3f and < 3f);
        // Turns away quickly, while the slide is still under way. The second that follows is as
        // long as the one that sufficed for the full slide above, so a slide left running would
        // show.
        rig.TurnTo(45, 0.05);
        rig.App.Runtime.RunFor(1.0);
        Assert.False(new UiDriver().IsVisible(drawer), "the drawer stays out of sight");
    }

    [Fact]
    public void The_save_writes_the_picture_and_the_sixteen_lines_beside_it_and_a_second_save_gets_a_new_name()
    {
        using var rig = AtReview(3);
        rig.Model.CurrentSaveFolder = folder;
        rig.Model.CurrentMachineName = "Pump 3";
        Start(rig);
        new Technician(rig.App.Runtime, rig.Train).CheckSoftFoot(TrainFoot);

        Save(rig, null);
        // The info panel is up for a limited time: visible half a second after the save, gone two
        // seconds later, when the save button is back and the exit button is the guided one.
        rig.App.Runtime.RunFor(0.5);
        Assert.True(Shown("SoftFootScreen/SaveInfoPanel"));
        Assert.Equal("Softfoot", TextOf("SoftFootScreen/SaveInfoPanel/Name"));
        Assert.Equal("VyM4 12345", TextOf("SoftFootScreen/SaveInfoPanel/UnitM"));
        rig.App.Runtime.RunFor(2.0);
        Assert.False(Shown("SoftFootScreen/SaveInfoPanel"));
        Assert.True(Shown("SoftFootScreen/SoftFootOverviewPanel/SoftFootSaveButton"));
        Assert.True(Object("SoftFootScreen/SoftFootOverviewPanel/ExitButton").GetComponent<Quelm.Component.Button>()!.Guided);

        Assert.True(File.Exists(Path.Combine(folder, "Softfoot.jpg")));
        var lines = File.ReadAllLines(Path.Combine(folder, "Softfoot.txt"));
        Assert.Equal(16, lines.Length);
        Assert.Equal("Asset ID:\t", lines[0]);
        Assert.Equal("Machine name:\tPump 3", lines[2]);
        Assert.Equal("Filename:\tSoftfoot.txt", lines[3]);
        Assert.Matches(@"^Date:\t\d{4}-\d{2}-\d{2} \d{2}:\d{2}$", lines[4]);
        Assert.Equal("Application:\tHorizontal", lines[7]);
        Assert.Equal("Measurement type:\tSoftfoot", lines[8]);
        Assert.Equal("Sensor type M:\tVyM4", lines[9]);
        Assert.Equal("Sensor serial no M:\t12345", lines[10]);
        Assert.Equal("Sensor type S:\tVyS4", lines[11]);
        Assert.Equal("Sensor serial no S:\t54321", lines[12]);
        Assert.Equal("Calibration date\tN/A", lines[13]);
        Assert.Equal(string.Empty, lines[14]);
        Assert.Equal("Unit:\tmm", lines[15]);

        // The same default name again: both files get "(1)", and the Filename line inside the text
        // must follow the new name.
        Save(rig, null);
        rig.App.Runtime.RunFor(2.5);
        Assert.True(File.Exists(Path.Combine(folder, "Softfoot(1).jpg")));
        Assert.Equal("Filename:\tSoftfoot(1).txt", File.ReadAllLines(Path.Combine(folder, "Softfoot(1).txt"))[3]);
    }

    /// <summary>A machine name from a work order may hold line breaks and tabs: the soft-foot text keeps every value on its line, as every record's header does.</summary>
    [Theory]
    [InlineData("Pump\n3", "Pump 3")]
    [InlineData("Pump\r\nUnit:\tinch", "Pump  Unit: inch")]
    [InlineData("Pump\u20283\t", "Pump 3 ")]
    public void A_machine_name_with_line_breaks_stays_on_its_line_of_the_soft_foot_text(string machine, string written)
    {
        using var rig = AtReview(3);
        rig.Model.CurrentSaveFolder = folder;
        rig.Model.CurrentMachineName = machine;
        Start(rig);
        new Technician(rig.App.Runtime, rig.Train).CheckSoftFoot(TrainFoot);

        Save(rig, null);
        rig.App.Runtime.RunFor(2.5);

        var lines = File.ReadAllLines(Path.Combine(folder, "Softfoot.txt"));
        Assert.Equal(16, lines.Length);
        Assert.Equal("Machine name:\t" + written, lines[2]);
        Assert.Equal("Unit:\tmm", lines[15]);
    }

    [Theory]
    [InlineData("  ", null)]
    [InlineData("Cancelled", null)]
    [InlineData("../escape", "cannot be used")]
    [InlineData("a/b", "cannot be used")]
    public void A_blank_cancelled_or_escaping_name_saves_nothing(string typed, string? message)
    {
        using var rig = AtReview(3);
        rig.Model.CurrentSaveFolder = folder;
        Start(rig);
        new Technician(rig.App.Runtime, rig.Train).CheckSoftFoot(TrainFoot);

        // Blank text and "Cancelled" end the save silently, while names with path parts also show
        // a message. None of them may write a file.
        Save(rig, typed);
        rig.App.Runtime.RunFor(3.0);
        // The folder may not have been created at all, and EnumerateFiles throws on a missing one,
        // so existence is checked first.
        Assert.False(Directory.Exists(folder) && Directory.EnumerateFiles(folder).Any());
        Assert.Equal(message is not null, Shown("SoftFootScreen/SoftFootOverviewPanel/SaveMessage"));
        if (message is not null)
        {
            Assert.Contains(message, TextOf("SoftFootScreen/SoftFootOverviewPanel/SaveMessage"), StringComparison.Ordinal);
        }

        Assert.True(Shown("SoftFootScreen/SoftFootOverviewPanel/SoftFootSaveButton"));
    }

    [Fact]
    public void A_picture_that_never_comes_gives_the_buttons_back_after_ten_seconds()
    {
        using var rig = AtReview(3);
        rig.Model.CurrentSaveFolder = folder;
        rig.App.ExpectError("was not stored within 10 s");
        Start(rig);
        new Technician(rig.App.Runtime, rig.Train).CheckSoftFoot(TrainFoot);
        // Swapped in after the measurement but before the save, which is when the picture is
        // requested.
        Screen<SoftFootController>().Pictures = new NeverTaken();

        Save(rig, null);
        // Five seconds in, the save is still waiting and its button stays hidden. The next 5.5 s
        // bring the total to 10.5 s, just past the limit of 10 s.
        rig.App.Runtime.RunFor(5.0);
        Assert.False(Shown("SoftFootScreen/SoftFootOverviewPanel/SoftFootSaveButton"));
        rig.App.Runtime.RunFor(5.5);
        Assert.True(Shown("SoftFootScreen/SoftFootOverviewPanel/SoftFootSaveButton"));
        Assert.False(Shown("SoftFootScreen/SaveInfoPanel"));
        Assert.Equal(SoftFootController.PictureFailedText, TextOf("SoftFootScreen/SoftFootOverviewPanel/SaveMessage"));

        // A save without its picture leaves no text either, not even a waiting one.
        Assert.Empty(Directory.EnumerateFiles(folder));
    }

    [Theory]
    [InlineData("the picture cannot be stored", false)]
    [InlineData("the text cannot take its name once the picture is stored", true)]
    [InlineData("the picture is stored under another name than the record's", false)]
    public void A_save_that_fails_at_once_leaves_neither_file_and_says_why(string name, bool textBlocked)
    {
        using var rig = AtReview(3);
        rig.Model.CurrentSaveFolder = folder;
        Start(rig);
        new Technician(rig.App.Runtime, rig.Train).CheckSoftFoot(TrainFoot);
        // The case's text itself selects the fake: rewording the third case so that it lacks
        // "another name" would silently run NeverStored instead.
        var elsewhere = name.Contains("another name", StringComparison.Ordinal);
        Screen<SoftFootController>().Pictures = textBlocked ? new StoredButTextBlocked() : elsewhere ? new StoredElsewhere() : new NeverStored();
        if (textBlocked)
        {
            rig.App.ExpectError("Save text file failed");
        }

        if (elsewhere)
        {
            rig.App.ExpectError("is not stored as the picture of Softfoot");
        }

        // No time is run after this: the fakes report back inside Request, so the failure must be
        // handled and shown within the few steps that Save takes.
        Save(rig, null);

        Assert.True(Shown("SoftFootScreen/SoftFootOverviewPanel/SoftFootSaveButton"));
        Assert.Equal(textBlocked ? SoftFootController.TextFailedText : SoftFootController.PictureFailedText, TextOf("SoftFootScreen/SoftFootOverviewPanel/SaveMessage"));
        // EnumerateFiles lists files only, so the folder that blocks the text's name does not
        // count, but a picture already stored must have been removed. It also throws if the save
        // folder itself is missing.
        Assert.Empty(Directory.EnumerateFiles(folder));
    }

    [Fact]
    public void A_text_already_there_without_its_picture_is_never_replaced()
    {
        using var rig = AtReview(3);
        rig.Model.CurrentSaveFolder = folder;
        Directory.CreateDirectory(folder);
        // Only the text exists, with no Softfoot.jpg, so a free name must be judged by both files:
        // picture and text move to "Softfoot(1)" together.
        File.WriteAllText(Path.Combine(folder, "Softfoot.txt"), "an earlier check\n");
        Start(rig);
        new Technician(rig.App.Runtime, rig.Train).CheckSoftFoot(TrainFoot);

        Save(rig, null);
        rig.App.Runtime.RunFor(2.5);

        Assert.Equal("an earlier check\n", File.ReadAllText(Path.Combine(folder, "Softfoot.txt")));
        Assert.Equal("Filename:\tSoftfoot(1).txt", File.ReadAllLines(Path.Combine(folder, "Softfoot(1).txt"))[3]);
        Assert.True(File.Exists(Path.Combine(folder, "Softfoot(1).jpg")));
    }

    [Fact]
    public void Remeasure_asks_first_then_clears_every_foot_and_exit_keeps_the_values()
    {
        using var rig = AtReview(3);
        Start(rig);
        new Technician(rig.App.Runtime, rig.Train).CheckSoftFoot(TrainFoot);
        // Foot 2 on the screen is the loose one, so this value is clearly not zero and shows
        // whether the values survive a unit change, a cancelled remeasure and the exit.
        var loose = Value(rig, 2);
        Assert.Equal("[mm]", TextOf("SoftFootScreen/SoftFootPanel/UnitLabel"));
        rig.Model.UnitSystem = UnitSystem.IMPERIAL;
        Assert.Equal("[mils]", TextOf("SoftFootScreen/SoftFootPanel/UnitLabel"));
        // The stored value stays in mm; only its text changes with the unit system.
        Assert.Equal(SoftFootFormat.ToString(loose, false), TextOf("SoftFootScreen/SoftFootOverviewPanel/SoftFoot2Value"));

        new UiDriver().Tap("SoftFootScreen/SoftFootOverviewPanel/RemeasureButton");
        Assert.True(Shown("SoftFootScreen/ConfirmRemeasurePopup"));
        new UiDriver().Tap("SoftFootScreen/ConfirmRemeasurePopup/PopUpCancelRemeasureButton");
        Assert.False(Shown("SoftFootScreen/ConfirmRemeasurePopup"));
        Assert.Equal(loose, Value(rig, 2));

        new UiDriver().Tap("SoftFootScreen/SoftFootOverviewPanel/ExitButton");
        rig.App.Runtime.RunFor(1.5);
        Assert.Equal(rig.Director.ReviewScene, rig.Model.activeScene);
        Assert.Equal(loose, Value(rig, 2));
        Assert.True(Shown("StandardLight"));

        rig.App.Do(Actions.ID.SoftFootStart, 1);
        // The action clears the feet without the popup, which belongs to the button. NaN marks
        // each foot as unmeasured, which a 0 would not.
        rig.App.Do(Actions.ID.SoftFootRemeasure);
        Assert.All(Enumerable.Range(1, 4), f => Assert.True(double.IsNaN(Value(rig, f))));
        Assert.Equal(ViewId.SOFTFOOT, rig.Model.activeView);
    }

    [Theory]
    [InlineData("QX-VyM4-12345", "VyM4", "12345")]
    [InlineData("QX-M7-1", "QX-M7-1", "-M7-1")]
    [InlineData("QX-AB", "QX-AB", "QX-AB")]
    [InlineData("ABCDEFGHIJ", "D", "FGHIJ")]
    [InlineData(null, "-----", "-----")]
    public void Short_unit_names_are_written_whole(string? name, string type, string serial)
    {
        // The rows fit one rule: the type drops the first three characters and the last six, and
        // the serial is the last five. "ABCDEFGHIJ" leaves just "D". With nothing left between, as
        // in the 7 characters of "QX-M7-1", the type is the whole name; null gives dashes for
        // both.
        Assert.Equal(type, SoftFootController.SensorType(name));
        Assert.Equal(serial, SoftFootController.SensorSerial(name));
    }

    [Fact]
    public void A_confirm_outside_the_soft_foot_scene_only_logs()
    {
        using var rig = AtReview(3);
        rig.App.ExpectError(SoftFootNavigator.NotActiveError);
        // Dispatched from the review, without Start, so there is no active foot to confirm; the
        // action must log the error and change nothing.
        rig.App.Do(Actions.ID.SoftFootValueConfirm);
        Assert.Equal(0, rig.Model.ActiveFoot);
        Assert.Contains(SoftFootNavigator.NotActiveError, rig.App.Log.Lines(LogLevel.Error));
    }

    /// <summary>Taps save and finishes the text keyboard: with the default name, or replaced by <paramref name="typed"/>.</summary>
    private static void Save(AdjustingRig rig, string? typed)
    {
        new UiDriver().Tap("SoftFootScreen/SoftFootOverviewPanel/SoftFootSaveButton");
        // The keyboard comes up in answer to the tap, so a step runs before Current is read. With
        // no text given, the name already in the keyboard is kept.
        rig.App.Runtime.Step();
        var keyboard = SystemKeyboard.Current!;
        if (typed is not null)
        {
            keyboard.Text = typed;
        }

        keyboard.PressDone();
        // The finished keyboard is noticed while the app runs, so these steps are what start the
        // save; tests of immediate failures rely on them alone.
        rig.App.Runtime.Step(2);
    }

    /// <summary>
    /// Promises a file name but never calls stored, which leaves the save waiting until its time
    /// limit ends it.
    /// </summary>
    private sealed class NeverTaken : IRecordPictures
    {
        public string Request(string folder, string recordName, Action<string> stored) => recordName + ".jpg";

        public void Forget()
        {
        }
    }

    private sealed class NeverStored : IRecordPictures
    {
        public string Request(string folder, string recordName, Action<string> stored)
        {
            // Reports failure before Request returns, so the caller must cope with the callback
            // arriving before it has the returned name.
            stored(string.Empty);
            return recordName + ".jpg";
        }

        public void Forget()
        {
        }
    }

    // Stores the picture, but not under the record's name.
    private sealed class StoredElsewhere : IRecordPictures
    {
        public string Request(string folder, string recordName, Action<string> stored)
        {
            // The file is real and lies in the record's own folder, but its name differs from the
            // record's. The save must therefore compare names, not just check that a picture
            // exists, and remove this one.
            var picture = Path.Combine(folder, recordName + "_12-00-00_01-01-26.jpg");
            File.WriteAllBytes(picture, [0xFF, 0xD8, 0xFF, 0xD9]);
            stored(picture);
            return recordName;
        }

        public void Forget()
        {
        }
    }

    // Stores the picture, but something has taken the text's name meanwhile (a folder of that name).
    private sealed class StoredButTextBlocked : IRecordPictures
    {
        public string Request(string folder, string recordName, Action<string> stored)
        {
            var picture = Path.Combine(folder, recordName + ".jpg");
            File.WriteAllBytes(picture, [0xFF, 0xD8, 0xFF, 0xD9]);
            // Made during the request, after the record's name was chosen, so choosing a free name
            // cannot avoid it. A file cannot take a path that a folder holds, so the text fails
            // although the picture is stored.
            Directory.CreateDirectory(Path.Combine(folder, recordName + ".txt"));
            stored(picture);
            return recordName + ".jpg";
        }

        public void Forget()
        {
        }
    }
}
