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

    /// <summary>Whether a package and an info file that offers a version are stored; a file that cannot be read offers none.</summary>
    public bool HasRealInfo
    {
        get
        {
            try
            {
                return FileKinds.Of(files.LocalApkPath) == FileKind.Regular && FileKinds.Of(files.LocalTxtPath) != FileKind.None
                    && !OtaInfoFile.Read(files.LocalTxtPath).IsDefault;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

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
    /// <returns>The record, which vouches for what is sent of the pair.</returns>
    /// <exception cref="StoredFileBlockedException">A folder stands where one of the three belongs; nothing was replaced.</exception>
    /// <exception cref="PairNotStoredException">A file could not be written; the download was thrown away and nothing replaced.</exception>
    public PairRecord Replace(OtaInfoFile info)
    {
        var writing = IncomingPackagePath;
        PairRecord record;
        try
        {
            record = new PairRecord(
                FileMark.Of(IncomingPackagePath, Path.GetFileName(files.LocalApkPath)),
                FileMark.Of(info.Bytes, Path.GetFileName(files.LocalTxtPath)));
            if (Blocked() is { } blocked)
                throw new StoredFileBlockedException(blocked);
            writing = IncomingInfoPath;
            AtomicFile.Write(IncomingInfoPath, info.Bytes);
            writing = IncomingRecordPath;
            AtomicFile.Write(IncomingRecordPath, record.Bytes);
        }
        catch (Exception e)
        {
            Array.ForEach(Places, place => DeleteQuietly(place.Incoming));
            if (e is IOException and not StoredFileBlockedException and not FileNotFoundException or UnauthorizedAccessException)
                throw new PairNotStoredException(writing, e);
            throw;
        }
        PutInPlace();
        return record;
    }

    /// <summary>The first place of the stored three where a folder stands; null for none.</summary>
    public string? Blocked() => Places.FirstOrDefault(place => Directory.Exists(place.Stored)).Stored;

    /// <summary>
    /// Finishes what an interrupted run left, where its record shows it whole, and clears the rest away. Whatever stands
    /// under a waiting name is the app's own leftover, but a folder there may hold the user's files: it is moved aside,
    /// not removed. What cannot be cleared, as on a read-only disk, is told and left; the stored pair is used as it is.
    /// </summary>
    public Recovery Recover()
    {
        var recovery = new Recovery();
        try
        {
            if (FileKinds.Of(IncomingRecordPath) == FileKind.Regular && PairRecord.Read(IncomingRecordPath, files) is { } record
                && Matches(files.LocalApkPath, IncomingPackagePath, record.Package)
                && Matches(files.LocalTxtPath, IncomingInfoPath, record.Info))
                PutInPlace();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            recovery.Kept.Add((Path.GetFileName(IncomingRecordPath), e.Message));
        }

        var waiting = Places.Select(place => place.Incoming)
            .SelectMany(path => new[] { path, path + AtomicFile.PartialSuffix }).Append(OfferedInfoPath);
        foreach (var path in waiting)
            Clear(path, recovery);
        return recovery;

        // A file may already have taken its place before the run was cut off.
        static bool Matches(string stored, string incoming, FileMark mark) =>
            FileMark.Matches(File.Exists(incoming) ? incoming : stored, mark);
    }

    /// <summary>
    /// Checks the stored pair against its record, and takes the info file's bytes, so that what goes to the robot is
    /// what was checked: the package with the size and SHA-256 that the record vouches for, and these very bytes.
    /// </summary>
    /// <remarks>A pair stored before the app kept records is taken as it is, unless its package is empty.</remarks>
    public PairCheck Check()
    {
        PairRecord? record = null;
        var recordName = Path.GetFileName(RecordPath);
        if (FileKinds.Of(RecordPath) != FileKind.None || FileKinds.IsLink(RecordPath))
        {
            try
            {
                record = PairRecord.Read(RecordPath, files);
            }
            catch (StoredFileException e)
            {
                return Package(new(PackageFaultKind.RecordUnreadable, RecordName: recordName, Detail: e.Reason));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Package(new(PackageFaultKind.RecordUnreadable, RecordName: recordName));
            }
            if (record is null)
                return Package(new(PackageFaultKind.RecordDamaged, RecordName: recordName));
        }

        var (package, packageFault) = CheckPackage(record);
        if (packageFault is not null)
            return Package(packageFault);
        var link = FileKinds.IsLink(files.LocalTxtPath) ? LinkTarget(files.LocalTxtPath) : null;
        OtaInfoFile info;
        // Where no record names an info file, a default one takes the place of none; a folder there is told when it is written.
        if (FileKinds.Of(files.LocalTxtPath) == FileKind.None && !FileKinds.IsLink(files.LocalTxtPath)
            || record is null && FileKinds.Of(files.LocalTxtPath) == FileKind.Folder)
        {
            return record is null ? new(package, null, null)
                : Info(new(PackageFaultKind.Missing, RecordName: recordName));
        }
        try
        {
            info = OtaInfoFile.Read(files.LocalTxtPath);
        }
        catch (StoredFileException e)
        {
            return Info(new(PackageFaultKind.NotAFile, Detail: e.Reason, Link: e.Kind == FileKind.DanglingLink ? null : link));
        }
        if (record is null)
            return new(package, info, null);
        var (size, expected) = (info.Length, record.Info.Size);
        if (size != expected)
            return Info(new(size < expected ? PackageFaultKind.Shorter : PackageFaultKind.Longer, size, expected, Link: link));
        return FileMark.Of(info.Bytes, record.Info.Name) == record.Info ? new(package, info, null)
            : Info(new(PackageFaultKind.Changed, Link: link));

        PairCheck Package(PackageFault fault) => new(null, null, new(Path.GetFileName(files.LocalApkPath), IsInfo: false, fault));
        PairCheck Info(PackageFault fault) => new(null, null, new(Path.GetFileName(files.LocalTxtPath), IsInfo: true, fault));
    }

    /// <returns>The package's mark, or what keeps it from going to a robot.</returns>
    private (FileMark? Mark, PackageFault? Fault) CheckPackage(PairRecord? record)
    {
        var path = files.LocalApkPath;
        var link = FileKinds.IsLink(path) ? LinkTarget(path) : null;
        FileStream file;
        try
        {
            file = StoredFile.OpenRead(path, bufferSize: OtaClient.ChunkSize);
        }
        catch (StoredFileException e)
        {
            return (null, new(PackageFaultKind.NotAFile, Detail: e.Reason, Link: e.Kind == FileKind.DanglingLink ? null : link));
        }
        using (file)
        {
            var (size, name) = (file.Length, Path.GetFileName(path));
            if (size == 0)
                return (null, new(PackageFaultKind.Empty, Link: link));
            if (record is null)
                return (FileMark.Of(file, name), null);
            var expected = record.Package.Size;
            if (size != expected)
                return (null, new(size < expected ? PackageFaultKind.Shorter : PackageFaultKind.Longer, size, expected, Link: link));
            return FileMark.Of(file, name) == record.Package ? (record.Package, null)
                : (null, new(PackageFaultKind.Changed, Link: link));
        }
    }

    private static string? LinkTarget(string path) => File.ResolveLinkTarget(path, returnFinalTarget: false)?.FullName;

    /// <summary>Clears a waiting name: a file or a link is removed, a folder moved aside under a free name.</summary>
    private static void Clear(string path, Recovery recovery)
    {
        var name = Path.GetFileName(path);
        try
        {
            if (FileKinds.IsLink(path) || FileKinds.Of(path) is not (FileKind.None or FileKind.Folder))
            {
                File.Delete(path);
                recovery.Removed.Add(name);
            }
            else if (FileKinds.Of(path) == FileKind.Folder)
            {
                var aside = Enumerable.Range(1, 1000).Select(n => path + (n == 1 ? ".moved" : $".moved{n}")).First(free => !Path.Exists(free));
                Directory.Move(path, aside);
                recovery.MovedAside.Add((name, Path.GetFileName(aside)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            recovery.Kept.Add((name, e.Message));
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next run's recovery clears it, or names it.
        }
    }

    private void PutInPlace()
    {
        foreach (var (stored, incoming) in Places.Where(place => File.Exists(place.Incoming)))
            File.Move(incoming, stored, overwrite: true);
    }
}

/// <summary>What a recovery did with the leftovers of earlier runs.</summary>
public sealed class Recovery
{
    public List<string> Removed { get; } = [];

    /// <summary>Folders that stood under a waiting name, and the names they were moved to.</summary>
    public List<(string From, string To)> MovedAside { get; } = [];

    /// <summary>What could not be cleared, and the system's reason for the log.</summary>
    public List<(string Name, string Error)> Kept { get; } = [];
}

/// <summary>A stored file that is not known to be the one that was downloaded.</summary>
public sealed record StoredFault(string Name, bool IsInfo, PackageFault Fault);

/// <summary>The stored pair as it was checked; what goes to a robot is this and nothing read later.</summary>
/// <param name="Info">Null where no info file is stored, nor named by a record.</param>
public sealed record PairCheck(FileMark? Package, OtaInfoFile? Info, StoredFault? Fault);

/// <summary>A file of the pair could not be written, and the downloaded package was thrown away.</summary>
public sealed class PairNotStoredException(string path, Exception cause)
    : IOException($"{Path.GetFileName(path)} could not be written: {cause.Message}", cause)
{
    public string FilePath { get; } = path;
}

/// <summary>A folder stands where a stored file belongs.</summary>
public sealed class StoredFileBlockedException(string path)
    : IOException($"{Path.GetFileName(path)} cannot be written: a folder stands in its place")
{
    public string FilePath { get; } = path;
}
