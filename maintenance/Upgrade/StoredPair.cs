using Pralix.Host;

namespace Pralix.Maintenance;

/// <summary>
/// A target's package and info file in the data folder, which must always belong together, and the record of what both
/// held when they were stored. Files cannot be renamed together, so all three wait under other names first. The waiting
/// record is written last and stands for the decision: once it is there and the waiting files match it, the
/// replacement is carried through, if need be by the next run. Whatever else waits is removed. All of it waits for the disk.
/// </summary>
public sealed class StoredPair(OtaFileSet files)
{
    private const string Waiting = ".new";

    /// <summary>Where a new package is downloaded to.</summary>
    public string IncomingPackagePath { get; } = files.LocalApkPath + Waiting;

    /// <summary>Where the server's info file is downloaded to, before it is known whether its package is wanted.</summary>
    public string OfferedInfoPath { get; } = files.LocalTxtPath + ".offered";

    /// <summary>Absent beside a pair that was stored before the app kept records.</summary>
    public string RecordPath { get; } = files.LocalApkPath + ".record";

    public bool HasRealInfo =>
        File.Exists(files.LocalApkPath) && File.Exists(files.LocalTxtPath) && !OtaInfoFile.Read(files.LocalTxtPath).IsDefault;

    private string IncomingInfoPath { get; } = files.LocalTxtPath + Waiting;

    private string IncomingRecordPath => RecordPath + Waiting;

    /// <summary>Each stored file beside the one that waits to replace it, the record last.</summary>
    private (string Stored, string Incoming)[] Places =>
    [
        (files.LocalApkPath, IncomingPackagePath), (files.LocalTxtPath, IncomingInfoPath), (RecordPath, IncomingRecordPath),
    ];

    public OtaInfoFile TakeOfferedInfo()
    {
        var info = OtaInfoFile.Read(OfferedInfoPath);
        File.Delete(OfferedInfoPath);
        return info;
    }

    /// <summary>An empty answer is a whole download too, but it must neither replace a package nor reach a robot.</summary>
    /// <returns>Whether it was empty.</returns>
    public bool DropEmptyIncomingPackage()
    {
        if (HttpDownloadManager.GetFileSize(IncomingPackagePath) > 0)
            return false;
        File.Delete(IncomingPackagePath);
        return true;
    }

    /// <summary>Makes the incoming package and this info file the stored pair, with their record.</summary>
    /// <exception cref="StoredFileBlockedException">A folder stands where one of the three belongs; nothing was replaced.</exception>
    public void Replace(OtaInfoFile info)
    {
        try
        {
            var record = new PairRecord(
                FileMark.Of(IncomingPackagePath, Path.GetFileName(files.LocalApkPath)),
                FileMark.Of(info.Bytes, Path.GetFileName(files.LocalTxtPath)));
            if (Places.FirstOrDefault(place => Directory.Exists(place.Stored)).Stored is { } blocked)
                throw new StoredFileBlockedException(blocked);
            AtomicFile.Write(IncomingInfoPath, info.Bytes);
            AtomicFile.Write(IncomingRecordPath, record.Bytes);
        }
        catch
        {
            Array.ForEach(Places, place => File.Delete(place.Incoming));
            throw;
        }
        PutInPlace();
    }

    /// <summary>
    /// Finishes what an interrupted run left, where its record shows it whole, and removes the rest. It must succeed
    /// before the pair is used.
    /// </summary>
    /// <returns>The names of the waiting files that were removed unused.</returns>
    public IReadOnlyList<string> Recover()
    {
        if (File.Exists(IncomingRecordPath) && PairRecord.Read(IncomingRecordPath, files) is { } record
            && Matches(files.LocalApkPath, IncomingPackagePath, record.Package)
            && Matches(files.LocalTxtPath, IncomingInfoPath, record.Info))
            PutInPlace();

        var leftovers = Places.Select(place => place.Incoming)
            .SelectMany(path => new[] { path, path + AtomicFile.PartialSuffix })
            .Append(OfferedInfoPath).Where(File.Exists).ToList();
        leftovers.ForEach(File.Delete);
        return leftovers.ConvertAll(path => Path.GetFileName(path));

        // A file may already have taken its place before the run was cut off.
        static bool Matches(string stored, string incoming, FileMark mark) =>
            FileMark.Matches(File.Exists(incoming) ? incoming : stored, mark);
    }

    /// <summary>What keeps the stored package from going to a robot; null when nothing does.</summary>
    /// <remarks>A package stored before the app kept records is taken as it is, unless it is empty.</remarks>
    public PackageFault? CheckPackage()
    {
        var size = new FileInfo(files.LocalApkPath).Length;
        if (size == 0)
            return new(PackageFaultKind.Empty);
        if (!Path.Exists(RecordPath))
            return null;
        PairRecord? record;
        try
        {
            record = PairRecord.Read(RecordPath, files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(PackageFaultKind.RecordUnreadable, RecordName: Path.GetFileName(RecordPath));
        }
        if (record is null)
            return new(PackageFaultKind.RecordDamaged, RecordName: Path.GetFileName(RecordPath));
        var expected = record.Package.Size;
        if (size != expected)
            return new(size < expected ? PackageFaultKind.Shorter : PackageFaultKind.Longer, size, expected);
        return FileMark.Matches(files.LocalApkPath, record.Package) ? null : new(PackageFaultKind.Changed);
    }

    private void PutInPlace()
    {
        foreach (var (stored, incoming) in Places.Where(place => File.Exists(place.Incoming)))
            File.Move(incoming, stored, overwrite: true);
    }
}

/// <summary>A folder stands where a stored file belongs.</summary>
public sealed class StoredFileBlockedException(string path)
    : IOException($"{Path.GetFileName(path)} cannot be written: a folder stands in its place")
{
    public string FilePath { get; } = path;
}
