using System.Text;
using System.Text.RegularExpressions;
using Pralix.Host;

namespace Pralix.Link;

/// <summary>
/// The default addresses of the robot's network, and the small text files of the data folder. A relative path is taken
/// under that folder; file errors reach the caller.
/// </summary>
public sealed partial class Utils(AppSettings settings, Log log, TimeProvider time)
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

    public static bool IsValidIPv4(string? ipAddress) => ipAddress is not null && IPv4().IsMatch(ipAddress);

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

    /// <summary>The same, with the number of the line that each value stands on.</summary>
    public ConfigFile ReadConfigFile(string filePath)
    {
        var path = FullPath(filePath);
        if (!File.Exists(path))
        {
            log.Debug($"{TAG}Config file not found: {path}");
            return ConfigFile.Empty;
        }
        if (ReadConfigLines(path) is not { } lines)
            return ConfigFile.Empty with { IsTooLarge = true };
        var entries = new Dictionary<string, ConfigEntry>();
        for (var i = 0; i < lines.Count; i++)
        {
            if (ParseLine(lines[i]) is var (key, value))
                entries[key] = new(value, i + 1);
        }
        return new(entries, IsTooLarge: false);
    }

    /// <summary>
    /// Sets one key and keeps every other line. The file holds the camera login, so only its owner may read it.
    /// </summary>
    /// <exception cref="ArgumentException">The key or the value has a line break, which could set another key.</exception>
    public void UpdateConfigValue(string filePath, string key, string newValue)
    {
        var setting = $"{key}: {newValue}";
        if (HasLineBreak(setting))
            throw new ArgumentException("A setting must be a single line.", nameof(newValue));

        var path = FullPath(filePath);
        var existed = File.Exists(path);
        var lines = existed ? ReadConfigLines(path) : [];
        if (lines is null)
        {
            log.Warning($"{TAG}{path} is larger than {LargestConfigFile / 1024} KB and was not read; it is written anew with {key} alone");
            lines = [];
        }
        var winner = lines.FindLastIndex(line => ParseLine(line)?.Key == key);
        if (winner >= 0 && lines[winner].StartsWith(key + ":", StringComparison.Ordinal))
            lines[winner] = setting;
        else
            lines.Add(setting);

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

    /// <summary>The lines of a file, or null for one larger than <see cref="LargestConfigFile"/>, which is not read.</summary>
    private static List<string>? ReadConfigLines(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        if (stream.Length > LargestConfigFile)
            return null;
        // The file may grow while it is read.
        var bytes = new byte[LargestConfigFile + 1];
        var length = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        if (length > LargestConfigFile)
            return null;
        var preamble = bytes.AsSpan(0, length).StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        using var text = new StringReader(Encoding.UTF8.GetString(bytes, preamble, length - preamble));
        List<string> lines = [];
        while (text.ReadLine() is { } line)
            lines.Add(line);
        return lines;
    }

    private static (string Key, string Value)? ParseLine(string line) =>
        line.Split(':', StringSplitOptions.TrimEntries) is [var key, .. { Length: > 0 } rest]
            ? (key, string.Join(':', rest))
            : null;

    [GeneratedRegex(@"^((25[0-5]|2[0-4][0-9]|[01]?[0-9][0-9]?)\.){3}(25[0-5]|2[0-4][0-9]|[01]?[0-9][0-9]?)\z")]
    private static partial Regex IPv4();
}

/// <summary>A settings file as read: each key's value and the number of its line.</summary>
public sealed record ConfigFile(IReadOnlyDictionary<string, ConfigEntry> Entries, bool IsTooLarge)
{
    public static readonly ConfigFile Empty = new(new Dictionary<string, ConfigEntry>(), IsTooLarge: false);
}

public readonly record struct ConfigEntry(string Value, int Line);
