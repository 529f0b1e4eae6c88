/*
 * Pins down the small helpers for lists, samples, battery levels, colours and swapping. Two list
 * orders are in play: Enqueue and EnqueueData put the newest entry at index 0, while AddAndTrim
 * appends it at the end, so the oldest entry leaves from opposite ends. Each test builds its own
 * data and needs no booted app.
 */
namespace ShaftAlignment.Tests.app;

public class UtilitiesTests
{
    [Fact]
    public void Enqueue_puts_the_newest_first_and_Dequeue_takes_the_oldest()
    {
        var list = new List<int>();
        list.Enqueue(1);
        list.Enqueue(2);
        list.Enqueue(3);

        Assert.Equal([3, 2, 1], list);
        Assert.Equal(1, list.Dequeue());
        Assert.Equal([3, 2], list);
    }

    [Fact]
    public void Dequeue_on_an_empty_list_gives_the_default_and_leaves_it_empty()
    {
        var numbers = new List<double>();
        var names = new List<string>();

        Assert.Equal(0.0, numbers.Dequeue());
        Assert.Null(names.Dequeue());
        Assert.Empty(numbers);
    }

    [Fact]
    public void AddAndTrim_keeps_the_newest_entries_oldest_first()
    {
        // No size is passed below, so this checks the default limit of 20: adding 21 to a full log
        // pushes out 1 and leaves 2 to 21.
        var log = Enumerable.Range(1, 20).ToList();

        log.AddAndTrim(21);

        Assert.Equal(Enumerable.Range(2, 20), log);
    }

    /// <summary>
    /// With 5 entries and size 2, one call has to drop four of the six, not just one. Size 0 drops
    /// even the entry just added.
    /// </summary>
    [Theory]
    [InlineData(0, 3, new[] { 1 })]
    [InlineData(3, 3, new[] { 2, 3, 4 })]
    [InlineData(5, 2, new[] { 5, 6 })]
    [InlineData(2, 0, new int[0])]
    public void AddAndTrim_honours_the_size(int before, int size, int[] expected)
    {
        var log = Enumerable.Range(1, before).ToList();

        log.AddAndTrim(before + 1, size);

        Assert.Equal(expected, log);
    }

    [Fact]
    public void EnqueueData_on_a_full_queue_keeps_the_20_newest_newest_first()
    {
        // Index 0 is the newest, so 20.0 at the end is the oldest and must be the one to go.
        var queue = Enumerable.Range(1, 20).Select(i => (double)i).ToList();

        SampleEnquer.EnqueueData(queue, 0.5);

        Assert.Equal(20, queue.Count);
        Assert.Equal(0.5, queue[0]);
        Assert.Equal(1.0, queue[1]);
        Assert.DoesNotContain(20.0, queue);
    }

    [Fact]
    public void EnqueueData_grows_a_queue_that_is_not_full()
    {
        var queue = Enumerable.Repeat(0.0, 10).ToList();

        SampleEnquer.EnqueueData(queue, 1.5);

        Assert.Equal(11, queue.Count);
        Assert.Equal(1.5, queue[0]);
    }

    /// <summary>
    /// The bounds are exclusive: 9 is below 10 and gives level 1, while 10 has to look to the next
    /// bound, 20, and gives level 2. From 100 on no bound lies above the percent, which gives -1.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(-2, 0)]
    [InlineData(-1, 1)]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(19, 2)]
    [InlineData(20, 3)]
    [InlineData(59, 3)]
    [InlineData(60, 4)]
    [InlineData(79, 4)]
    [InlineData(80, 5)]
    [InlineData(99, 5)]
    [InlineData(100, -1)]
    [InlineData(150, -1)]
    public void The_battery_level_is_the_first_bound_above_the_percent(int percent, int level)
    {
        Assert.Equal(level, new Battery(percent).GetLevel());
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(100, false)]
    public void A_battery_below_ten_percent_is_below_the_threshold(int percent, bool below)
    {
        Assert.Equal(below, new Battery(percent).IsBelowThreshold());
    }

    /// <summary>
    /// Red is shifted by 16 bits and green by 8, so pure red is 255 * 65536 = 16711680, whatever
    /// the alpha.
    /// </summary>
    [Theory]
    [InlineData(255, 0, 0, 255, 16711680)]
    [InlineData(255, 0, 0, 0, 16711680)]
    [InlineData(0, 255, 0, 128, 0x00FF00)]
    [InlineData(1, 2, 3, 4, 0x010203)]
    [InlineData(255, 255, 255, 255, 0xFFFFFF)]
    [InlineData(0, 0, 0, 255, 0)]
    public void Colours_pack_as_rrggbb_without_alpha(byte r, byte g, byte b, byte a, int expected)
    {
        Assert.Equal(expected, ColorExtensions.ToInt(r, g, b, a));
    }

    [Fact]
    public void Swap_exchanges_two_variables()
    {
        var m = "M";
        var s = "S";

        Utilities.Swap(ref m, ref s);

        Assert.Equal(("S", "M"), (m, s));
    }
}
