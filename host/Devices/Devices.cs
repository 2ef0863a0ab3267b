/*
 * Gathers the device services into one object, so that they can be handed over together. Each
 * property is required and init-only: an object initializer has to name them all, and none can be
 * swapped afterwards.
 */
namespace Pralix.Host;

/// <summary>The device services that the app stands on: the desktop's real ones, or a test's.</summary>
public sealed class Devices
{
    public required IHostActivity Activity { get; init; }

    public required IMetrics Metrics { get; init; }

    public required ITextInput TextInput { get; init; }

    public required IWifiDevice Wifi { get; init; }

    public required IApkInstaller Installer { get; init; }

    public required ILogFileHandler LogFiles { get; init; }

    /// <summary>
    /// Async-disposable, but this class disposes nothing; that is left to its holder.
    /// </summary>
    public required IMediaDevices Media { get; init; }

    public required IPictureDecoder Pictures { get; init; }

    public required IGamePads GamePads { get; init; }

    public required IMicrophone Microphone { get; init; }

    public required IAudioPlayer AudioPlayer { get; init; }

    public required ITextToSpeech TextToSpeech { get; init; }

    public required IH20ControllerPlugin Handheld { get; init; }
}
