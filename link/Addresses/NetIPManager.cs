using Pralix.Host;

namespace Pralix.Link;

/// <summary>
/// The addresses that a service user has set in netip.txt. A getter gives "" for an absent key, and for a value that is
/// not of its key's kind, whereupon the caller takes its default from <see cref="Utils"/>; a file that cannot be read
/// counts as one without keys, and <see cref="Unreadable"/> says why. The file is read again only when it has changed,
/// and nothing here throws for what it holds. An end-of-edit handler saves at once and tells whether it did.
/// </summary>
public sealed class NetIPManager(Utils utils, Log log)
{
    public const string fileName = "netip.txt";

    public const string MotionHost = "MotionHost", PerceptionHost = "PerceptionHost", Jetson = "Jetson";
    public const string HikHost = "HikHost", HikRtspHost = "HikRtspHost", HikPass = "HikPass";

    /// <summary>The keys of the file, in the order of the panel.</summary>
    public static readonly string[] Keys = [MotionHost, PerceptionHost, Jetson, HikHost, HikRtspHost, HikPass];

    /// <summary>What the value of a key must be; a value of another kind is neither saved nor used.</summary>
    private static readonly Dictionary<string, Func<string, bool>> Kinds = new()
    {
        [MotionHost] = Utils.IsValidIPv4,
        [PerceptionHost] = Utils.IsValidIPv4,
        [Jetson] = Utils.IsValidIPv4,
        [HikHost] = Utils.IsValidIPv4,
        [HikRtspHost] = IsStreamHost,
        [HikPass] = Utils.IsCameraLogin,
    };

    /// <summary>The keys that an empty value clears, so that their defaults stand in again.</summary>
    private static readonly string[] Clearable = [HikHost, HikRtspHost, HikPass];

    /// <summary>A file system may keep a file's time this coarsely, so a change within it can go unseen by its stamp.</summary>
    private static readonly TimeSpan StampGrain = TimeSpan.FromSeconds(2);

    private volatile Snapshot? snapshot;

    public string filePath => utils.FullPath(fileName);

    /// <summary>The file's contents as last read.</summary>
    public IReadOnlyDictionary<string, string> configDataDictionary =>
        Current().File.Entries.ToDictionary(entry => entry.Key, entry => entry.Value.Value);

    /// <summary>The file is larger than <see cref="Utils.LargestConfigFile"/>, so it was not read.</summary>
    public bool IsTooLarge => Current().File.IsTooLarge;

    /// <summary>Why the file, which stands there, could not be read; null where it was, or is missing.</summary>
    public Phrase? Unreadable => Current().File.Unreadable;

    /// <summary>The lines whose values are not used, in their order in the file.</summary>
    public IReadOnlyList<RefusedLine> RefusedLines => Current().Refused;

    /// <summary>The lines that hold no setting of this file, blank ones aside, in their order.</summary>
    public IReadOnlyList<UntakenLine> UntakenLines => Current().Untaken;

    /// <summary>Why the last save failed to write the file; null after one that wrote it, or that was refused.</summary>
    public Phrase? SaveFailure { get; private set; }

    /// <summary>The value as it stands in the file, used or not; the getters give it in the form to connect to.</summary>
    public string GetConfigValue(string key)
    {
        if (Current().File.Entries.TryGetValue(key, out var entry))
            return entry.Value;
        log.Debug($"Key '{key}' not found in the dictionary.");
        return "";
    }

    public bool IsRefused(string key) => RefusedLines.Any(line => line.Key == key);

    /// <summary>Whether a value is of the kind that the key takes.</summary>
    public static bool IsOfKind(string key, string value) => !Kinds.TryGetValue(key, out var kind) || kind(value);

    /// <summary>The camera's stream: an IPv4 address, or a whole rtsp URL.</summary>
    public static bool IsStreamHost(string value) =>
        Utils.IsValidIPv4(value)
        || Uri.TryCreate(value, UriKind.Absolute, out var url) && url.Scheme is "rtsp" or "rtsps" && url.Host != "";

    /// <summary>Whether a value may be saved for the key: of its kind, and on one line.</summary>
    public static bool Fits(string key, string value) => !Utils.HasLineBreak(value) && IsOfKind(key, value);

    public string GetMotionHost() => LoggedHost(MotionHost);

    public string GetPerceptionHost() => Host(PerceptionHost);

    public string GetJetsonIp() => Host(Jetson);

    public string GetHikHost() => LoggedHost(HikHost);

    /// <summary>A host, or a whole URL that may hold the camera login.</summary>
    public string GetHikRtspHost() => LoggedHost(HikRtspHost);

    /// <summary>The camera login, or a whole URL; never to be logged.</summary>
    public string GetHikPass() => Usable(HikPass);

    public string MotionHostOrDefault() => GetMotionHost() is not "" and var host ? host : utils.MC_HOST_IP;

    public string PerceptionHostOrDefault() => GetPerceptionHost() is not "" and var host ? host : utils.PERCEPTION_HOST_IP;

    public string HikHostOrDefault() => GetHikHost() is not "" and var host ? host : utils.PERCEPTION_HOST_IP;

    /// <summary>Whether a typed value is saved for the key: one that fits, or an empty one that clears the key.</summary>
    public static bool Takes(string key, string value) => value == "" && Clearable.Contains(key) || Fits(key, value);

    public bool OnMotionHostEndEdit(string value) => EndEdit(MotionHost, value);

