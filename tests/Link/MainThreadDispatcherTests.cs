/*
 * Tests the queue of MainThreadDispatcher: Enqueue and EnqueueAsync only store actions, and
 * DrainQueue runs them in order. The exception of a plain action leaves the drain, while that of
 * an awaited one goes to its task.
 */
using Pralix.Link;

namespace Pralix.Tests.Link;

public sealed class MainThreadDispatcherTests
{
    private readonly MainThreadDispatcher dispatcher = new();
    private readonly List<int> ran = [];

    [Fact]
    public void A_drain_takes_in_what_its_actions_enqueue_and_ends_at_a_failure()
    {
        // The inner action joins the end of the queue, so 1 is added before 2, within the same
        // drain.
        dispatcher.Enqueue(() => dispatcher.Enqueue(() => ran.Add(2)));
        dispatcher.Enqueue(() => ran.Add(1));
        dispatcher.DrainQueue();
        Assert.Equal([1, 2], ran);

        dispatcher.Enqueue(() => throw new InvalidDataException());
        dispatcher.Enqueue(() => ran.Add(3));
        Assert.Throws<InvalidDataException>(dispatcher.DrainQueue);
        Assert.Equal([1, 2], ran);
        // The failed action is gone, and this drain goes on with the one behind it.
        dispatcher.DrainQueue();
        Assert.Equal([1, 2, 3], ran);
    }

    [Fact]
    public async Task An_awaited_action_hands_its_failure_to_the_task()
    {
        var failing = dispatcher.EnqueueAsync(() => throw new InvalidDataException());
        var passing = dispatcher.EnqueueAsync(() => ran.Add(1));
        Assert.False(passing.IsCompleted);

        dispatcher.DrainQueue();

        await Assert.ThrowsAsync<InvalidDataException>(() => failing);
        Assert.True(await passing);
    }
}
