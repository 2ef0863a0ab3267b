namespace Pralix.Screen;

/// <summary>Work that an exit now would cut off.</summary>
public enum Transfer { UploadToRobot, Download, LogExport, LogUpload }

/// <summary>
/// The transfers under way, which the exit question names. The screens that move files tell it when one begins and ends;
/// from any thread.
/// </summary>
public sealed class Transfers
{
    private static readonly Transfer[] Kinds = Enum.GetValues<Transfer>();

    private readonly int[] running = new int[Kinds.Length];

    /// <summary>The kinds under way, each once.</summary>
    public IReadOnlyList<Transfer> Running => Named(RunningKinds);

    /// <summary>The kinds under way as bits, 1 for the first: for a frame that looks whether they changed, at no cost.</summary>
    public int RunningKinds
    {
        get
        {
            var kinds = 0;
            foreach (var kind in Kinds)
                kinds |= Volatile.Read(ref running[(int)kind]) > 0 ? 1 << (int)kind : 0;
            return kinds;
        }
    }

    /// <summary>The kinds of the bits of <see cref="RunningKinds"/>, each once.</summary>
    public static IReadOnlyList<Transfer> Named(int kinds) => [.. Kinds.Where(kind => (kinds & 1 << (int)kind) != 0)];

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
