using Robot.Middleware.Snmp;

namespace Pralix.Link;

// The Wi-Fi uplink of the robot's router. The connect request and the status hold passwords: neither is ever logged whole.
public sealed partial class GrpcClient
{
    private readonly PeriodicLoop wifiStatusLoop;

    /// <summary>The latest status that came. A failed poll leaves it, since an empty one would read as "disconnected".</summary>
    public WifiStatusResponse? WifiStatusResponseReply { get; private set; }

    /// <summary>Starts polling the uplink's status, for the rest of the client's life.</summary>
    public void getRobotConnectWifiStatus()
    {
        log.Debug("getRobotConnectWifiStatus");
        wifiStatusLoop.Start();
    }

    public Task<CommandOutcome> setRobotConnectWifi(string ipAddress, WifiType type, string ssid, string password) => Send(() =>
        kestrom_snmp_setRobotConnectWifi(new() { IpAddress = ipAddress, WifiType = type, Ssid = ssid, Password = password }));

    public Task<CommandOutcome> disConnectRobotWifi() => Send(() => kestrom_snmp_disconnectRobotWifi(NewRouterRequest()));

    public Task<SnmpResponse> kestrom_snmp_setRobotConnectWifi(ConnectWifiRequest request) =>
        Call(robotSDKClient.ConnectWifiAsync, request,
            before: $"kestrom_snmp_setRobotConnectWifi: {request.Ssid}", after: "setRobotConnectWifi: ", error: Muex);

    public Task<SnmpResponse> kestrom_snmp_disconnectRobotWifi(SnmpRequest request) =>
        Call(robotSDKClient.DisconnectWifiAsync, request, after: "DisconnectWifi: ", error: Muex);

    /// <summary>Null after a failure.</summary>
    public Task<WifiStatusResponse?> kestrom_snmp_getRobotConnectStatus(SnmpRequest request)
    {
        log.Trace("kestrom_snmp_getRobotConnectStatus : ");
        return TryPoll(robotSDKClient.GetWifiStatusAsync, request, error: "GetWifiStatus failed: ");
    }

    private async Task PollWifiStatus()
    {
        log.Trace("getRobotConnectWifiStatusAsync");
        if (await kestrom_snmp_getRobotConnectStatus(NewRouterRequest()).ConfigureAwait(false) is { } status)
            WifiStatusResponseReply = status;
    }

    private SnmpRequest NewRouterRequest() => new() { IpAddress = Utils.NormalizeHost(settings.AlternativeRouterHost) };
}
