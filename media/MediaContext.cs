using System.Collections.Concurrent;

namespace Pralix.Media;

/// <summary>What the players of one app share, and the background work that has to end with it.</summary>
internal sealed class MediaContext(UiThread ui, TimeProvider time, Log log) : IAsyncDisposable
{
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(1.5);

    private readonly CancellationTokenSource exit = new();
    private readonly ConcurrentDictionary<Task, bool> running = [];
    private readonly ConcurrentDictionary<string, string> failures = [];
    private bool toldOfInstallation;

    public TimeProvider Time => time;

    public Log Log => log;

    /// <summary>Runs work in the background. Its token is cancelled by <paramref name="stop"/> or at the app's exit.</summary>
    public Task Run(Func<CancellationToken, Task> work, CancellationToken stop = default)
    {
        var task = Task.Run(async () =>
        {
            using var either = CancellationTokenSource.CreateLinkedTokenSource(stop, exit.Token);
            await work(either.Token);
        }, CancellationToken.None);
        running[task] = true;
        task.ContinueWith(done => running.TryRemove(done, out _), TaskScheduler.Default);
        task.Forget(log);
        return task;
    }

    /// <summary>Raises a callback on the UI thread, unless its player has been stopped by then.</summary>
    public void Raise(Action callback, CancellationToken stop) => ui.Post(() =>
    {
        if (!stop.IsCancellationRequested && !exit.IsCancellationRequested)
            callback();
    });

    /// <summary>
    /// A dead camera is tried again every few seconds, so its failure is a warning only when it is news. An incomplete
    /// installation is news once, whichever players run into it.
    /// </summary>
    public void Failed(string subject, string failure)
    {
        var isNews = GStreamerRuntime.IsIncomplete(failure)
            ? !Interlocked.Exchange(ref toldOfInstallation, true)
            : failures.TryAdd(subject, failure) || failures.GetValueOrDefault(subject) != failure;
        if (isNews)
            log.Warning($"{subject}: {failure}");
        else
            log.Trace($"{subject}: {failure}");
        failures[subject] = failure;
    }

    public void Recovered(string subject) => failures.TryRemove(subject, out _);

    public async ValueTask DisposeAsync()
    {
        await exit.CancelAsync().ConfigureAwait(false);
        await Task.WhenAll(running.Keys).WaitAsync(ExitLimit).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
    }
}
