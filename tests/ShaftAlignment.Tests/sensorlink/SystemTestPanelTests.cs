/*
 * Runs the sensor test panel against two simulated units clamped to a machine train with a known
 * vertical offset, so that the panel's texts can be compared with what the train itself reads. The
 * constructor builds train, rig and app in that order and waits until both units sample. Tests
 * open the panel through Open, wait for IsReadyToSample where they record or zero, and let
 * simulated time pass after changing the train, because a change reaches the texts only through
 * new readings.
 */
using System.Globalization;
using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.Sensorlink;

/// <summary>The hidden sensor test panel with the simulated units.</summary>
[Collection("App")]
public sealed class SystemTestPanelTests : IDisposable
{
    private readonly UiDriver ui = new();
    private readonly UnitRig rig;
    private readonly TestApp app;
    private readonly SystemTest panel;

    public SystemTestPanelTests()
    {
        var train = MachineTrain.Horizontal(500, 250);
        train.Misalign(verticalOffset: 0.512);
        rig = UnitRig.Clamp(train);
        // The firmware and battery values differ between M and S, so a panel that mixed up the two
        // units would fail. They are set before the app boots.
        rig.M.Firmware = "2.4.1";
        rig.S.Firmware = "3.0.7";
        rig.M.BatteryPercent = 80;
        rig.S.BatteryPercent = 64;
        app = rig.Boot();
        app.WaitFor(() => app.IsSampling() && app.Model.laserHit, 5, "both units sampling");
        panel = UiDriver.Find("SystemTestCanvas").GetComponent<SystemTest>()!;
    }

    /// <summary>
    /// The app goes first because it was booted from the rig and still uses its units until then.
    /// </summary>
    public void Dispose()
    {
        app.Dispose();
        rig.Dispose();
    }

    [Fact]
    public void Three_taps_within_two_seconds_open_the_panel_and_a_pause_starts_the_count_again()
    {
        ui.Tap("SecretButton");
        ui.Tap("SecretButton");
        // The pause outlasts the two seconds, so the next tap counts as the first of a new round,
        // not as the third. Two more taps, the last of them 1.9 seconds later, then complete the
        // gesture.
        app.Runtime.RunFor(2.1);
        ui.Tap("SecretButton");
        app.Runtime.Step();
        Assert.False(ui.IsVisible("SystemTestPanel"));

        ui.Tap("SecretButton");
        app.Runtime.RunFor(1.9);
        ui.Tap("SecretButton");

        Assert.True(ui.IsVisible("SystemTestPanel"));
        // Opening clears the count and its timeout, so a later opening takes the full number of
        // taps again.
        Assert.Equal(0, panel.clickCounter);
        Assert.Null(panel.clickTimeout);
    }

    [Fact]
    public void The_panel_shows_names_live_values_batteries_and_firmware_and_closing_stops_sampling()
    {
        Open();
        app.WaitFor(() => panel.MFwtext!.Value == "2.4.1" && panel.SFwtext!.Value == "3.0.7", 2, "the firmware versions");
        app.Runtime.RunFor(0.5);

        Assert.Equal("VyM4 12345", panel.MNametext!.Value);
        Assert.Equal("VyS4 54321", panel.SNametext!.Value);
        Assert.Equal(Signed(rig.Train.Read(UnitRole.M).Y), panel.MYtext!.Value);
        Assert.Equal(Signed(rig.Train.Read(UnitRole.S).Y), panel.SYtext!.Value);
        Assert.Equal("+0.00°", panel.MRtext!.Value);
        // The battery text lags behind the other values: it still shows 55% here although the
        // rig's unit is at 80%. This check must stay ahead of the longer wait below, after which
        // the real levels are shown.
        Assert.Equal("55%", panel.MBatttext!.Value);

        app.WaitFor(() => panel.MBatttext!.Value == "80%" && panel.SBatttext!.Value == "64%", 16, "the battery levels");

        // Without a reading the value turns to dashes, and recording is no longer offered.
        rig.Train.BeamBlockedM = true;
        app.Runtime.RunFor(0.5);
        Assert.Equal("-----", panel.MYtext!.Value);
        Assert.False(ui.CanTap("RecordButton"));

        ui.Tap("CloseButton");
        Assert.False(ui.IsVisible("SystemTestPanel"));
        Assert.Equal(AppModel.SamplingState.IDLE, app.Model.CurrentSamplingState);
    }

