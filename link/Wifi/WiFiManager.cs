using Pralix.Host;

namespace Pralix.Link;

public enum ScanResaultType { WiFi_manager_is_not_available, WiFi_is_not_enabled, Network_with_filter_not_found, Success }

public enum ConnectType { Success, Failure }

/// <summary>The Wi-Fi of the operator's device, whose network name tells the robot model; for the UI thread.</summary>
public sealed class WiFiManager(IWifiDevice device, AppSettings settings, Log log)
{
    public const string TAG = "WiFiManager  :  ";

    private const string UnknownSsid = "<unknown ssid>";

    private WifiRadio? lastRadio;

    /// <summary>
    /// Success says only that Wi-Fi is on: with no network joined the name is empty. The
    /// <see cref="AppSettings.NetworkName"/> setting stands in for the name, whatever state the Wi-Fi is in.
    /// </summary>
    public ScanResaultType GetCurrentConnection(out string? ssid)
    {
        var state = settings.NetworkName == "" ? device.State : new WifiState(WifiRadio.On, settings.NetworkName);
        var result = Query(state);
        ssid = result == ScanResaultType.Success ? state.Ssid.Replace("\"", "") : null;
        if (state.Address is not null)
        {
            log.Trace($"{TAG}当前 WiFi IP 地址: {state.Address}");
            log.Trace(TAG + "GetCurrentConnection");
        }
        return result;
    }

    /// <returns>False when the device has no settings to show.</returns>
    public bool OpenWiFiSettings() => device.OpenSettings();

    public ScanResaultType TryScanWiFiNetworks(out List<string>? networks)
    {
        var state = device.State;
        var result = Query(state);
        networks = result == ScanResaultType.Success ? [.. state.NetworksInRange] : null;
        return result;
    }

    public ScanResaultType TryGetWifiWithFilter(string filter, out List<string>? networks)
    {
        var result = TryScanWiFiNetworks(out networks);
        if (networks is null)
            return result;
        networks.ForEach(name => log.Debug($"{TAG}current wifi: {name.ReplaceLineEndings(" ")}"));
        networks = [.. networks.Where(name => name.Contains(filter, StringComparison.Ordinal)).Distinct()];
        return networks.Count > 0 ? ScanResaultType.Success : ScanResaultType.Network_with_filter_not_found;
    }

    public async Task RemoveSuggestionCurrentWifi()
    {
        var ssid = device.State.Ssid;
        log.Debug(TAG + "RemoveSuggestionCurrentWifi");
        if (ssid is not ("" or UnknownSsid))
            await device.RemoveSuggestionsAsync(ssid);
    }

    /// <summary>Leaves the current network first, and suggests nothing.</summary>
    public async Task ConnectToWiFiOld(string ssid, string password)
    {
        if (Check(device.State.Radio) != ScanResaultType.Success)
            return;
        await device.DisconnectAsync();
        log.Debug($"{TAG}Connecting to Wi-Fi network: {ssid}");
        await device.JoinAsync(new WifiNetwork(ssid, WifiSecurity.Wpa2, new Secret(password)));
    }

    /// <summary>The network's kind of security is not known, so it is suggested in each.</summary>
    public async Task<ConnectType> AddSuggestionWiFi(string ssid, string password)
    {
        log.Debug(TAG + "AddSuggestionWiFi");
        var secret = new Secret(password);
        return ResultOf(await device.AddSuggestionsAsync(
            [new(ssid, WifiSecurity.Open), new(ssid, WifiSecurity.Wpa2, secret), new(ssid, WifiSecurity.Wpa3, secret)]));
    }

    public WifiNetwork CreateWifiConfig(string ssid, string password)
    {
        log.Debug(TAG + "CreateWifiConfig");
        return new WifiNetwork(ssid, WifiSecurity.Wpa2, new Secret(password));
    }

    public async Task<ConnectType> ConnectToWiFi(string ssid, string password)
    {
        log.Debug($"{TAG}ssid: {ssid}");
        await AddSuggestionWiFi(ssid, password);
        var network = CreateWifiConfig(ssid, password);
        log.Debug(TAG + "ConnectToWiFi");
        return ResultOf(await device.JoinAsync(network));
    }

    private static ConnectType ResultOf(bool done) => done ? ConnectType.Success : ConnectType.Failure;

    /// <summary>
    /// Queries come every frame, so the settings open once each time that Wi-Fi is found off, and can be closed.
    /// </summary>
    private ScanResaultType Query(WifiState state)
    {
        if (state.Radio == lastRadio)
            return ResultOf(state.Radio);
        lastRadio = state.Radio;
        if (state.Radio == WifiRadio.Off)
            OpenWiFiSettings();
        return Check(state.Radio);
    }

    private ScanResaultType Check(WifiRadio radio)
    {
        if (radio != WifiRadio.On)
            log.Debug(TAG + (radio == WifiRadio.Off ? "Wi-Fi is not enabled" : "WiFi manager is not available"));
        return ResultOf(radio);
    }

    private static ScanResaultType ResultOf(WifiRadio radio) => radio switch
    {
        WifiRadio.On => ScanResaultType.Success,
        WifiRadio.Off => ScanResaultType.WiFi_is_not_enabled,
        _ => ScanResaultType.WiFi_manager_is_not_available,
    };
}
