/*
 * Pins down what one drain of the main thread queue covers when the work itself posts more work or
 * throws.
 */
namespace Memfit.Platform.Tests.Core;

public class MainThreadQueueTests
{
    [Fact]
    public void WorkPostedDuringDrainWaitsForTheNextDrain()
    {
        var queue = new MainThreadQueue();
        var log = new List<string>();
        queue.Post(() =>
        {
            log.Add("first");
            queue.Post(() => log.Add("posted while draining"));
        });

        // The count is of work run in this drain, so the nested post is not in it.
        Assert.Equal(1, queue.Drain());
        Assert.Equal(["first"], log);
        Assert.Equal(1, queue.Drain());
        Assert.Equal(["first", "posted while draining"], log);
    }

    [Fact]
    public void WorkThatThrowsRunsNothingTwiceAndTheRestRunsFirstNextTime()
    {
        var queue = new MainThreadQueue();
        var log = new List<string>();
        queue.Post(() => log.Add("a"));
        queue.Post(() => throw new InvalidOperationException("boom"));
        queue.Post(() => log.Add("c"));

        // "a" has run and the throwing item is used up, while "c" stays queued ahead of the later
        // "d".
        Assert.Throws<InvalidOperationException>(() => queue.Drain());
        queue.Post(() => log.Add("d"));
        queue.Drain();

        Assert.Equal(["a", "c", "d"], log);
        Assert.Equal(0, queue.PendingCount);
    }
}