    [Fact]
    public void A_recording_counts_the_next_ten_readings_down_and_shows_their_averages()
    {
        Open();
        // Tapped too early, before ten readings have arrived: the tap is ignored and recording
        // stays 0.
        ui.Tap("RecordButton");
        Assert.True(ui.IsVisible("RecordButton"));
        Assert.Equal(0, panel.recording);

        app.WaitFor(() => panel.IsReadyToSample(app.Model), 3, "ten readings of each");
        var countdown = new List<string>();
        // Notes the countdown text at each M reading. The first entry is 9, so the panel has
        // already counted a reading when this handler runs. The handler is never detached, so the
        // exact comparison below relies on the wait ending before an eleventh reading arrives.
        app.Model.SensorDataM.OnYChanged += (_, _) => countdown.Add(panel.SamplesLeftText!.Value);
        ui.Tap("RecordButton");
        Assert.False(ui.CanTap("ZeroButton"));
        Assert.True(ui.IsVisible("SpinnerM"));
        app.WaitFor(() => ui.IsVisible("LiveButton"), 3, "the recorded result");

        Assert.Equal(Enumerable.Range(0, 10).Reverse().Select(i => i.ToString(CultureInfo.InvariantCulture)), countdown);
        Assert.Equal(Signed(rig.Train.Read(UnitRole.M).Y), panel.MYtext!.Value);
        Assert.Equal("+0.00°", panel.SRtext!.Value);
        Assert.False(ui.IsVisible("SpinnerM"));

        // The recorded result is frozen: turning the shafts by 45 degrees shows only after the
        // return to live.
        rig.Train.TurnShaftsTo(45);
        app.Runtime.RunFor(0.5);
        Assert.Equal("+0.00°", panel.SRtext!.Value);

        ui.Tap("LiveButton");
        app.Runtime.RunFor(0.5);
        Assert.Equal("+45.00°", panel.SRtext!.Value);
        Assert.True(ui.CanTap("ZeroButton"));
        Assert.True(ui.IsVisible("RecordButton"));
    }

    [Fact]
    public void Zeroing_waits_for_readings_since_opening_and_then_shows_the_live_value_less_the_offset()
    {
        Open();
        // Too early again: without ten readings since opening, the offset stays 0.
        ui.Tap("ZeroButton");
        Assert.Equal(0f, panel.MYoffset);

        app.WaitFor(() => panel.IsReadyToSample(app.Model), 3, "ten readings of each");
        ui.Tap("ZeroButton");
        app.Runtime.RunFor(0.5);

        // The offset is the average of the readings, hence the tolerance; the live value less this
        // offset then shows as zero.
        Assert.Equal(0.512f, panel.MYoffset, 0.0005f);
        Assert.Equal("+0.000", panel.MYtext!.Value);
        Assert.Equal("+0.000", panel.SYtext!.Value);
        Assert.True(ui.IsVisible("UnZeroButton"));
        Assert.False(ui.IsVisible("ZeroButton"));

        ui.Tap("UnZeroButton");
        app.Runtime.RunFor(0.5);
        Assert.Equal(Signed(rig.Train.Read(UnitRole.M).Y), panel.MYtext!.Value);
        Assert.True(ui.IsVisible("ZeroButton"));
    }

    [Fact]
    public void Readiness_counts_only_the_readings_since_the_panel_opened_again()
    {
        Open();
        app.WaitFor(() => panel.IsReadyToSample(app.Model), 3, "ten readings of each");
        ui.Tap("CloseButton");
        app.Runtime.RunFor(1);
        Open();

        // The model's queues are full, but none of their readings arrived since this opening.
        Assert.False(panel.IsReadyToSample(app.Model));
        ui.Tap("ZeroButton");
        Assert.Equal(0f, panel.MYoffset);
        Assert.True(ui.IsVisible("ZeroButton"));

        app.WaitFor(() => panel.IsReadyToSample(app.Model), 3, "ten readings of each since opening");
        ui.Tap("ZeroButton");
        Assert.Equal(0.512f, panel.MYoffset, 0.0005f);
    }

