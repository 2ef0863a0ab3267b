using System.Net;

namespace Pralix.Host;

/// <summary>The Wi-Fi of the device that the app runs on. No member blocks; a refusal is logged and gives false.</summary>
public interface IWifiDevice
{
    /// <summary>What was last learnt; cheap enough to ask every frame.</summary>
    WifiState State { get; }

    /// <summary>Shows the device's own Wi-Fi settings, unless they are open already.</summary>
    /// <returns>False when the device has no settings to show.</returns>
    bool OpenSettings();

    Task<bool> DisconnectAsync();

    /// <summary>True once the device is on the network.</summary>
    Task<bool> JoinAsync(WifiNetwork network);

    /// <summary>Offers networks that the device may join by itself.</summary>
    Task<bool> AddSuggestionsAsync(IReadOnlyList<WifiNetwork> networks);

    /// <summary>Takes back what the app suggested under this name. The user's own networks stay.</summary>
    Task<bool> RemoveSuggestionsAsync(string ssid);
}

public enum WifiRadio { Unavailable, Off, On }

/// <param name="Ssid">The name of the joined network; empty when there is none.</param>
public sealed record WifiState(WifiRadio Radio, string Ssid = "", IPAddress? Address = null)
{
    public static readonly WifiState Unavailable = new(WifiRadio.Unavailable);

    /// <summary>A name for each access point of the latest scan.</summary>
    public IReadOnlyList<string> NetworksInRange { get; init; } = [];
}

public enum WifiSecurity { Open, Wpa2, Wpa3 }

public sealed record WifiNetwork(string Ssid, WifiSecurity Security, Secret Password = default);
