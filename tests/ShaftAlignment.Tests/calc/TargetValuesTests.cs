/*
 * Checks the target values that are taken off a measured alignment, and how a work order's targets
 * reach the app's models. The TV properties read the current scene: the model's TargetValues kind
 * chooses between the entered coupling values and values worked out from the feet. For feet, the
 * movable and the stationary pair each give a line, and the targets are the differences of slope
 * and of height at the coupling. The last tests call CopyFrom on the two models and record their
 * change events to pin order and scaling.
 */
using Platform;
using ShaftAlignment.LocalWorkOrders;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using TV = ShaftAlignment.DataHelpers.TargetValues;

namespace ShaftAlignment.Tests.Calc;

/// <summary>
/// The TV properties and the angle reference distance are static, so these tests share one xUnit
/// collection, whose tests do not run in parallel.
/// </summary>
[Collection("App")]
public class TargetValuesTests
{
    /// <summary>
    /// UNDEFINED falls back to the coupling values just as COUPLING does.
    /// </summary>
    [Theory]
    [InlineData(AppModel.TargetValuesType.COUPLING)]
    [InlineData(AppModel.TargetValuesType.UNDEFINED)]
    public void Without_feet_targets_the_coupling_values_count_with_nan_as_zero(AppModel.TargetValuesType kind)
    {
        var scene = CalcScene.Boot();
        scene.Model.TargetValues = kind;
        scene.Model.targetValuesCoupling!.VerticalAngle = 0.0001f;
        // A feet value is entered on purpose; it would show up in the results if the wrong set
        // were read.
        scene.Model.targetValuesFeet!.VerticalFootM2 = 5f;
        scene.SetDimensions();

        Assert.Equal(0.0001f, TV.TOVA);
        // The three values not entered read as 0 and not NaN, so that taking them off a
        // measurement leaves it usable.
        Assert.Equal(0f, TV.TOVO);
        Assert.Equal(0f, TV.TOHA);
        Assert.Equal(0f, TV.TOHO);
    }

    [Fact]
    public void Feet_targets_give_the_angle_and_distance_of_the_two_feet_lines()
    {
        var scene = CalcScene.Boot();
        scene.SetDimensions(c2m: 100, m2f: 100, f2f: 400, fs2fs: 500, fs2f: 1000);
        var feet = scene.Model.targetValuesFeet!;
        scene.Model.TargetValues = AppModel.TargetValuesType.FEET;
        feet.VerticalFootM1 = 0.1f;
        feet.VerticalFootM2 = 0.3f;
        feet.VerticalFootS1 = 0f;
        feet.VerticalFootS2 = 0f;

        // The movable line rises (0.3 − 0.1) / 400 = 0.0005 per mm. Its first foot stands at 100 +
        // 100 = 200 mm from the coupling, so the height there is 0.1 − 0.0005 × 200 = 0. The
        // stationary line is flat at 0 and changes nothing.
        Assert.Equal(0.0005f, TV.TOVA, 1e-9f);
        Assert.Equal(0f, TV.TOVO, 1e-7f);

        // Stationary feet only, the horizontal pair: FS1 at z = 200 − 1000, FS2 500 further back.
        feet.HorizontalFootS1 = 0.2f;
        // Carried forward to the coupling, the stationary line reaches 0.2 + 0.0005 × 800 = 0.6.
        // The movable feet are not entered and count as 0, so the offset is 0 − 0.6 and the angle
        // 0 − 0.0005, both negative.
        feet.HorizontalFootS2 = -0.05f;
        Assert.Equal((-0.05f - 0.2f) / 500f, TV.TOHA, 1e-9f);
        var stationaryAtCoupling = 0.2 + ((0.2 + 0.05) / 500 * 800);
        Assert.Equal(-stationaryAtCoupling, TV.TOHO, 1e-6f);
    }

