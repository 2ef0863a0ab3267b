using Pralix.Host;

namespace Pralix.Link;

/// <summary>
/// The addresses that a service user has set in netip.txt; for the UI thread. A getter reads the file anew and gives ""
/// for an absent key, whereupon the caller takes its default from <see cref="Utils"/>. An end-of-edit handler saves at
/// once and tells whether it did.
/// </summary>
public sealed class NetIPManager(Utils utils, Log log)
{
    public const string fileName = "netip.txt";

    public const string MotionHost = "MotionHost", PerceptionHost = "PerceptionHost", Jetson = "Jetson";
    public const string HikHost = "HikHost", HikRtspHost = "HikRtspHost", HikPass = "HikPass";

    public string filePath => utils.FullPath(fileName);

    /// <summary>The file's contents as last read.</summary>
    public IReadOnlyDictionary<string, string> configDataDictionary { get; private set; } = new Dictionary<string, string>();

    /// <summary>The value as it stands in the file; the getters of hosts give it in the form to connect to.</summary>
    public string GetConfigValue(string key)
    {
        configDataDictionary = utils.ReadAndParseConfigFile(filePath);
        if (configDataDictionary.TryGetValue(key, out var value))
            return value;
        log.Debug($"Key '{key}' not found in the dictionary.");
        return "";
    }

    public string GetMotionHost() => LoggedHost(MotionHost);

    public string GetPerceptionHost() => Host(PerceptionHost);

    public string GetJetsonIp() => Host(Jetson);

    public string GetHikHost() => LoggedHost(HikHost);

    /// <summary>A host, or a whole URL that may hold the camera login.</summary>
    public string GetHikRtspHost() => LoggedHost(HikRtspHost);

    /// <summary>The camera login, or a whole URL; never to be logged.</summary>
    public string GetHikPass() => GetConfigValue(HikPass);

    public string MotionHostOrDefault() => GetMotionHost() is not "" and var host ? host : utils.MC_HOST_IP;

    public string PerceptionHostOrDefault() => GetPerceptionHost() is not "" and var host ? host : utils.PERCEPTION_HOST_IP;

    public string HikHostOrDefault() => GetHikHost() is not "" and var host ? host : utils.PERCEPTION_HOST_IP;

    public bool OnMotionHostEndEdit(string value) => EndEdit(MotionHost, value, Utils.IsValidIPv4(value));

    public bool OnPerceptionHostEndEdit(string value) => EndEdit(PerceptionHost, value, Utils.IsValidIPv4(value));

    public bool OnJetsonEndEdit(string value) => EndEdit(Jetson, value, Utils.IsValidIPv4(value));

    public bool OnHikHostEndEdit(string value) => EndEdit(HikHost, value, !Utils.HasLineBreak(value));

    public bool OnHikRtspHostEndEdit(string value) => EndEdit(HikRtspHost, value, !Utils.HasLineBreak(value));

    public bool OnHikPassEndEdit(string value) => EndEdit(HikPass, value, !Utils.HasLineBreak(value));

    /// <summary>Whatever is more than a plain host may hold the camera login.</summary>
    private static string ForLog(string value) =>
        (value.AsSpan().ContainsAny(':', '@') ? StreamUrl.Split(value).ToString() : value).ReplaceLineEndings(" ");

    private string Host(string key) => Utils.NormalizeHost(GetConfigValue(key));

    private string LoggedHost(string key)
    {
        var host = Host(key);
        log.Debug($"{key}: {ForLog(host)}");
        return host;
    }

    private bool EndEdit(string key, string value, bool valid)
    {
        log.Debug($"{key} input ended: {(key == HikPass ? "" : ForLog(value))}");
        if (!valid)
            return false;
        try
        {
            utils.UpdateConfigValue(filePath, key, value);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{key} was not saved: {e.Message}");
            return false;
        }
    }
}
