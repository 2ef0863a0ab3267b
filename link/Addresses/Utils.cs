using System.Text;
using Pralix.Host;

namespace Pralix.Link;

/// <summary>
/// The default addresses of the robot's network, and the small text files of the data folder. A relative path is taken
/// under that folder; file errors reach the caller.
/// </summary>
public sealed class Utils(AppSettings settings, Log log, TimeProvider time)
{
    public const string TAG = "Utils: ";

    /// <summary>A settings file of a handful of lines, with ample room; a larger one is not read.</summary>
    public const int LargestConfigFile = 64 * 1024;

    public string MC_HOST_IP { get; } = NormalizeHost(settings.DefaultMotionHost);

    /// <summary>Also the default address of the PTZ controller.</summary>
    public string PERCEPTION_HOST_IP { get; } = NormalizeHost(settings.DefaultPerceptionHost);

    public string HIK_STREAM_HOST_IP { get; } = NormalizeHost(settings.DefaultCameraHost);

    public string TPLINK_HOST_IP { get; } = NormalizeHost(settings.RouterHost);

    public string AlternativeRouterHost { get; } = NormalizeHost(settings.AlternativeRouterHost);

    public static bool IsValidIPv4(string? ipAddress) => IPv4Address.IsValid(ipAddress);

    /// <summary>
    /// Drops the leading zeros of an IPv4 address, which resolvers read as octal. Any other text stays as it is.
    /// </summary>
    public static string NormalizeHost(string host) =>
        IsValidIPv4(host) ? string.Join('.', host.Split('.').Select(int.Parse)) : host;

    /// <summary>A user name, ":" and a password; or a whole URL, whose scheme stands before its first ":".</summary>
    public static bool IsCameraLogin(string? login) => login?.IndexOf(':') > 0;

    public static bool HasLineBreak(string text) => text.AsSpan().ContainsAny("\r\n\f\u0085\u2028\u2029");

    public string FullPath(string filePath) => Path.Combine(settings.DataFolder, filePath);

    /// <summary>Reads lines of the form "key: value". Of several lines with one key the last wins.</summary>
    public Dictionary<string, string> ReadAndParseConfigFile(string filePath) =>
        ReadConfigFile(filePath).Entries.ToDictionary(entry => entry.Key, entry => entry.Value.Value);

    /// <summary>
    /// The same, with the number of the line that each value stands on, and the lines that hold no setting. A file that
    /// cannot be read gives no values and says why; only a regular file is opened, so nothing can hold the caller.
    /// </summary>
    public ConfigFile ReadConfigFile(string filePath)
    {
        var path = FullPath(filePath);
        if (ReadConfigLines(path, out var unread) is not { } lines)
            return unread;
        var (entries, untaken) = (new Dictionary<string, ConfigEntry>(), new List<UntakenLine>());
        for (var i = 0; i < lines.Count; i++)
        {
            if (ParseLine(lines[i]) is var (key, value))
                entries[key] = new(value, i + 1);
            else if (!string.IsNullOrWhiteSpace(lines[i]))
                untaken.Add(new(i + 1, FirstWord(lines[i]), LineTrouble.NoColon));
        }
        return new(entries, IsTooLarge: false) { Untaken = untaken };
    }

    /// <summary>
    /// Sets one key and keeps every other line. The file holds the camera login, so only its owner may read it. A file
    /// that cannot be read is written anew, with this key alone.
    /// </summary>
    /// <exception cref="ArgumentException">The key or the value has a line break, which could set another key.</exception>
    public void UpdateConfigValue(string filePath, string key, string newValue)
    {
        var setting = $"{key}: {newValue}";
        if (HasLineBreak(setting))
            throw new ArgumentException("A setting must be a single line.", nameof(newValue));

        var path = FullPath(filePath);
        var lines = ReadConfigLines(path, out var unread);
        if (unread.IsTooLarge)
            log.Warning($"{TAG}{path} is larger than {LargestConfigFile / 1024} KB and was not read; it is written anew with {key} alone");
        else if (unread.Unreadable is { } why)
            log.Warning($"{TAG}{path} cannot be read ({why.English}); it is written anew with {key} alone");
        lines ??= [];
        var winner = lines.FindLastIndex(line => ParseLine(line)?.Key == key);
        if (winner >= 0 && lines[winner].StartsWith(key + ":", StringComparison.Ordinal))
            lines[winner] = setting;
        else
            lines.Add(setting);

        var existed = FileKinds.Of(path) != FileKind.None;
        AtomicFile.Write(path, Encoding.UTF8.GetBytes(string.Join('\n', lines) + '\n'), ownerOnly: true);
        if (!existed)
            log.Debug($"{TAG}Config file created: {path}");
    }

