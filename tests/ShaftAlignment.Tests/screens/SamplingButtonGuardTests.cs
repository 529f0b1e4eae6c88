using ShaftAlignment.Tests.Fixtures;
using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.MeasuringScreens;

/// <summary>
/// The sampling screen's guards on its buttons and on the quick method's self-trigger, driven on
/// the booted scene with the simulated units and the shafts turned by the technician.
/// </summary>
[Collection("App")]
public class SamplingButtonGuardTests
{
    /// <summary>Counts every arming of a point (the samples count set to a positive number).</summary>
    private static Func<int> CountArmings(SamplingRig rig)
    {
        var armings = 0;
        rig.Model.OnSamplesLeftChanged += (_, left) => armings += left > 0 ? 1 : 0;
        return () => armings;
    }

    /// <summary>A press that reaches a sample button the screen does not offer: the button, the method, where the shafts stand.</summary>
    public static TheoryData<string, int, string, double, bool> PressesOnButtonsNotOffered => new()
    {
        { "the hidden 12 o'clock button while 9 o'clock is next", 12, Technician.ThreePointMethod, -90, false },
        { "the 9 o'clock button shown but disabled outside its window", 9, Technician.ClockWithInclinometersMethod, -80, false },
        { "the 9 o'clock button shown but disabled without the laser", 9, Technician.ThreePointMethod, -90, true },
    };

    [Theory]
    [MemberData(nameof(PressesOnButtonsNotOffered))]
    public void A_press_on_a_sample_button_that_is_not_shown_and_usable_arms_nothing(string why, int clock, string method, double angle, bool beamBlocked)
    {
        using var rig = SamplingRig.AtNineOClock();
        Assert.True(rig.Technician.ChooseMethod(method), why);
        rig.HoldAt(angle);
        rig.Train.BeamBlockedM = beamBlocked;
        rig.Technician.Wait(beamBlocked ? 3.5 : 0.1);
        var button = SamplingScreenReading.Button(clock);
        Assert.False(button.SceneObject.ActiveInHierarchy && button.Interactable, $"{why}: the button is offered");
        var armings = CountArmings(rig);

        button.OnClick.Invoke();
        rig.Technician.Wait(1.0);

        Assert.True(armings() == 0, why);
        Assert.Equal(-1, rig.Model.CurrentMeasurementPointIndex);
        Assert.Equal(ViewId.DIALS9_OCLOCK, rig.Model.activeView);
    }

    [Fact]
    public void The_clock_method_with_inclinometers_highlights_its_button_with_every_reading_that_makes_it_usable()
    {
        using var rig = SamplingRig.AtNineOClock();
        Assert.True(rig.Technician.ChooseMethod(Technician.ClockWithInclinometersMethod));
        rig.HoldAt(-80);
        var button = SamplingScreenReading.Button(9);
        var seen = new List<(float Angle, bool Usable, bool Guided)>();

        // Subscribed after the screen, so each entry is what the screen shows once it handled the reading.
        rig.Model.SensorDataM.OnRChanged += (_, _) => seen.Add((SampleViewController.FilteredAngle(), button.Interactable, button.Guided));
        rig.Technician.TurnShaftsTo(-92, 2.0);
        rig.Technician.Wait(0.5);

        Assert.Contains(seen, s => !s.Usable);
        Assert.Contains(seen, s => s.Usable);
        Assert.All(seen, s => Assert.True(s.Usable == s.Guided, $"at {s.Angle}°: usable {s.Usable}, guided {s.Guided}"));
    }

    [Theory]
    [InlineData(12)]
    [InlineData(3)]
    public void The_quick_method_takes_no_point_while_the_shafts_rest_where_the_last_one_was_taken(int next)
    {
        using var rig = SamplingRig.AtNineOClock();
        var technician = rig.Technician;
        Assert.True(technician.ChooseMethod(Technician.QuickMethod));
        var previous = next == 12 ? new[] { 9 } : [9, 12];
        foreach (var clock in previous)
        {
            Assert.True(technician.TakePoint(clock, quick: true, out var failure), failure);
        }

        var armings = CountArmings(rig);
        technician.Wait(4.0);
        Assert.Equal(0, armings());
        Assert.True(rig.Model.CurrentAngleBusy, "the shafts stand on an angle already taken");

        technician.TurnShaftsTo(Technician.AngleOf(next), technician.TurnSeconds);
        rig.App.WaitFor(() => armings() == 1, 5, $"the {next} o'clock point once the shafts rest there");
    }

    /// <summary>Where the shafts stand when the 9 o'clock view opens, how far they are turned down, where they come to rest.</summary>
    public static TheoryData<string, double, double, double, bool> QuickNineOClockWays => new()
    {
        { "turned up from below 9 o'clock: never below where they started", -100, -100, -90, false },
        { "a small dip that stays above -3 degrees", 5, -1, 3, false },
        { "down past 9 o'clock and back", 0, -96, -90, true },
    };

    [Theory]
    [MemberData(nameof(QuickNineOClockWays))]
    public void The_quick_method_takes_nine_o_clock_only_after_a_dip_below_where_the_shafts_started(string why, double start, double low, double rest, bool taken)
    {
        using var rig = SamplingRig.AtNineOClock();
        var technician = rig.Technician;
        Assert.True(technician.ChooseMethod(Technician.QuickMethod));
        technician.TurnShaftsTo(start, 1.0);
        rig.App.Do(Actions.ID.changeView, ViewId.DIALS9_OCLOCK);
        technician.Wait(0.5);
        var armings = CountArmings(rig);

        technician.TurnShaftsTo(low, 0.8);
        technician.TurnShaftsTo(rest, 0.8);
        technician.Wait(3.5);

        Assert.True((armings() > 0) == taken, $"{why}: {armings()} armings");
    }
}
