/*
 * Boots the app with a custom coupling diameter, lays one of two screens over the start screen and
 * checks whether the per-distance button and its keypad can still be seen or tapped. Boot first
 * proves that the button takes a tap, so a later refusal comes from the screen opened after it.
 * Open and Leave must get the same screen name, since both choose their path by it. One test opens
 * the screen with the entry closed, the other with the keypad already up.
 */
using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.Scenes;

/// <summary>
/// With a custom coupling diameter the per-distance entry is offered only where it lies whole and on
/// top: not under the machine list or the report composer, and an entry left open closes with its screen.
/// </summary>
[Collection("App")]
public sealed class PerDistanceOfferTests
{
    private const string Button = "/EntryCanvas/PerDistButton";
    private const string Keypad = "/EntryCanvas/Keyboard/NumpadPanel/Keypad";

    /// <summary>
    /// Open and Leave compare with "machine list" exactly; any other name takes the composer's
    /// path.
    /// </summary>
    public static TheoryData<string> Screens => new() { "machine list", "composer" };

    private static ReportApp Boot()
    {
        var app = ReportApp.Boot();
        app.Technician.ChooseMillimetresIfAsked();
        app.Model.CustomCouplingDiameter = true;
        app.App.Runtime.RunFor(1.0);
        Assert.True(app.Technician.Ui.CanTap(Button), "the button on the start screen");
        return app;
    }

    private static void Open(ReportApp app, string screen)
    {
        if (screen == "machine list")
        {
            Assert.True(app.Technician.OpenMachineList());
        }
        else
        {
            app.Technician.OpenSettingsDrawer();
            app.Technician.Tap(Technician.SettingsDrawerPath + "/PdfButton");
            Assert.True(app.Technician.WaitForReportComposer());
        }
    }

    private static void Leave(ReportApp app, string screen)
    {
        app.Technician.Tap(screen == "machine list" ? Technician.MachineListPanel + "/ReturnButton" : Technician.ReportCanvas + "/MeasurementsBrowserPanel/BackButton");
        app.App.Runtime.RunFor(2.0);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_entry_is_not_offered_under_the_screen_and_is_offered_again_after_it(string screen)
    {
        using var app = Boot();
        Open(app, screen);

        Assert.False(app.Technician.Ui.CanTap(Button), $"the button takes taps under the {screen}");
        // Taking taps and being painted are checked apart, because a button that refuses taps
        // could still be drawn over the screen.
        Assert.False(LayoutCheck.IsSeen(UiDriver.Find(Button)), $"the button shows over the {screen}");
        Assert.DoesNotContain(LayoutCheck.Faults(), f => f.Contains("PerDistButton", StringComparison.Ordinal));

        Leave(app, screen);
        Assert.True(app.Technician.Ui.CanTap(Button), $"the button back after the {screen}");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void An_entry_left_open_closes_with_its_screen_and_keeps_the_distance(string screen)
    {
        using var app = Boot();
        // Read before the keypad opens, so the comparison further down shows that closing without
        // typing left the value alone.
        var distance = AngleErrorFormat.AnglePerMetricDistance;
        app.Technician.Tap(Button);
        app.App.Runtime.RunFor(1.5);
        Assert.True(LayoutCheck.IsSeen(UiDriver.Find(Keypad)), "the keypad is seen");

        Open(app, screen);

        Assert.False(app.Technician.Sees(Keypad), $"the keypad stays open over the {screen}");
        Assert.Equal(distance, AngleErrorFormat.AnglePerMetricDistance);
        // Closing the entry this way must not be logged as a warning about the distance.
        Assert.DoesNotContain(app.App.Log.Lines(LogLevel.Warning), l => l.Contains("reference distance", StringComparison.Ordinal));
        Leave(app, screen);
        // Going back must not reopen the keypad; only its button returns.
        Assert.False(app.Technician.Sees(Keypad));
        Assert.True(app.Technician.Ui.CanTap(Button));
    }
}