    public bool OnPerceptionHostEndEdit(string value) => EndEdit(PerceptionHost, value);

    public bool OnJetsonEndEdit(string value) => EndEdit(Jetson, value);

    public bool OnHikHostEndEdit(string value) => EndEdit(HikHost, value);

    public bool OnHikRtspHostEndEdit(string value) => EndEdit(HikRtspHost, value);

    public bool OnHikPassEndEdit(string value) => EndEdit(HikPass, value);

    /// <summary>Whatever is more than a plain host may hold the camera login.</summary>
    private static string ForLog(string value) =>
        (value.AsSpan().ContainsAny(':', '@') ? StreamUrl.Split(value).ToString() : value).ReplaceLineEndings(" ");

    private string Usable(string key) => GetConfigValue(key) is var value && Fits(key, value) ? value : "";

    private string Host(string key) => Utils.NormalizeHost(Usable(key));

    private string LoggedHost(string key)
    {
        var host = Host(key);
        log.Debug($"{key}: {ForLog(host)}");
        return host;
    }

    private bool EndEdit(string key, string value)
    {
        log.Debug($"{key} input ended: {(key == HikPass ? "" : ForLog(value))}");
        SaveFailure = null;
        if (!Takes(key, value))
            return false;
        try
        {
            utils.UpdateConfigValue(filePath, key, value);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{key} was not saved: {e.Message}");
            var partial = filePath + AtomicFile.PartialSuffix;
            SaveFailure = WriteFailure.Reason(e, Path.GetDirectoryName(filePath)!, Directory.Exists(partial) ? partial : filePath);
            return false;
        }
    }

    /// <summary>The file as last read, read again when its size or time has changed. It never fails.</summary>
    private Snapshot Current()
    {
        var stamp = Stamp();
        if (snapshot is { } last && last.Stamp == stamp && last.IsSettled)
            return last;

        var readAt = DateTime.UtcNow;
        var file = utils.ReadConfigFile(filePath);
        RefusedLine[] refused =
        [
            .. file.Entries.Where(entry => Keys.Contains(entry.Key) && entry.Value.Value != "" && !Fits(entry.Key, entry.Value.Value))
                .Select(entry => new RefusedLine(entry.Value.Line, entry.Key)).OrderBy(line => line.Number),
        ];
        UntakenLine[] untaken =
        [
            .. file.Untaken.Concat(file.Entries.Where(entry => !Keys.Contains(entry.Key)).Select(entry => new UntakenLine(
                entry.Value.Line, entry.Key, MeantKey(entry.Key) is null ? LineTrouble.UnknownKey : LineTrouble.KeyCase)))
                .OrderBy(line => line.Number),
        ];
        var next = new Snapshot(stamp, stamp.LastWriteTimeUtc < readAt - StampGrain, file, refused, untaken);
        if (snapshot is not { } previous || previous.File.IsTooLarge != file.IsTooLarge
            || previous.File.Unreadable != file.Unreadable || !previous.Refused.SequenceEqual(refused)
            || !previous.Untaken.SequenceEqual(untaken))
            Tell(next);
        return snapshot = next;
    }

    /// <summary>The key that a line of other letter case meant; null for none.</summary>
    public static string? MeantKey(string key) =>
        Keys.FirstOrDefault(known => known.Equals(key, StringComparison.OrdinalIgnoreCase));

    private (long Length, DateTime LastWriteTimeUtc) Stamp()
    {
        try
        {
            var info = new FileInfo(filePath);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc) : default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
    }

    private void Tell(Snapshot read)
    {
        if (read.File.IsTooLarge)
            log.Warning($"{filePath} is larger than {Utils.LargestConfigFile / 1024} KB and was not read; the defaults stand in");
        if (read.File.Unreadable is { } why)
            log.Warning($"{filePath} cannot be read: {why.English}; the defaults stand in");
        foreach (var (number, key, trouble) in read.Untaken)
        {
            var said = trouble switch
            {
                LineTrouble.NoColon => "holds no \"key: value\" and is not read",
                LineTrouble.KeyCase => $"is no key (keys are case-sensitive: {MeantKey(key)}), so the line is not used",
                _ => "is no key of this file, so the line is not used",
            };
            log.Warning($"{fileName} line {number}: {Excerpt.Printable(key, 40)} {said}");
        }
        foreach (var (number, key) in read.Refused)
        {
            var value = key == HikPass ? "" : $" {Excerpt.Printable(ForLog(read.File.Entries[key].Value), 80)}";
            var (kind, outcome) = key switch
            {
                HikPass => ("user:password", "so its default stands in"),
                Jetson => ("an IPv4 address", "and is not used"),
                HikRtspHost => ("an IPv4 address or an rtsp URL", "so its default stands in"),
                _ => ("an IPv4 address", "so its default stands in"),
            };
            log.Warning($"{fileName} line {number}: {key}{value} is not {kind}, {outcome}");
        }
    }

    /// <param name="IsSettled">The file's time lies far enough back that a change would show in its stamp.</param>
    private sealed record Snapshot(
        (long Length, DateTime LastWriteTimeUtc) Stamp, bool IsSettled, ConfigFile File, RefusedLine[] Refused, UntakenLine[] Untaken);
}

/// <summary>A line of netip.txt whose value is not of its key's kind, and so is not used.</summary>
public readonly record struct RefusedLine(int Number, string Key);
