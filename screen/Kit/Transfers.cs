namespace Pralix.Screen;

/// <summary>Work that an exit now would cut off.</summary>
public enum Transfer { UploadToRobot, Download, LogExport, LogUpload }

/// <summary>
/// The transfers under way, which the exit question names. The screens that move files tell it when one begins and ends;
/// from any thread.
/// </summary>
public sealed class Transfers
{
    private readonly int[] running = new int[Enum.GetValues<Transfer>().Length];

    /// <summary>The kinds under way, each once.</summary>
    public IReadOnlyList<Transfer> Running =>
        [.. Enum.GetValues<Transfer>().Where(kind => Volatile.Read(ref running[(int)kind]) > 0)];

    /// <returns>Ends it, once however often it is disposed.</returns>
    public IDisposable Begin(Transfer kind)
    {
        Interlocked.Increment(ref running[(int)kind]);
        return new Under(this, kind);
    }

    private sealed class Under(Transfers transfers, Transfer kind) : IDisposable
    {
        private int ended;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref ended, 1) == 0)
                Interlocked.Decrement(ref transfers.running[(int)kind]);
        }
    }
}
