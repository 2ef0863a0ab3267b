using System.Globalization;
using System.Text;
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>
/// What the app keeps beside its own downloaded package: the version and the length on offer, and the length and SHA-256
/// of what had come when it was written. It vouches for no more of the file than that length.
/// </summary>
public sealed record AppPackageNote(string Version, long Total, long Length, string Sha256)
{
    /// <summary>Two short lines; a file larger than this is no note of the app's.</summary>
    public const int Limit = 4096;

    /// <summary>The hash of nothing, with which every download begins.</summary>
    public static readonly string Empty = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData([]));

    /// <summary>Of one size for a download's every note, so that a later one can overwrite the first on a full disk.</summary>
    public byte[] Bytes => Encoding.UTF8.GetBytes($"{Version} {Total}\n{Sha256} {Length:D19}\n");

    /// <summary>
    /// The note at the path; null where there is none, where it is too large, or where it is one that an earlier version
    /// wrote with version and length alone, which vouches for no content at all.
    /// </summary>
    /// <exception cref="StoredFileException">Something else than a file stands there.</exception>
    public static AppPackageNote? Read(string path, Log log)
    {
        if (FileKinds.Of(path) == FileKind.None && !FileKinds.IsLink(path))
            return null;
        string text;
        try
        {
            text = StoredFile.ReadAllText(path, Limit);
        }
        catch (StoredFileException e) when (e.Limit is not null)
        {
            log.Warning($"{e.Message}; the package beside it is fetched anew");
            return null;
        }
        if (Parse(text) is { } note)
            return note;
        log.Info($"{Path.GetFileName(path)} names no SHA-256 of the package beside it, which is therefore fetched anew");
        return null;
    }

    private static AppPackageNote? Parse(string text) =>
        text.Split('\n') is [var head, var mark, ""]
        && head.LastIndexOf(' ') is > 0 and var blank
        && long.TryParse(head[(blank + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var total)
        && mark.Split(' ') is [var hash, var length] && hash.Length == 64 && hash.All(char.IsAsciiHexDigitLower)
        && long.TryParse(length, NumberStyles.None, CultureInfo.InvariantCulture, out var bytes) && bytes <= total
            ? new(head[..blank], total, bytes, hash)
            : null;
}

/// <summary>A whole package that is not what came from the server: it is not handed to the installer.</summary>
public sealed class AppPackageChangedException(string path)
    : IOException($"{path} has changed since it was downloaded: its SHA-256 is another")
{
    public string PackagePath { get; } = path;

    /// <summary>As the operator reads it after the package's name.</summary>
    public static Phrase Reason { get; } = new("下载后已被改动（SHA-256 不符）", "has changed since it was downloaded: its SHA-256 is another");
}
