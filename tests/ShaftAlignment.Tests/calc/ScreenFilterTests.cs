/*
 * Checks how live readings are smoothed for display. New readings go to the front of a queue; for
 * the Y values a reading far from the newest one is first held back and enters only if the next is
 * far as well. The average then runs from the newest value up to the first NaN, so a NaN written
 * into an angle queue cuts off the older values. Queues, held values and window length are static
 * in ScreenFilter, which is why the reset hooks run before and after each test.
 */
using Platform;
using ShaftAlignment.Calculators;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Calc;

/// <summary>The display filter: spike hold, robust average and the filtered angle.</summary>
[Collection("App")]
public sealed class ScreenFilterTests : IDisposable
{
    /// <summary>
    /// Clears held spikes and a changed window length left by other tests, since a held value would
    /// alter what the next reading does.
    /// </summary>
    public ScreenFilterTests() => ResetHooks.RunAll();

    public void Dispose() => ResetHooks.RunAll();

    /// <summary>
    /// In the first case 1.20 is held, and 1.01 is close to 1.00, so the spike is dropped. In the
    /// second, 1.30 and 1.31 are both far from 1.01, so both enter in order of arrival. NaN as the
    /// last value means that nothing is held.
    /// </summary>
    public static TheoryData<string, float[], float[], float[], float> SpikeSequences => new()
    {
        // name, queue before (newest first), new readings, queue after (newest first), value held after
        { "a far reading is held, a near one drops it", [1.00f, 1.00f], [1.20f, 1.01f], [1.01f, 1.00f, 1.00f], float.NaN },
        { "two far readings of the same sign both enter", [1.01f, 1.00f], [1.30f, 1.31f], [1.31f, 1.30f, 1.01f, 1.00f], float.NaN },
        { "a single far reading stays held", [1.00f], [1.20f], [1.00f], 1.20f },
        { "a step to exactly zero shows after one reading", [0.10f], [0f, 0f, 0f], [0f, 0f, 0f, 0.10f], float.NaN },
        { "far readings alternating around zero both enter", [0f], [0.2f, -0.2f], [-0.2f, 0.2f, 0f], float.NaN },
        { "a step across zero shows after one reading", [0.10f], [0.01f, -0.01f, -0.01f], [-0.01f, -0.01f, 0.01f, 0.10f], float.NaN },
        { "a missing reading is never far", [1.00f], [float.NaN], [float.NaN, 1.00f], float.NaN },
        { "a missing reading drops a held one", [1.00f], [1.20f, float.NaN], [float.NaN, 1.00f], float.NaN },
        { "the first reading of an empty queue enters", [], [5f], [5f], float.NaN },
        { "a reading after a missing one is never far", [float.NaN], [3f], [3f, float.NaN], float.NaN },
    };

    [Theory]
    [MemberData(nameof(SpikeSequences))]
    public void Spike_hold(string name, float[] before, float[] readings, float[] after, float held)
    {
        _ = name;
        // Each unit gets its own copy, because the filter changes the list it is given.
        var mQueue = before.ToList();
        var sQueue = before.ToList();
        foreach (var y in readings)
        {
            ScreenFilter.EnqueueDataMY(mQueue, y);
            ScreenFilter.EnqueueDataSY(sQueue, y);
        }

        Assert.Equal(after, mQueue);
        Assert.Equal(after, sQueue);
        Assert.Equal(held, ScreenFilter.onHoldM);
        Assert.Equal(held, ScreenFilter.onHoldS);
    }

    [Fact]
    public void Each_unit_holds_its_own_spike()
    {
        List<float> m = [1f], s = [1f];

        // Only the M reading is a spike. If the two units shared one held value, the near S
        // reading would drop it.
        ScreenFilter.EnqueueDataMY(m, 2f);
        ScreenFilter.EnqueueDataSY(s, 1.01f);

        Assert.Equal(2f, ScreenFilter.onHoldM);
        Assert.True(float.IsNaN(ScreenFilter.onHoldS));
        Assert.Equal([1.01f, 1f], s);
    }

    [Fact]
    public void Queues_keep_the_twenty_newest_values()
    {
        var list = new List<float>();
        // The 25 rounds offer 50 values, and the 20 kept are those of rounds 16 to 25. The second
        // value of a round is just 0.01 from the first, so the spike hold lets it in.
        for (var i = 1; i <= 25; i++)
        {
            ScreenFilter.EnqueueData(list, i);
            ScreenFilter.EnqueueDataMY(list, i + 0.01f);
        }

        Assert.Equal(20, list.Count);
        Assert.Equal(25.01f, list[0]);
        Assert.Equal(16f, list[^1]);
    }

