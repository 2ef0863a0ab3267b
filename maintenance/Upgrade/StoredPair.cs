using Pralix.Host;

namespace Pralix.Maintenance;

/// <summary>
/// A target's package and info file in the data folder, which must always belong together. Two files cannot be renamed
/// in one step, so both wait under other names first. The waiting info file is written last and stands for the decision:
/// once it is there the replacement is carried through, if need be by the next run. All of it waits for the disk.
/// </summary>
public sealed class StoredPair(OtaFileSet files)
{
    /// <summary>Where a new package is downloaded to.</summary>
    public string IncomingPackagePath { get; } = files.LocalApkPath + ".new";

    /// <summary>Where the server's info file is downloaded to, before it is known whether its package is wanted.</summary>
    public string OfferedInfoPath { get; } = files.LocalTxtPath + ".offered";

    public bool HasRealInfo =>
        File.Exists(files.LocalApkPath) && File.Exists(files.LocalTxtPath) && !OtaInfoFile.Read(files.LocalTxtPath).IsDefault;

    private string IncomingInfoPath { get; } = files.LocalTxtPath + ".new";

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

    /// <summary>Makes the incoming package and this info file the stored pair.</summary>
    public void Replace(OtaInfoFile info)
    {
        try
        {
            AtomicFile.Write(IncomingInfoPath, info.Bytes);
            File.Move(IncomingPackagePath, files.LocalApkPath, overwrite: true);
        }
        catch
        {
            File.Delete(IncomingInfoPath);
            File.Delete(IncomingPackagePath);
            throw;
        }
        File.Move(IncomingInfoPath, files.LocalTxtPath, overwrite: true);
    }

    /// <summary>Finishes or clears away what an interrupted run left. It must succeed before the pair is used.</summary>
    public void Recover()
    {
        if (File.Exists(IncomingInfoPath))
        {
            if (File.Exists(IncomingPackagePath))
                File.Move(IncomingPackagePath, files.LocalApkPath, overwrite: true);
            File.Move(IncomingInfoPath, files.LocalTxtPath, overwrite: true);
        }

        string[] leftovers = [IncomingPackagePath, IncomingPackagePath + AtomicFile.PartialSuffix, OfferedInfoPath];
        foreach (var path in leftovers.Where(File.Exists))
            File.Delete(path);
    }
}