    [Fact]
    public void Values_just_below_zero_show_as_plain_zero_with_the_plus_sign()
    {
        rig.Train.VerticalOffset = 0.513;
        Open();
        app.WaitFor(() => panel.IsReadyToSample(app.Model), 3, "ten readings of each");

        // Four readings of 0.513 and six of 0.512 make a zero offset of 0.5124; the live 0.512 is then -0.0004.
        rig.Train.VerticalOffset = 0.512;
        var readings = 0;
        // Counts the readings that really carry the new value, as the change on the train need not
        // show in the very next one. Stopping at six leaves exactly four older ones among the last
        // ten.
        app.Model.SensorDataM.OnYChanged += (_, y) => readings += Math.Abs(y - 0.512f) < 1e-6 ? 1 : 0;
        app.WaitFor(() => readings == 6, 3, "six readings of 0.512");
        ui.Tap("ZeroButton");
        // At two decimals -0.004 degrees rounds to zero, so the angles test the same sign rule as
        // the Y value.
        rig.Train.TurnShaftsTo(-0.004);
        app.Runtime.RunFor(0.5);

        Assert.Equal(0.5124f, panel.MYoffset, 0.00001f);
        Assert.Equal("+0.000", panel.MYtext!.Value);
        Assert.Equal("+0.00°", panel.MRtext!.Value);
        Assert.Equal("+0.00°", panel.SRtext!.Value);
    }

    [Fact]
    public void A_lost_laser_hit_ends_a_recording_and_the_panel_goes_back_to_live()
    {
        Open();
        app.WaitFor(() => panel.IsReadyToSample(app.Model), 3, "ten readings of each");
        ui.Tap("RecordButton");
        // A few frames only, so that the hit is lost while the recording is still running.
        app.Runtime.Step(3);

        rig.Train.BeamBlockedS = true;
        app.WaitFor(() => !app.Model.laserHit, 1, "the lost hit");
        app.Runtime.Step(3);

        Assert.Equal(0, panel.recording);
        Assert.True(ui.IsVisible("RecordButton"));
        Assert.False(ui.IsVisible("LiveButton"));
        Assert.False(ui.IsVisible("SpinnerS"));
        Assert.True(ui.IsVisible("MYtext"));
        // Back in live mode zeroing is possible again, while recording stays disabled as long as
        // the hit is missing.
        Assert.True(ui.CanTap("ZeroButton"));
        Assert.False(ui.CanTap("RecordButton"));
    }

    [Fact]
    public void Opening_again_does_not_subscribe_twice()
    {
        Open();
        ui.Tap("CloseButton");
        Open();
        app.WaitFor(() => panel.IsReadyToSample(app.Model), 3, "ten readings of each");
        // With a second subscription each reading would be counted twice: the countdown would not
        // start at 9 and would end before ten readings.
        var countdown = new List<string>();
        app.Model.SensorDataM.OnYChanged += (_, _) => countdown.Add(panel.SamplesLeftText!.Value);

        ui.Tap("RecordButton");
        app.WaitFor(() => ui.IsVisible("LiveButton"), 3, "the recorded result");

        Assert.Equal(10, countdown.Count);
        Assert.Equal("9", countdown[0]);
    }

    /// <summary>
    /// One full turn is added or taken off outside the half turn: 190 - 360 = -170, -200 + 360 =
    /// 160, 540 - 360 = 180. The upper limit stays +180, and NaN shows as dashes.
    /// </summary>
    [Theory]
    [InlineData(190f, "-170.00°")]
    [InlineData(-200f, "+160.00°")]
    [InlineData(540f, "+180.00°")]
    [InlineData(0f, "+0.00°")]
    [InlineData(float.NaN, "-----")]
    public void Angles_are_folded_once_into_a_half_turn(float degrees, string text) =>
        Assert.Equal(text, SystemTest.FoldedAngle(degrees));

    /// <summary>
    /// Taps without letting time pass, so the gesture cannot time out. It expects a closed panel
    /// with no taps pending, and also checks that opening starts sampling, which closing had
    /// stopped.
    /// </summary>
    private void Open()
    {
        for (var i = 0; i < SystemTest.GestureTaps; i++)
        {
            ui.Tap("SecretButton");
        }

        Assert.True(ui.IsVisible("SystemTestPanel"));
        Assert.Equal(AppModel.SamplingState.SAMPLING, app.Model.CurrentSamplingState);
    }

    /// <summary>
    /// Builds the expected text: three decimals with an explicit sign, so 0.512 gives "+0.512". The
    /// invariant culture keeps the decimal point whatever the machine's settings.
    /// </summary>
    private static string Signed(double mm) => ((float)Math.Round(mm, 3)).ToString("+0.000;-0.000", CultureInfo.InvariantCulture);
}
