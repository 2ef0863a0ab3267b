using System.Text;
using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Maintenance;

/// <summary>The text that travels with a package and names its version. Its bytes reach the robot as they came.</summary>
public sealed class OtaInfoFile
{
    /// <summary>An info file holds a few short lines; this leaves room for many.</summary>
    public const int Limit = 64 * 1024;

    private const int LongestQuote = 24, LongestHeadline = 100;
    private static readonly Encoding StrictUtf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);

    private readonly byte[] bytes;
    private readonly bool tooLarge, isText;

    public OtaInfoFile(byte[] bytes)
        : this(bytes, bytes.Length)
    {
    }

    private OtaInfoFile(byte[] bytes, long length)
    {
        (this.bytes, Length, tooLarge) = (bytes, length, length > bytes.Length);
        try
        {
            Text = StrictUtf8.GetString(bytes).TrimStart('\uFEFF');
            isText = !Text.Any(c => char.IsControl(c) && c is not ('\r' or '\n' or '\t'));
        }
        catch (DecoderFallbackException)
        {
            Text = Encoding.UTF8.GetString(bytes);
        }
    }

    public ReadOnlySpan<byte> Bytes => bytes;

    public ReadOnlyMemory<byte> Content => bytes;

    /// <summary>The file's length, which is more than the bytes taken where it is too large.</summary>
    public long Length { get; }

    public string Text { get; }

    /// <summary>Whether the app wrote it for want of a real one. It then offers no version.</summary>
    public bool IsDefault => Text.StartsWith("Default upgrade info", StringComparison.Ordinal);

    /// <summary>For the log, which takes no more of a file than its first line.</summary>
    public string Headline => Cut(Text.Split(['\r', '\n'], 2)[0], LongestHeadline) + $" ({bytes.Length} bytes)";

    /// <summary>Reads no more than the limit, so a huge file costs no memory; it is then refused as too large.</summary>
    /// <exception cref="StoredFileException">Something else than a file stands there.</exception>
    public static OtaInfoFile Read(string path)
    {
        using var file = StoredFile.OpenRead(path);
        var buffer = new byte[Limit + 1];
        var count = file.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        return new(buffer[..Math.Min(count, Limit)], count > Limit ? Math.Max(file.Length, count) : count);
    }

    public static OtaInfoFile OnlineDefault(DateTime now, string packagePath) =>
        Default($"Default upgrade info file\nCreated: {now}", packagePath);

    public static OtaInfoFile LocalDefault(DateTime now, string packagePath) =>
        Default($"Default upgrade information file\nCreation time: {now}", packagePath);

    /// <summary>The value of the first line that starts with the key and a colon; a comment line never does.</summary>
    public static string? ExtractVersion(string content, string componentName) =>
        content.Split('\r', '\n')
            .FirstOrDefault(line => line.StartsWith(componentName + ":", StringComparison.OrdinalIgnoreCase))
            ?.Split(':', 2)[1].Trim();

    /// <summary>What keeps the file from going to a robot with a package; null when nothing does.</summary>
    /// <param name="versionKey">The key under which it must name the version that it offers.</param>
    public Phrase? FaultFor(string versionKey)
    {
        if (tooLarge)
            return new ServerFault(ServerFaultKind.TooLarge, FileSizes.FormatFileSize(Limit)).Text;
        if (!isText)
            return new("它不是文本文件", "it is not text");
        if (IsDefault)
            return null;
        if (ExtractVersion(Text, versionKey) is not { Length: > 0 } version)
            return new($"其中没有 {versionKey} 版本号", $"it names no {versionKey} version");
        if (OtaVersions.CompareVersions(version, "0") is null)
        {
            var quoted = Cut(version, LongestQuote);
            return new($"版本号 {quoted} 不是以点分隔的数字", $"its version {quoted} is not numbers joined by dots");
        }
        return null;
    }

    private static string Cut(string text, int length) => text.Length > length ? text[..length] + "…" : text;

    private static OtaInfoFile Default(string head, string packagePath) =>
        new(Encoding.UTF8.GetBytes($"{head}\nUpgrade package: {Path.GetFileName(packagePath)}"));
}
