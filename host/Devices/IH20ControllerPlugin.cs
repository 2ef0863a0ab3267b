namespace Pralix.Host;

/// <summary>
/// The controller of the handheld unit. A request returns at once; its answer comes later as an event on the UI thread.
/// Any call may throw, one that the controller did not take in time a <see cref="TimeoutException"/>.
/// </summary>
public interface IH20ControllerPlugin
{
    /// <summary>Sixteen channels as "[1500,1500,...]", 1500 being the centre. Answers <see cref="getChannels"/>.</summary>
    event Action<string>? JoyStickValue;

    event Action<string>? ControlMode;

    /// <summary>
    /// The controls as they stand, as {"channels":[...]} with sixteen numbers. Answers <see cref="getChannels"/>.
    /// </summary>
    event Action<string>? Channels;

    /// <summary>A percentage, as a bare number.</summary>
    event Action<string>? SignalQuality;

    /// <summary>"true" or "false".</summary>
    event Action<string>? ConnectionStatus;

    event Action<string>? Error;

    /// <summary>Connects to the controller, anew if need be. Comes before any other call.</summary>
    void Open();

    void startListening();

    /// <summary>Reports centred sticks one last time.</summary>
    void stopListening();

    void getConnectionStatus();

    void pairRC();

    void setControlMode(string mode);

    void getControlMode();

    void getChannels();

    void getSignalQuality();
}
