/*
 * Checks which view follows which in the horizontal and the vertical edition. The horizontal
 * successor depends on the view and on three model flags, the vertical one on the view alone.
 * ViewFlowTests passes the flags as arguments and needs no app, while ViewFlowModelTests boots one
 * and lets the navigator read them from the model.
 */
using ShaftAlignment.Tests.Fixtures;
using static ShaftAlignment.AppModel.ViewId;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.App;

public class ViewFlowTests
{
    // The horizontal flow with no spacer shaft, no configuration going on and no return view.
    private static readonly Dictionary<ViewId, ViewId> Horizontal = new()
    {
        [UNDEFINED] = START, [START] = S2_M, [S2_M] = C2_M, [SS] = SS2M, [SS2M] = M2_F, [C2_M] = M2_F,
        [M2_F] = F2_F, [F2_F] = TOLERANCE, [BOLTS] = START, [MOTOR_DIAMETER] = START, [TOLERANCE] = REVIEW,
        [REVIEW] = DIALS9_OCLOCK, [DIALS9_OCLOCK] = DIALS12_OCLOCK, [DIALS12_OCLOCK] = DIALS3_OCLOCK,
        [DIALS3_OCLOCK] = RESULT, [RESULT] = SHIMS, [SHIMS] = ALIGNMENT, [ALIGNMENT] = START, [SOFTFOOT] = START,
        [FEET_LOCK_SHIMS] = START, [FEET_LOCK_ADJUST] = START, [TV_COUPLING] = START, [TV_FEET] = START,
        [FS2_FS] = FS2_F, [FS2_F] = TV_FEET, [TOVA] = TV_COUPLING, [TOVO] = TV_COUPLING, [TOHA] = TV_COUPLING,
        [TOHO] = TV_COUPLING, [TOVF1_M] = TV_FEET, [TOVF2_M] = TV_FEET, [TOVF1_S] = TV_FEET, [TOVF2_S] = TV_FEET,
        [TOHF1_M] = TV_FEET, [TOHF2_M] = TV_FEET, [TOHF1_S] = TV_FEET, [TOHF2_S] = TV_FEET, [SOFT_FOOT1] = START,
        [SOFT_FOOT2] = START, [SOFT_FOOT3] = START, [SOFT_FOOT4] = START, [CONFIGURATION] = START,
    };

    /// <summary>
    /// Lists only the views that lead somewhere other than START. Vertical_flow takes START for a
    /// view missing here, ALIGNMENT for example.
    /// </summary>
    private static readonly Dictionary<ViewId, ViewId> Vertical = new()
    {
        [START] = S2_M, [S2_M] = C2_M, [C2_M] = MOTOR_DIAMETER, [MOTOR_DIAMETER] = BOLTS, [BOLTS] = TOLERANCE,
        [TOLERANCE] = REVIEW, [REVIEW] = DIALS9_OCLOCK, [DIALS9_OCLOCK] = DIALS12_OCLOCK,
        [DIALS12_OCLOCK] = DIALS3_OCLOCK, [DIALS3_OCLOCK] = RESULT, [RESULT] = SHIMS, [SHIMS] = ALIGNMENT,
    };

    /// <summary>
    /// Built from the enum, so a new view becomes a test case by itself.
    /// </summary>
    public static TheoryData<ViewId> EveryView() => [.. Enum.GetValues<ViewId>()];

    /// <summary>
    /// Keys are unique, so equal counts mean that no view is missing. A view added to the enum
    /// without a row in Horizontal fails here.
    /// </summary>
    [Fact]
    public void The_tables_name_every_view() => Assert.Equal(Enum.GetValues<ViewId>().Length, Horizontal.Count);

    [Theory]
    [MemberData(nameof(EveryView))]
    public void Horizontal_flow_without_options(ViewId view) =>
        Assert.Equal(Horizontal[view], ViewStateNavigator.GetNextView(view, spacerShaft: false, configurationGoingOn: false, returnToViewId: UNDEFINED));

    [Theory]
    [MemberData(nameof(EveryView))]
    public void Vertical_flow(ViewId view) =>
        Assert.Equal(Vertical.GetValueOrDefault(view, START), VezViewStateNavigator.GetNextView(view));

    /// <summary>
    /// A running configuration wins at F2_F and TOLERANCE, even with a return view set. At FS2_F
    /// the return view decides: SHIMS and ALIGNMENT have their own feet lock view, anything else
    /// goes to TV_FEET. The last three rows set every flag on views that must ignore them.
    /// </summary>
    [Theory]
    [InlineData(S2_M, true, false, UNDEFINED, SS)]
    [InlineData(SS2M, true, false, UNDEFINED, M2_F)]
    [InlineData(F2_F, false, true, UNDEFINED, CONFIGURATION)]
    [InlineData(F2_F, true, true, SHIMS, CONFIGURATION)]
    [InlineData(TOLERANCE, false, true, UNDEFINED, CONFIGURATION)]
    [InlineData(TOLERANCE, true, true, ALIGNMENT, CONFIGURATION)]
    [InlineData(FS2_F, false, false, SHIMS, FEET_LOCK_SHIMS)]
    [InlineData(FS2_F, false, false, ALIGNMENT, FEET_LOCK_ADJUST)]
    [InlineData(FS2_F, false, false, RESULT, TV_FEET)]
    [InlineData(FS2_F, false, true, UNDEFINED, TV_FEET)]
    [InlineData(C2_M, true, true, SHIMS, M2_F)]
    [InlineData(ALIGNMENT, true, true, SHIMS, START)]
    [InlineData(REVIEW, true, true, SHIMS, DIALS9_OCLOCK)]
    public void Horizontal_flow_by_the_model_flags(ViewId view, bool spacerShaft, bool configurationGoingOn, ViewId returnTo, ViewId expected) =>
        Assert.Equal(expected, ViewStateNavigator.GetNextView(view, spacerShaft, configurationGoingOn, returnTo));
}

/// <summary>
/// The navigator finds the model without being handed the app, so that state is shared. One xUnit
/// collection keeps these tests from running side by side.
/// </summary>
[Collection("App")]
public class ViewFlowModelTests
{
    [Fact]
    public void The_horizontal_flow_reads_the_flags_from_the_model()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);

        app.Model.SpacerShaft = true;
        Assert.Equal(SS, ViewStateNavigator.GetNextView(S2_M));

        // The flags pile up: the spacer shaft stays set, yet F2_F must still lead to
        // CONFIGURATION.
        app.Model.ConfigurationGoingOn = true;
        Assert.Equal(CONFIGURATION, ViewStateNavigator.GetNextView(F2_F));

        app.Model.ReturnToViewId = ALIGNMENT;
        Assert.Equal(FEET_LOCK_ADJUST, ViewStateNavigator.GetNextView(FS2_F));
    }
}
