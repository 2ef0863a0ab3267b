using System.Formats.Tar;
using System.IO.Compression;
using System.Text;

namespace Pralix.Simulator;

public enum CutKind
{
    /// <summary>The call ends with an error status.</summary>
    Error,

    /// <summary>The call ends as if all were well, but without its last chunk.</summary>
    QuietEnd,

    /// <summary>Nothing more comes until <see cref="RobotLogs.Cut"/> is changed.</summary>
    Stall,
}

public sealed record TransferCut(int AfterChunks, CutKind Kind = CutKind.Error);

/// <summary>What the robot's two log streams deliver.</summary>
public sealed class RobotLogs
{
    private static readonly Lazy<FileContent> Sample = new(MakeSample);

    /// <summary>A small but real .tgz unless another is set.</summary>
    public FileContent Archive
    {
        get => field ?? Sample.Value;
        set;
    }

    /// <summary>Used when the request names none.</summary>
    public int ChunkSize { get; set; } = 64 * 1024;

    /// <summary>How transfers of the archive break off; null lets them through.</summary>
    public TransferCut? Cut
    {
        get => WatchedCut.Value;
        set => WatchedCut.Value = value;
    }

    /// <summary>What each log-line stream sends.</summary>
    public string Line { get; set; } = "motion controller running";

    /// <summary>Whether a log-line stream stays open after its line, until the app cancels it.</summary>
    public bool KeepLineStreamsOpen { get; set; }

    internal Watched<TransferCut?> WatchedCut { get; } = new(null);

    private static FileContent MakeSample()
    {
        var lines = Enumerable.Range(0, 3600).Select(second => $"{TimeSpan.FromSeconds(second)} all 18 joints answer\n");
        var archive = new MemoryStream();
        using (var tar = new TarWriter(new GZipStream(archive, CompressionLevel.NoCompression)))
        {
            var text = new MemoryStream(Encoding.UTF8.GetBytes(string.Concat(lines)));
            tar.WriteEntry(new UstarTarEntry(TarEntryType.RegularFile, "motion.log") { DataStream = text });
        }
        return FileContent.Of(archive.ToArray());
    }
}