    [Fact]
    public void Feet_targets_need_the_feet_distances()
    {
        var scene = CalcScene.Boot();
        scene.Model.TargetValues = AppModel.TargetValuesType.FEET;
        var feet = scene.Model.targetValuesFeet!;
        (feet.VerticalFootM1, feet.VerticalFootM2, feet.VerticalFootS1, feet.VerticalFootS2) = (0.1f, 0.3f, 0.2f, 0.4f);

        // With F2F at 0 the movable line has no slope, and the targets then read 0 even though the
        // stationary distances are usable.
        scene.SetDimensions(c2m: 100, m2f: 100, f2f: 0, fs2fs: 500, fs2f: 1000);
        Assert.Equal(0f, TV.TOVA);
        Assert.Equal(0f, TV.TOVO);

        // Without Fs2Fs only the movable line counts.
        scene.Dimensions.F2F = 400;
        scene.Dimensions.Fs2Fs = float.NaN;
        Assert.False(TV.NonZeroF2fAndFs2fs());
        Assert.Equal(0.0005f, TV.TOVA, 1e-9f);
        // The stationary feet hold 0.2 and 0.4, yet they leave no trace here: the result is the
        // movable line's own height at the coupling, 0.1 − 0.1 = 0.
        Assert.Equal(0.1f - (0.0005f * 200), TV.TOVO, 1e-7f);

        // Values not entered count as 0.
        feet.VerticalFootM1 = float.NaN;
        // With M1 counting as 0 the slope becomes 0.3 / 400 = 0.00075.
        Assert.Equal(0.3f / 400, TV.TOVA, 1e-9f);
        Assert.Equal(0f, TV.tovfm1);
    }

    // Kept as the targets are defined: the entered feet values are the cold target positions, taken
    // off the measurement. Movable feet entered 0.1 higher mean a machine standing 0.1 high reads 0.
    [Fact]
    public void Feet_targets_are_subtracted_as_target_positions()
    {
        var scene = CalcScene.Boot();
        scene.SetDimensions();
        scene.Model.TargetValues = AppModel.TargetValuesType.FEET;
        scene.Model.targetValuesFeet!.VerticalFootM1 = 0.1f;
        scene.Model.targetValuesFeet.VerticalFootM2 = 0.1f;
        var train = MachineTrain.Horizontal(1020.6, 510.3);
        train.Misalign(verticalOffset: 0.1);
        // The train is really 0.1 high at the coupling, and the target is also 0.1, so the results
        // below come out at 0.
        scene.Model.MeasurementPoints = TrainMeasurement.Take(train, [-90, 0, 90]);

        Assert.Equal(0.1f, TV.TOVO, 1e-7f);
        Assert.Equal(0f, TV.TOVA);
        Assert.Equal(0f, Coupling.getVOResult(), 1e-6f);
        Assert.Equal(0f, Feet.GetF2V(), 1e-6f);
    }

    /// <summary>
    /// The work order's unit system, its coupling diameter (mm as read), the reference distance in
    /// use (mm), and the slope one angle unit stands for: per the diameter in mm, or (imperial, a
    /// tenth of the written mils) per the diameter in mils; the reference distance without a diameter.
    /// </summary>
    public static TheoryData<string, UnitSystem, float, float, double> CouplingTargets => new()
    {
        { "metric, 100 mm", UnitSystem.METRIC, 100f, 100f, 1.0 / 100 },
        { "metric, 150 mm", UnitSystem.METRIC, 150f, 100f, 1.0 / 150 },
        { "imperial, one inch", UnitSystem.IMPERIAL, 25.4f, 100f, 10.0 / 1000 },
        { "imperial, two inches", UnitSystem.IMPERIAL, 50.8f, 100f, 10.0 / 2000 },
        { "metric without a diameter", UnitSystem.METRIC, float.NaN, 150f, 1.0 / 150 },
        { "metric with a zero diameter", UnitSystem.METRIC, 0f, 150f, 1.0 / 150 },
        { "imperial with a negative diameter", UnitSystem.IMPERIAL, -25f, 100f, 10.0 / 1000 },
    };

