/*
 * Checks the value records: a Measurement computes an average when a sample list is assigned, and
 * the target value records start as NaN and raise an event when a value is set.
 */
using Platform;
using ShaftAlignment.Models;

namespace ShaftAlignment.Tests.Calc;

public class RecordTests
{
    [Fact]
    public void Setting_a_sample_list_sets_its_average_and_reset_keeps_the_lists()
    {
        var point = new Measurement { MYValues = [0.1f, 0.2f, 0.3f], SRValues = [-90f, -89f] };

        // The sum is formed in double and rounded to float once at the end; summing in float could
        // differ in the last digit and fail this exact comparison.
        Assert.Equal((float)(((double)0.1f + 0.2f + 0.3f) / 3), point.MY);
        Assert.Equal(-89.5f, point.SR);
        Assert.True(float.IsNaN(point.MR));

        point.reset();

        Assert.True(float.IsNaN(point.MY));
        Assert.True(float.IsNaN(point.SR));
        // After a reset the average is NaN while its samples remain, so a list that is present
        // does not imply a valid average.
        Assert.Equal(3, point.MYValues!.Count);
    }

    [Fact]
    public void A_nan_sample_gives_a_nan_average() =>
        Assert.True(float.IsNaN(new Measurement { SYValues = [1f, float.NaN] }.SY));

    [Fact]
    public void Target_value_records_are_unset_when_enabled_and_raise_their_events()
    {
        var coupling = DataAsset.Create<TargetValuesCoupling>();
        var feet = DataAsset.Create<TargetValuesFeet>();
        var seen = new List<float>();
        coupling.OnVerticalOffsetChangedEvent += seen.Add;
        feet.OnHorizontalFootS2ChangedEvent += seen.Add;

        Assert.True(float.IsNaN(coupling.VerticalAngle));
        Assert.True(float.IsNaN(feet.VerticalFootM1));

        coupling.VerticalOffset = 0.1f;
        coupling.VerticalOffset = 0.1f;
        feet.HorizontalFootS2 = 0.2f;
        feet.Reset();

        // Setting 0.1 twice raises the event twice, whereas Reset sets the foot value back to NaN
        // without raising it.
        Assert.Equal([0.1f, 0.1f, 0.2f], seen);
        Assert.True(float.IsNaN(feet.HorizontalFootS2));
    }
}
