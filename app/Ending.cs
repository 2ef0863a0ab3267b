using System.Runtime.InteropServices;

namespace Pralix.App;

/// <summary>Turns the system's signals into an orderly end, and sees to it that an end which has begun is soon over.</summary>
internal sealed class Ending : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(1.8);
    private static readonly PosixSignal[] Signals = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];

    private readonly CancellationTokenSource begun = new();
    private readonly PosixSignalRegistration[] registrations;
    private readonly ITimer watchdog;

    public Ending(TimeProvider time)
    {
        watchdog = time.CreateTimer(_ => GiveUp(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        begun.Token.Register(() => watchdog.Change(Limit, Timeout.InfiniteTimeSpan));
        registrations = [.. Signals.Select(signal => PosixSignalRegistration.Create(signal, OnSignal))];
    }

    public CancellationToken Token => begun.Token;

    public void Begin() => begun.Cancel();

    public void Dispose()
    {
        Array.ForEach(registrations, registration => registration.Dispose());
        watchdog.Dispose();
    }

    private static void GiveUp()
    {
        // Not through the log, whose queue would be lost.
        Console.Error.WriteLine("Some work did not end in time and was cut short.");
        Environment.Exit(0);
    }

    private void OnSignal(PosixSignalContext signal)
    {
        signal.Cancel = true;
        Begin();
    }
}
