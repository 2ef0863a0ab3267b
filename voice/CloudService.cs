using Pralix.Host;

namespace Pralix.Voice;

/// <summary>An outside service refused a request, answered nonsense or is not set up. The message never holds a key.</summary>
public sealed class ServiceException(string message) : Exception(message);

/// <summary>Where an outside service is, and whether its keys may be sent there.</summary>
public sealed class CloudService
{
    private readonly Uri? url;

    /// <param name="setting">The name of the setting that <paramref name="server"/> comes from.</param>
    /// <param name="keys">The other settings that the service needs.</param>
    internal CloudService(string setting, string server, string path, params (string Setting, bool IsEmpty)[] keys)
    {
        url = server == "" ? null : new Uri(server.TrimEnd('/') + path);
        keys = [(setting, url is null), .. keys];
        MissingSettings = [.. keys.Where(key => key.IsEmpty).Select(key => key.Setting)];
        UnencryptedSetting = url is { Scheme: "http" or "ws", IsLoopback: false } ? setting : null;
    }

    public IReadOnlyList<string> MissingSettings { get; }

    /// <summary>The setting that would have the keys cross a network in the clear, if there is one.</summary>
    public string? UnencryptedSetting { get; }

    /// <summary>Why nothing is sent to the service; null when it can be used.</summary>
    public string? Problem =>
        MissingSettings is [_, ..] ? $"These settings are empty: {string.Join(", ", MissingSettings)}"
        : UnencryptedSetting is { } setting ? $"The setting {setting} must name an encrypted connection (https or wss)"
        : null;

    /// <exception cref="ServiceException">There is a <see cref="Problem"/>.</exception>
    internal Uri Url => Problem is { } problem ? throw new ServiceException(problem) : url!;

    internal static string Problems(params CloudService[] services) =>
        string.Join(". ", services.Select(service => service.Problem).OfType<string>());

    /// <summary>A redirect or a proxy would carry a request meant for loopback, with its key, off the machine.</summary>
    internal SocketsHttpHandler CreateHandler() => new() { AllowAutoRedirect = false, UseProxy = !Url.IsLoopback };

    internal static CloudService Speech(AppSettings settings, string setting, string server, string path) =>
        new(setting, server, path,
            (nameof(settings.SpeechAppId), settings.SpeechAppId == ""),
            (nameof(settings.SpeechApiKey), settings.SpeechApiKey.IsEmpty),
            (nameof(settings.SpeechApiSecret), settings.SpeechApiSecret.IsEmpty));
}
