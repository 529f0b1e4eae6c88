using Platform;

namespace ShaftAlignment.Tests.App;

[Collection("App")]
public sealed class WorkersTests
{
    /// <summary>
    /// Work left running by a frame loop that has been replaced (a test's, a scene booted afresh)
    /// can never come back to it: the new loop does not wait on it, and its end takes nothing off
    /// the new loop's count.
    /// </summary>
    [Fact]
    public void Work_of_a_replaced_frame_loop_counts_no_more()
    {
        Runtime.CreateVirtual();
        var left = new TaskCompletionSource();
        Workers.Track(left.Task);
        Assert.Equal(1, Workers.Pending);

        Runtime.CreateVirtual();
        Assert.Equal(0, Workers.Pending);
        var own = new TaskCompletionSource();
        Workers.Track(own.Task);

        left.SetResult();
        Assert.Equal(1, Workers.Pending);
        own.SetResult();
        Assert.Equal(0, Workers.Pending);
    }
}
