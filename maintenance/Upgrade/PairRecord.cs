using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Pralix.Host;

namespace Pralix.Maintenance;

/// <summary>A file's name, its size in bytes and its SHA-256 in lower-case hexadecimal.</summary>
public sealed record FileMark(string Name, long Size, string Sha256)
{
    public static FileMark Of(string path, string name)
    {
        using var file = StoredFile.OpenRead(path, bufferSize: OtaClient.ChunkSize);
        return Of(file, name);
    }

    /// <summary>Of what is left of the stream.</summary>
    public static FileMark Of(Stream content, string name)
    {
        var start = content.Position;
        var hash = SHA256.HashData(content);
        return new(name, content.Position - start, Convert.ToHexStringLower(hash));
    }

    public static FileMark Of(ReadOnlySpan<byte> content, string name) =>
        new(name, content.Length, Convert.ToHexStringLower(SHA256.HashData(content)));

    /// <summary>Reads the file only when it is a regular one of the right size.</summary>
    public static bool Matches(string path, FileMark mark)
    {
        if (FileKinds.Of(path) != FileKind.Regular)
            return false;
        using var file = StoredFile.OpenRead(path, bufferSize: OtaClient.ChunkSize);
        return file.Length == mark.Size && Of(file, mark.Name) == mark;
    }

    public override string ToString() => $"{Name} {Size} {Sha256}";

    public static FileMark? Parse(string line, string name) =>
        line.Split(' ') is [var named, var size, var hash] && named == name
        && long.TryParse(size, NumberStyles.None, null, out var bytes)
        && hash.Length == 64 && hash.All(char.IsAsciiHexDigitLower)
            ? new(name, bytes, hash)
            : null;
}

/// <summary>
/// What a stored package and its info file held when the app stored them whole: a line for each, in that order. Only
/// the app reads it; the pair itself stays as anything else that reads the data folder knows it.
/// </summary>
public sealed record PairRecord(FileMark Package, FileMark Info)
{
    /// <summary>Two lines take some 200 bytes.</summary>
    private const int Limit = 4096;

    public byte[] Bytes => Encoding.UTF8.GetBytes($"{Package}\n{Info}\n");

    /// <returns>Null when the file is not a record of the pair of these files.</returns>
    /// <exception cref="StoredFileException">Something else than a file stands there.</exception>
    public static PairRecord? Read(string path, OtaFileSet files)
    {
        byte[] bytes;
        try
        {
            bytes = StoredFile.ReadAllBytes(path, Limit);
        }
        catch (StoredFileException e) when (e.Limit is not null)
        {
            return null;
        }
        var lines = Encoding.UTF8.GetString(bytes).Split('\n');
        return lines is [var package, var info, ""]
            && FileMark.Parse(package, Path.GetFileName(files.LocalApkPath)) is { } packageMark
            && FileMark.Parse(info, Path.GetFileName(files.LocalTxtPath)) is { } infoMark
                ? new(packageMark, infoMark)
                : null;
    }
}

public enum PackageFaultKind
{
    Empty,
    Shorter,
    Longer,
    Changed,
    RecordDamaged,
    RecordUnreadable,
    /// <summary>Something else than a file stands in its place.</summary>
    NotAFile,
    /// <summary>An info file that its record names is gone.</summary>
    Missing,
}

/// <summary>Why a stored package or info file is not known to be the one that was downloaded.</summary>
/// <param name="Detail">Why the file or its record cannot be read, after a colon.</param>
/// <param name="Link">Where the file leads, when it is a link.</param>
public sealed record PackageFault(
    PackageFaultKind Kind, long Size = 0, long Expected = 0, string RecordName = "", Phrase? Detail = null, string? Link = null)
{
    /// <summary>Stands after the file's name.</summary>
    public Phrase Reason => Link is null
        ? OwnReason
        : new($"是指向 {Link} 的链接，该文件{OwnReason.Chinese}", $"is a link to {Link}, which {OwnReason.English}");

    private Phrase OwnReason => (Kind, Sizes) switch
    {
        (PackageFaultKind.Empty, _) => new("是空的", "is empty"),
        (PackageFaultKind.Shorter, var (size, expected)) => new(
            $"比下载时短：只有 {size}，应为 {expected}", $"is shorter than when it was downloaded: {size} of {expected}"),
        (PackageFaultKind.Longer, var (size, expected)) => new(
            $"比下载时长：有 {size}，应为 {expected}", $"is longer than when it was downloaded: {size}, not {expected}"),
        (PackageFaultKind.Changed, _) => new(
            "下载后已被改动（SHA-256 不符）", "has changed since it was downloaded: its SHA-256 is another"),
        (PackageFaultKind.RecordDamaged, _) => new(
            $"无法核对，其记录 {RecordName} 已损坏", $"cannot be checked, as its record {RecordName} is damaged"),
        (PackageFaultKind.RecordUnreadable, _) when Detail is { } detail => new(
            $"无法核对，其记录 {RecordName} 无法读取：{detail.Chinese}",
            $"cannot be checked, as its record {RecordName} cannot be read: {detail.English}"),
        (PackageFaultKind.RecordUnreadable, _) => new(
            $"无法核对，其记录 {RecordName} 无法读取", $"cannot be checked, as its record {RecordName} cannot be read"),
        (PackageFaultKind.NotAFile, _) => new($"无法读取：{Detail?.Chinese}", $"cannot be read: {Detail?.English}"),
        _ => new($"不见了，而其记录 {RecordName} 载有它", $"is missing, though its record {RecordName} names it"),
    };

    /// <summary>As "1 MB" and "3.1 MB"; in bytes where the two would read alike.</summary>
    private (string Size, string Expected) Sizes =>
        (FileSizes.FormatFileSize(Size), FileSizes.FormatFileSize(Expected)) is var (size, expected) && size != expected
            ? (size, expected)
            : ($"{Size} B", $"{Expected} B");
}
