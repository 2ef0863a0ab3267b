namespace Pralix.Host;

/// <summary>
/// A file that is written under a temporary name and takes its real one only at <see cref="Commit"/>. Disposing it
/// before that leaves the old file as it was.
/// </summary>
public sealed class AtomicFile : IDisposable
{
    /// <summary>What a file's name ends in until it is whole.</summary>
    public const string PartialSuffix = ".partial";

    private readonly string path;

    /// <param name="ownerOnly">For a file that holds a secret.</param>
    public AtomicFile(string path, bool ownerOnly = false)
    {
        this.path = path;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.Delete(path + PartialSuffix);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, BufferSize = 0 };
        if (ownerOnly && !OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Stream = new FileStream(path + PartialSuffix, options);
    }

    public FileStream Stream { get; }

    public static void Write(string path, ReadOnlySpan<byte> content, bool ownerOnly = false)
    {
        using var file = new AtomicFile(path, ownerOnly);
        file.Stream.Write(content);
        file.Commit();
    }

    /// <summary>Waits for the disk, so a large file is committed off the UI thread.</summary>
    public void Commit()
    {
        Stream.Flush(flushToDisk: true);
        File.Move(Stream.Name, path, overwrite: true);
        Stream.Dispose();
    }

    public void Dispose()
    {
        if (!Stream.CanWrite)
            return;
        Stream.Dispose();
        File.Delete(Stream.Name);
    }
}
