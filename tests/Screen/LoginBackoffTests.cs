/*
 * Checks the waits that LoginBackoff gives after drops: 1 s at first, doubled up to 30 s, and 1 s
 * again after a stream of 30 s. Times are passed in as offsets, so no clock runs.
 */
using Pralix.Screen;

namespace Pralix.Tests.Screen;

public sealed class LoginBackoffTests
{
    [Fact]
    public void Each_drop_doubles_the_wait_up_to_30_s()
    {
        var backoff = new LoginBackoff();

        // Select is lazy, so the drops happen one by one while Assert.Equal walks the sequence.
        var waits = Enumerable.Range(0, 8).Select(second => backoff.Dropped(TimeSpan.FromSeconds(second)).TotalSeconds);

        Assert.Equal([1, 2, 4, 8, 16, 30, 30, 30], waits);
    }

    [Theory]
    [InlineData(30, false, 1)]
    [InlineData(29.9, false, 8)]
    [InlineData(30, true, 1)]
    [InlineData(29.9, true, 8)]
    public void A_stream_that_ran_30_s_brings_the_wait_back_to_1_s(double streamed, bool endedBeforeTheDrop, double wait)
    {
        var backoff = new LoginBackoff();
        // Uses up the waits of 1, 2 and 4 s, so the next is 8 s unless the stream resets it.
        foreach (var second in new[] { 0, 1, 3 })
            backoff.Dropped(TimeSpan.FromSeconds(second));
        var start = TimeSpan.FromSeconds(10);
        backoff.StreamRunning(start);
        // A repeated call must not restart the count: a stream from 10 s to 40 s ran 30 s, though
        // this call came at 30 s.
        backoff.StreamRunning(start + TimeSpan.FromSeconds(20));

        var end = start + TimeSpan.FromSeconds(streamed);
        if (endedBeforeTheDrop)
        {
            backoff.StreamEnded(end);
            // A later stream counts from its own first frame.
            backoff.StreamRunning(end + TimeSpan.FromSeconds(5));
            end += TimeSpan.FromSeconds(10);
        }

        Assert.Equal(wait, backoff.Dropped(end).TotalSeconds);
        Assert.Equal(2 * wait, backoff.Dropped(end + TimeSpan.FromSeconds(60)).TotalSeconds);
    }
}
