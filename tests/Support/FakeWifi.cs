/*
 * Models a Wi-Fi device as one state value and a list of suggested networks. A test changes the
 * state directly with Join and SwitchOff, while the asynchronous requests pass through Do, which
 * Refuses can turn down.
 */
using Pralix.Host;

namespace Pralix.Tests.Support;

/// <summary>A Wi-Fi whose state the test sets. It starts switched on, on the named network.</summary>
public sealed class FakeWifi(string ssid = "") : IWifiDevice
{
    public WifiState State { get; set; } = new(WifiRadio.On, ssid);

    public int SettingsOpened { get; private set; }

    public List<WifiNetwork> Suggestions { get; } = [];

    public bool Refuses { get; set; }

    public void Join(string name) => State = State with { Radio = WifiRadio.On, Ssid = name };

    /// <summary>
    /// Builds a fresh state instead of using "with", so the network name is not carried over.
    /// </summary>
    public void SwitchOff() => State = new(WifiRadio.Off);

    /// <summary>Whether the device has Wi-Fi settings to show.</summary>
    public bool HasSettings { get; set; } = true;

    public bool OpenSettings()
    {
        SettingsOpened++;
        return HasSettings;
    }

    public Task<bool> DisconnectAsync() => Do(() => State = State with { Ssid = "" });

    public Task<bool> JoinAsync(WifiNetwork network) => Do(() => Join(network.Ssid));

    public Task<bool> AddSuggestionsAsync(IReadOnlyList<WifiNetwork> networks) => Do(() => Suggestions.AddRange(networks));

    /// <summary>
    /// Succeeds even when no suggestion has that name.
    /// </summary>
    public Task<bool> RemoveSuggestionsAsync(string name) => Do(() => Suggestions.RemoveAll(network => network.Ssid == name));

    private Task<bool> Do(Action change)
    {
        // A refused request changes nothing and yields false; the task is complete either way.
        if (!Refuses)
            change();
        return Task.FromResult(!Refuses);
    }
}