    /// <summary>
    /// For example, two inches is 2000 mils, so an angle of 0.03 becomes 0.03 × 10 / 2000 =
    /// 0.00015. A NaN, zero or negative diameter counts as none: with a reference of 150 mm, 0.03
    /// becomes 0.03 / 150 = 0.0002.
    /// </summary>
    [Theory]
    [MemberData(nameof(CouplingTargets))]
    public void A_work_orders_coupling_targets_are_copied_in_order_with_the_angles_as_slopes_of_its_unit_system(
        string why, UnitSystem system, float diameter, float reference, double slopePerUnit)
    {
        var scene = CalcScene.Boot();
        // Set apart from the diameter in most rows, so that a copy which used or overwrote the
        // wrong distance would be noticed.
        AngleErrorFormat.AnglePerMetricDistance = reference;
        var model = scene.Model.targetValuesCoupling!;
        var seen = new List<string>();
        model.OnHorizontalAngleChangedEvent += v => seen.Add("HA");
        model.OnHorizontalOffsetChangedEvent += v => seen.Add("HO");
        model.OnVerticalAngleChangedEvent += v => seen.Add("VA");
        model.OnVerticalOffsetChangedEvent += v => seen.Add("VO");
        var order = new LocalWorkOrder { UnitSystem = system };
        order.Distances.Diameter = diameter;
        (order.TVCoupling.TOVA, order.TVCoupling.TOVO, order.TVCoupling.TOHA, order.TVCoupling.TOHO) = (0.03f, 0.06f, -0.04f, -0.05f);

        model.CopyFrom(order);

        // Each event fires once, horizontal before vertical and angle before offset; a listener
        // may rely on this order.
        Assert.Equal(["HA", "HO", "VA", "VO"], seen);
        Assert.Equal(0.03 * slopePerUnit, model.VerticalAngle, 1e-9);
        Assert.Equal(-0.04 * slopePerUnit, model.HorizontalAngle, 1e-9);
        // Offsets are lengths and pass through unscaled in both unit systems; the angles alone
        // become slopes.
        Assert.Equal((0.06f, -0.05f), (model.VerticalOffset, model.HorizontalOffset));
        Assert.True(reference == AngleErrorFormat.AnglePerMetricDistance, $"{why}: the reference distance is left as it was");
    }

    [Fact]
    public void A_work_orders_feet_targets_are_copied_horizontal_first()
    {
        // The model and the work order use two different classes with the same name, hence the
        // namespace prefixes.
        var model = DataAsset.Create<Models.TargetValuesFeet>();
        var seen = new List<float>();
        model.OnHorizontalFootM1ChangedEvent += seen.Add;
        model.OnHorizontalFootM2ChangedEvent += seen.Add;
        model.OnHorizontalFootS1ChangedEvent += seen.Add;
        model.OnHorizontalFootS2ChangedEvent += seen.Add;
        model.OnVerticalFootM1ChangedEvent += seen.Add;
        model.OnVerticalFootM2ChangedEvent += seen.Add;
        model.OnVerticalFootS1ChangedEvent += seen.Add;
        model.OnVerticalFootS2ChangedEvent += seen.Add;
        // Eight distinct numbers make a swapped or repeated field visible in the recorded list.
        var values = new LocalWorkOrders.TargetValuesFeet
        {
            TOHFM1 = 1, TOHFM2 = 2, TOHFS1 = 3, TOHFS2 = 4, TOVFM1 = 5, TOVFM2 = 6, TOVFS1 = 7, TOVFS2 = 8,
        };

        model.CopyFrom(values);

        Assert.Equal([1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f], seen);
        // The list holds values but not which event sent them, so the last one is also checked at
        // its property.
        Assert.Equal(8f, model.VerticalFootS2);
    }
}
