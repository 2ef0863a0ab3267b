using System.Net;
using System.Net.NetworkInformation;
using Pralix.Host;

namespace Pralix.Link;

/// <summary>A diagnostic that logs the IPv4 address of each Wi-Fi and Ethernet interface.</summary>
public sealed class TestSDK(Log log)
{
    /// <summary>What desktop Linux calls the interfaces that are wlan0 and eth0 elsewhere: wlp3s0, enp2s0.</summary>
    private static readonly string[] DesktopPrefixes = ["wl", "en"];

    public void Setup() => testWiFiInfo(NetworkInterface.GetAllNetworkInterfaces()
        .Select(adapter => (adapter.Name, adapter.GetIPProperties().UnicastAddresses.Select(own => own.Address))));

    public void testWiFiInfo(IEnumerable<(string Name, IEnumerable<IPAddress> Addresses)> interfaces)
    {
        foreach (var (name, addresses) in interfaces)
        {
            if (IsWifiOrEthernet(name) && addresses.FirstOrDefault(each => each.ToString().Contains('.')) is { } address)
                log.Debug($"TestSDK接口 {name} 的 IP 地址: {address}");
        }
    }

    private static bool IsWifiOrEthernet(string name) =>
        name.Contains("wlan") || name.Contains("eth")
        || DesktopPrefixes.Any(prefix => name.StartsWith(prefix, StringComparison.Ordinal));
}
