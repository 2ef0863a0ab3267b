using System.Diagnostics;
using Pralix.Host;

namespace Pralix.Tests.Support;

/// <summary>
/// A small tmpfs of the test's own, mounted on a fresh folder, which the test fills and empties as a disk fills up. Nothing
/// outside it is filled.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private readonly TempFolder mountPoint = new();

    /// <param name="inodes">How many files and folders it holds, its root among them; by default as many as its room allows.</param>
    public SmallDisk(int kilobytes = 256, int? inodes = null) => Run(
        "mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755{(inodes is { } n ? $",nr_inodes={n}" : "")}", "tmpfs",
        mountPoint.Path);

    /// <summary>Why no tmpfs can be mounted here, or null where one can.</summary>
    public static string? Unusable { get; } = Environment.IsPrivilegedProcess && File.Exists("/usr/bin/mount")
        ? null : "Needs root and the mount tool, to mount a small tmpfs of its own.";

    public string Path => mountPoint.Path;

    public string this[string name] => System.IO.Path.Combine(Path, name);

    private string Filler => this[".filler"];

    public const int PageSize = 4096;

    /// <summary>
    /// Takes every page that is left but so many, so that beyond those only the room at the end of a file's last page can
    /// still be written.
    /// </summary>
    public void Fill(int leavePages = 0)
    {
        using var filler = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var page = new byte[PageSize];
        try
        {
            while (true)
                filler.Write(page);
        }
        catch (IOException)
        {
            // Full.
        }
        filler.SetLength(Math.Max(0, filler.Length / PageSize - leavePages) * PageSize);
    }

    public void Free() => File.Delete(Filler);

    /// <summary>Takes every file name that is left, so that no new file fits however much room there is.</summary>
    public void FillNames()
    {
        for (var n = 0; ; n++)
        {
            try
            {
                File.Create(this[$".name{n}"]).Dispose();
            }
            catch (IOException)
            {
                return;
            }
        }
    }

    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Path);

    public void MakeWritable() => Run("mount", "-o", "remount,rw", Path);

    /// <summary>The app's files, the addresses of its simulator among them, move onto the disk, and the app with them.</summary>
    public AppSettings AsDataFolder(AppSettings settings)
    {
        foreach (var file in Directory.GetFiles(settings.DataFolder))
            File.Copy(file, this[System.IO.Path.GetFileName(file)]);
        Assert.True(File.Exists(this["netip.txt"]));
        return settings with { DataFolder = Path };
    }

    /// <summary>The pages that a file of this many bytes takes.</summary>
    public static int Pages(long bytes) => (int)((bytes + PageSize - 1) / PageSize);

    public void Dispose()
    {
        Run("umount", "--lazy", mountPoint.Path);
        mountPoint.Dispose();
    }

    private static void Run(string program, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true })!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} failed: {errors}");
    }
}

/// <summary>A test that needs a <see cref="SmallDisk"/>; skipped, with the reason, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute() => Skip = SmallDisk.Unusable;
}

/// <inheritdoc cref="SmallDiskFactAttribute"/>
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute() => Skip = SmallDisk.Unusable;
}
