using System.Globalization;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.ScreenTests;

/// <summary>
/// The configuration overview's confirm, which needs every dimension the measurement uses, and its
/// reset, which puts the angles' reference distance back for the unit system and coupling option.
/// </summary>
[Collection("App")]
public sealed class ConfigurationRulePins : IDisposable
{
    private const string Panel = "/ConfigurationCanvas/ConfigurationPanel";

    private readonly RecordsFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static void OpenFromReview(TestApp app)
    {
        app.Do(Actions.ID.GoToConfiguration, app.ZavDirector().ReviewScene);
        app.WaitFor(() => app.Model.activeView == ViewId.CONFIGURATION && ScreenRoad.Sees(Panel), 5, "the configuration overview");
    }

    /// <summary>The four distances (NaN: not entered) and whether confirming leads to the review.</summary>
    public static TheoryData<string, float, float, float, float, bool> Dimensions => new()
    {
        { "all four", 500, 250, 200, 400, true },
        { "no distance from the unit to the front foot", 500, 250, float.NaN, 400, false },
        { "no distance between the feet", 500, 250, 200, float.NaN, false },
        { "no distance between the units", float.NaN, 250, 200, 400, false },
    };

    [Theory]
    [MemberData(nameof(Dimensions))]
    public void Confirming_from_the_review_needs_every_dimension_of_the_measurement(string why, float s2m, float c2m, float m2f, float f2f, bool review)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var d = app.ZavDimensions();
        (d.S2M, d.C2M, d.M2F, d.F2F) = (s2m, c2m, m2f, f2f);
        OpenFromReview(app);

        app.Technician().Tap(Panel + "/ConfirmButton");

        Assert.True((review ? ViewId.REVIEW : ViewId.START) == app.Model.activeView, $"{why}: {app.Model.activeView}");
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
        AngleErrorFormat.AnglePerMetricDistance = 150f;
        OpenFromReview(app);
        var technician = app.Technician();

        technician.Tap(Panel + "/ResetButton");
        app.Runtime.Step();
        technician.Tap("/Popups/ConfirmResetPopup/Panel/ResetButton");
        app.Runtime.Step(3);

        Assert.Equal(ViewId.START, app.Model.activeView);
        Assert.Equal(distance, AngleErrorFormat.AnglePerMetricDistance, 0.001f);
        OpenFromReview(app);
        Assert.Equal(shown, new UiDriver().TextOf(Panel + "/Coupling/CouplingDiameterLabel"));
    }
}