    public string? ReadFile(string filePath)
    {
        var path = FullPath(filePath);
        if (File.Exists(path))
            return File.ReadAllText(path);
        log.Warning($"{TAG}File not found: {path}");
        return null;
    }

    public void WriteFile(string filePath, string content) =>
        AtomicFile.Write(FullPath(filePath), Encoding.UTF8.GetBytes(content));

    public void AppendFile(string filePath, string content)
    {
        Directory.CreateDirectory(settings.DataFolder);
        File.AppendAllText(FullPath(filePath), content);
    }

    /// <summary>Appends a line to the file of the current hour.</summary>
    public void WriteLog(string content)
    {
        var now = time.GetLocalNow();
        AppendFile($"{now:yyyy_MM_dd_HH}_android_log.txt", $"{now:yyyy/MM/dd/HH:mm:ss}    {content}\n");
    }

    private static readonly Phrase NotAllowed = new("应用无权读取它", "the app may not read it");
    private static readonly Phrase NotText = new(
        "它不是 UTF-8 文本（可能以不带字节顺序标记的 UTF-16 保存）", "it is no UTF-8 text (perhaps UTF-16 saved without a byte order mark)");

    /// <summary>
    /// The lines of the file: UTF-8, or UTF-16 by its byte order mark. Null where there is none, and for one that cannot
    /// be read, whose trouble <paramref name="unread"/> then holds.
    /// </summary>
    private List<string>? ReadConfigLines(string path, out ConfigFile unread)
    {
        unread = ConfigFile.Empty;
        string text;
        try
        {
            if (FileKinds.Of(path) == FileKind.None)
            {
                log.Debug($"{TAG}Config file not found: {path}");
                return null;
            }
            text = StoredFile.ReadAllText(path, LargestConfigFile, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (StoredFileException e) when (e.Limit is not null)
        {
            unread = ConfigFile.Empty with { IsTooLarge = true };
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Debug($"{TAG}{path} cannot be read: {e.Message}");
            unread = ConfigFile.Empty with { Unreadable = ReadFailure(e) };
            return null;
        }
        if (text.Contains('\0'))
        {
            unread = ConfigFile.Empty with { Unreadable = NotText };
            return null;
        }
        using var reader = new StringReader(text);
        List<string> lines = [];
        while (reader.ReadLine() is { } line)
            lines.Add(line);
        return lines;
    }

    /// <summary>The error number that .NET on Linux gives a file that another program holds open without sharing it.</summary>
    private const int SharingViolation = 11;

    private static Phrase ReadFailure(Exception e) => e switch
    {
        StoredFileException stored => stored.Reason,
        IOException { HResult: SharingViolation } => new("另一个程序正独占打开它", "another program holds it open"),
        UnauthorizedAccessException => NotAllowed,
        IOException { HResult: > 0 and < 4096 } io => new($"系统拒绝读取（错误 {io.HResult}）", $"the system refused to read it (error {io.HResult})"),
        _ => new("发生了意外错误，详见日志", "something unexpected went wrong, which the log names"),
    };

    /// <summary>What a line that holds no setting begins with, to name it by.</summary>
    private static string FirstWord(string line) => line.Trim().Split((char[]?)null, 2)[0];

    private static (string Key, string Value)? ParseLine(string line) =>
        line.Split(':', StringSplitOptions.TrimEntries) is [var key, .. { Length: > 0 } rest]
            ? (key, string.Join(':', rest))
            : null;
}

/// <summary>A settings file as read: each key's value and the number of its line.</summary>
public sealed record ConfigFile(IReadOnlyDictionary<string, ConfigEntry> Entries, bool IsTooLarge)
{
    public static readonly ConfigFile Empty = new(new Dictionary<string, ConfigEntry>(), IsTooLarge: false);

    /// <summary>Why a file that stands there could not be read, as the operator reads it after a colon; null where it was.</summary>
    public Phrase? Unreadable { get; init; }

    /// <summary>The lines that are neither blank nor a setting, in their order.</summary>
    public IReadOnlyList<UntakenLine> Untaken { get; init; } = [];
}

public enum LineTrouble
{
    /// <summary>No ":" after the key, or no key at all.</summary>
    NoColon,

    /// <summary>A key that the file does not take.</summary>
    UnknownKey,

    /// <summary>A key that the file takes, but written in other letter case.</summary>
    KeyCase,
}

/// <summary>A line that holds no setting that is used, named by the word it begins with.</summary>
public readonly record struct UntakenLine(int Number, string Key, LineTrouble Trouble);

public readonly record struct ConfigEntry(string Value, int Line);