    /// <summary>
    /// The smallest and largest values are left out when there are enough: 4, 9, 4, 1, 1 gives (4 +
    /// 4 + 1) / 3 = 3. Two values are averaged plainly. A NaN ends the list, so 1, 2, 3, NaN, 100
    /// gives 2, and a NaN in front leaves nothing to average.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 2f, 3f }, 2f)]
    [InlineData(new[] { 5f, 5f, 5f }, 5f)]
    [InlineData(new[] { 1f, 2f }, 1.5f)]
    [InlineData(new[] { 7f }, 7f)]
    [InlineData(new[] { float.NaN, 1f }, float.NaN)]
    [InlineData(new[] { 3f, 1f, 2f }, 2f)]
    [InlineData(new[] { 1f, 2f, 3f, float.NaN, 100f }, 2f)]
    [InlineData(new[] { 1f, 2f, float.NaN, 100f }, 1.5f)]
    [InlineData(new[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f, 10f, 100f, -100f }, 5.5f)]
    [InlineData(new[] { 4f, 9f, 4f, 1f, 1f }, 3f)]
    [InlineData(new float[0], float.NaN)]
    public void Robust_average(float[] values, float expected) =>
        Assert.Equal(expected, ScreenFilter.GetAverage([.. values]), 1e-6f);

    [Fact]
    public void Filtered_y_needs_two_values_and_averages_the_window()
    {
        Assert.True(float.IsNaN(ScreenFilter.ScreenFilterY([1f])));
        Assert.Equal(1.5f, ScreenFilter.ScreenFilterY([1f, 2f]));

        // With a window of 3 only 1, 2 and 3 are used, and 50 and 60 are out of reach.
        ScreenFilter.filterAverageLength = 3;
        Assert.Equal(2f, ScreenFilter.ScreenFilterY([1f, 2f, 3f, 50f, 60f]));
    }

    [Fact]
    public void A_large_angle_jump_leaves_only_the_newest_angle()
    {
        List<float> angles = [10f, 9f, 9f, 9f, 9f, 9f, 9f];

        // The step from 9 to 10 counts as large, so the filter writes NaN at index 1 of the
        // caller's list and averages the newest angle alone.
        Assert.Equal(10f, ScreenFilter.ScreenFilterR(angles));
        Assert.True(float.IsNaN(angles[1]));

        // The mark cuts later averages until it leaves the window.
        ScreenFilter.EnqueueData(angles, 10.1f);
        // The new angle pushes the mark to index 2, which leaves (10.1 + 10) / 2.
        Assert.Equal(10.05f, ScreenFilter.ScreenFilterR(angles), 1e-5f);
    }

    [Fact]
    public void A_small_angle_jump_keeps_the_five_newest_angles()
    {
        List<float> angles = [9.5f, 9f, 9f, 9f, 9f, 9f, 9f];

        // A step of 0.5 puts the mark at index 5. Of the five angles before it, 9.5 is left out as
        // the largest, so the result is 9.
        Assert.Equal(9f, ScreenFilter.ScreenFilterR(angles));
        Assert.True(float.IsNaN(angles[5]));
        Assert.Equal(1, angles.Count(float.IsNaN));
    }

    /// <summary>
    /// With five values or fewer there is no index 5 to mark. In the short list of two nothing is
    /// left out of the average, hence 9.25.
    /// </summary>
    [Theory]
    [InlineData(new[] { 9.5f, 9f, 9f, 9f, 9f }, 9f)]
    [InlineData(new[] { 9.5f, 9f }, 9.25f)]
    public void A_small_jump_in_a_short_queue_marks_nothing(float[] values, float expected)
    {
        var angles = values.ToList();

        Assert.Equal(expected, ScreenFilter.ScreenFilterR(angles));
        Assert.DoesNotContain(angles, float.IsNaN);
    }

    [Fact]
    public void Filtered_angle_needs_two_values() =>
        Assert.True(float.IsNaN(ScreenFilter.ScreenFilterR([12f])));

    [Fact]
    public void The_filter_queues_follow_the_live_readings_of_both_units()
    {
        using var app = CalcTestApp.Boot();

        app.ReadM(0.50f, -90f);
        app.ReadS(0.20f, -89.5f);
        app.ReadM(0.51f, -89.9f);
        // The reading 0.90 is far from 0.51, so it is held and kept out of the Y queue, yet its
        // angle of -89.8 enters the angle queue at once. The Y and angle queues of a unit can
        // therefore differ in length.
        app.ReadM(0.90f, -89.8f);

        Assert.NotNull(ScreenFilter.instance);
        Assert.Equal([0.51f, 0.50f], ScreenFilter.myFilterQueue);
        Assert.Equal(0.90f, ScreenFilter.onHoldM);
        Assert.Equal([-89.8f, -89.9f, -90f], ScreenFilter.mrFilterQueue);
        Assert.Equal([0.20f], ScreenFilter.syFilterQueue);
        Assert.Equal([-89.5f], ScreenFilter.srFilterQueue);
    }
}
