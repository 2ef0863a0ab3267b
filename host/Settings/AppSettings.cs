using Microsoft.Extensions.Logging;

namespace Pralix.Host;

/// <summary>
/// Every setting of the app; <see cref="SettingsLoader"/> fills each property from the source of the same name.
/// A feature whose setting is empty says so in the log and sends nothing.
/// </summary>
public sealed record AppSettings
{
    public string DataFolder { get; init; } = "";

    public string DownloadFolder { get; init; } = "";

    public string ProductName { get; init; } = "pralix";

    /// <summary>The size that the app lays itself out for; the window scales it.</summary>
    public ScreenSize Screen { get; init; } = new(1920, 1080);

    public LogLevel LogLevel { get; init; } = LogLevel.Information;

    /// <summary>When set, stands in for the name of the Wi-Fi network (a cable link, the simulator).</summary>
    public string NetworkName { get; init; } = "";

    /// <summary>The addresses on the robot's network; netip.txt overrides the first three.</summary>
    [IPv4]
    public string DefaultMotionHost { get; init; } = "";

    [IPv4]
    public string DefaultPerceptionHost { get; init; } = "";

    [IPv4]
    public string DefaultCameraHost { get; init; } = "";

    [IPv4]
    public string RouterHost { get; init; } = "";

    [IPv4]
    public string AlternativeRouterHost { get; init; } = "";

    /// <summary>The gas sensor's bridge; the perception computer's default address when empty.</summary>
    [IPv4]
    public string SensorBridgeHost { get; init; } = "";

    /// <summary>User name, ":" and password; netip.txt overrides it.</summary>
    public Secret CameraLogin { get; init; }

    [Url("http", "https")]
    public string UpdateServer { get; init; } = "";

    /// <summary>The program that installs a downloaded app package; it gets the path as its one argument.</summary>
    public string InstallerCommand { get; init; } = "";

    [Url("http", "https")]
    public string LogUploadUrl { get; init; } = "";

    /// <summary>The chat service that turns sentences into commands. Plain http is accepted on loopback only.</summary>
    [Url("https", "http")]
    public string ChatServer { get; init; } = "";

    public Secret ChatKey { get; init; }

    /// <summary>The cloud speech services. Plain ws is accepted on loopback only.</summary>
    [Url("wss", "ws")]
    public string SpeechRecognitionServer { get; init; } = "";

    [Url("wss", "ws")]
    public string SpeechSynthesisServer { get; init; } = "";

    public string SpeechAppId { get; init; } = "";

    public Secret SpeechApiKey { get; init; }

    public Secret SpeechApiSecret { get; init; }

    public bool IsDebugProduct => ProductName.Contains("debug", StringComparison.Ordinal);
}
