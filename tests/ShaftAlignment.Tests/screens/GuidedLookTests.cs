using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using KitButton = ShaftAlignment.Quelm.Component.Button;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.MeasuringScreens;

/// <summary>What looks guided: the buttons a technician sees in the guide colour, on the screens of both editions.</summary>
[Collection("App")]
public class GuidedLookTests
{
    /// <summary>The shown buttons whose face has the guide colour, by name.</summary>
    internal static string[] LookingGuided(TestApp app)
    {
        app.Runtime.Step();
        var found = new List<string>();
        foreach (var root in app.Runtime.Roots)
        {
            foreach (var button in root.GetComponentsInChildren<Platform.Button>())
            {
                if (button.SceneObject.ActiveInHierarchy && Close(Face(button.SceneObject), KitButton.GuidedColour))
                {
                    found.Add(button.SceneObject.Name);
                }
            }
        }

        found.Sort(StringComparer.Ordinal);
        return [.. found];
    }

    // The colour of a button's face: its background's picture (tinted), else its own image.
    private static Color Face(SceneObject button)
    {
        var image = button.Transform.Find("Background")?.SceneObject.GetComponent<Image>() ?? button.GetComponent<Image>();
        if (image is null || !image.SceneObject.ActiveInHierarchy)
        {
            return Color.clear;
        }

        var tint = image.Color;
        if (image.Sprite?.Texture is { } texture)
        {
            var p = texture.GetPixel((int)(image.Sprite.Rect.x + (image.Sprite.Rect.width / 2)), (int)(image.Sprite.Rect.y + 1));
            return new Color(p.r * tint.r, p.g * tint.g, p.b * tint.b, p.a * tint.a);
        }

        return tint;
    }

    private static bool Close(Color a, Color b) =>
        a.a > 0.5f && Math.Abs(a.r - b.r) < 0.05f && Math.Abs(a.g - b.g) < 0.05f && Math.Abs(a.b - b.b) < 0.05f;

    /// <summary>
    /// Every shown button's face is the plain colour or the guide colour: a button that is not guided
    /// never looks like one (the shown faces, by name, that are neither).
    /// </summary>
    internal static string[] NeitherPlainNorGuided(TestApp app)
    {
        var found = new List<string>();
        foreach (var root in app.Runtime.Roots)
        {
            foreach (var button in root.GetComponentsInChildren<Platform.Button>())
            {
                var face = Face(button.SceneObject);
                if (button.SceneObject.ActiveInHierarchy && button.SceneObject.Transform.Find("Background") is not null
                    && !Close(face, KitButton.GuidedColour) && !Close(face, KitButton.PlainColour))
                {
                    found.Add(button.SceneObject.Name);
                }
            }
        }

        return [.. found];
    }

    private static void AssertGuided(TestApp app, string where, params string[] guided)
    {
        Assert.True(guided.Order(StringComparer.Ordinal).SequenceEqual(LookingGuided(app)), $"{where}: guided look on {string.Join(", ", LookingGuided(app))}, expected {string.Join(", ", guided)}");
        Assert.True(NeitherPlainNorGuided(app).Length == 0, $"{where}: neither plain nor guided: {string.Join(", ", NeitherPlainNorGuided(app))}");
    }

    /// <summary>
    /// Before any unit is chosen the settings button looks guided; the vertical edition's start screen
    /// shows its one "Dimensions" button, the guided one, whether units are chosen or not.
    /// </summary>
    [Theory]
    [InlineData(SceneAssembly.Horizontal, new[] { "SettingsButton" })]
    [InlineData(SceneAssembly.Vertical, new[] { "EnterDistancesGuidedButton", "SettingsButton" })]
    public void Before_any_unit_is_chosen_the_settings_button_looks_guided(string scene, string[] guided)
    {
        using var app = TestApp.Boot(scene);
        app.Runtime.RunFor(1.0);
        AssertGuided(app, "start", guided);
    }

    [Fact]
    public void On_the_horizontal_road_exactly_the_guided_step_looks_guided()
    {
        using var rig = AdjustingRig.Boot(t => t.Misalign(verticalOffset: 0.30, verticalAngle: 0.0006));
        AssertGuided(rig.App, "start with the units", "EnterDistancesGuidedButton");
        rig.MeasureThreePoints();
        rig.App.Runtime.RunFor(1.0);
        AssertGuided(rig.App, "result", "SaveButton");
        Assert.True(rig.Technician.SaveResult("Pump", Technician.ResultPanelPath + "/SaveButton"), "saved");
        rig.App.Runtime.RunFor(0.5);
        AssertGuided(rig.App, "saved, beyond tolerance", "guidedShimsButton");
        rig.ToShims();
        AssertGuided(rig.App, "shims", "GuidedAlignmentButton");
        rig.ToAlignment();
        rig.TurnTo(0);
        AssertGuided(rig.App, "live, beyond tolerance");
        rig.Train.Shift(-0.29, 0);
        rig.Train.Turn(-0.00059, 0);
        rig.App.Runtime.RunFor(1.0);
        AssertGuided(rig.App, "live, within tolerance", "RemeasureButtonGuided");
    }

    [Fact]
    public void On_the_vertical_road_the_finished_step_stops_looking_guided()
    {
        var train = VerticalRoadFixture.Train(vo: 0.3, va: 0.001);
        using var rig = UnitRig.Clamp(train);
        using var app = rig.Boot(SceneAssembly.Vertical);
        app.Runtime.RunFor(0.2);
        AssertGuided(app, "start, the units chosen before", "EnterDistancesGuidedButton");
        var technician = app.MeasureVertical(train, 300, 4);
        AssertGuided(app, "result", "SaveButton");
        Assert.True(technician.SaveVerticalResult("Flange"));
        AssertGuided(app, "saved", "GuidedShimsButton");
        Assert.True(technician.GoToVerticalShims());
        AssertGuided(app, "shims", "AlignmentButton");
    }
}
