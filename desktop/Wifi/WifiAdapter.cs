/*
 * Takes a snapshot of one Wi-Fi adapter by following object paths from NetworkManager's root. Read
 * picks the device and its radio state, ReadState adds the networks in range and, when connected,
 * the joined network's name and address. Objects can vanish between two calls, so the helpers at
 * the end turn a missing property into 0, None or an empty list, and a reading goes on with what
 * is left.
 */
using System.Net;
using System.Text;
using Pralix.Host;
using Tmds.DBus.Protocol;
using Properties = System.Collections.Generic.Dictionary<string, Tmds.DBus.Protocol.VariantValue>;

namespace Pralix.Desktop;

/// <summary>One reading of the computer's Wi-Fi adapter.</summary>
internal sealed record WifiAdapter(string Path, string ActiveConnection, WifiState State)
{
    // From NetworkManager's NMDeviceType and NMDeviceState.
    private const uint WifiType = 2, Unmanaged = 10, Activated = 100;

    /// <summary>Of several adapters, the first that is on a network; null when NetworkManager manages none.</summary>
    public static async Task<WifiAdapter?> Read(NetworkManagerBus bus)
    {
        var manager = await bus.ReadManager();
        // All devices are read at once. WhenAll keeps their order, so the choice below does not
        // depend on which answer comes first.
        var devices = await Task.WhenAll(
            Paths(manager, "Devices").Select(async path => (Path: path, Properties: await bus.Read(path, "Device"))));
        // A device that vanished has type 0 and drops out here. True sorts before false and the
        // sort is stable: with states 30, 100 and 100 the second device wins, with 30 and 30 the
        // first.
        var (path, device) = devices
            .Where(each => Number(each.Properties, "DeviceType") == WifiType && Number(each.Properties, "State") > Unmanaged)
            .OrderByDescending(each => Number(each.Properties, "State") == Activated)
            .FirstOrDefault();
        // With no match, FirstOrDefault gives a tuple of nulls, not a null, so the path is what
        // tells.
        if (path is null)
            return null;

        var on = manager["WirelessEnabled"].GetBool() && manager["WirelessHardwareEnabled"].GetBool();
        return new(path, PathOf(device, "ActiveConnection"), on ? await ReadState(bus, path, device) : new(WifiRadio.Off));
    }

    private static async Task<WifiState> ReadState(NetworkManagerBus bus, string path, Properties device)
    {
        var wireless = await bus.Read(path, "Device.Wireless");
        // One call for each access point, all at once. One that has gone or sends no name comes
        // back as "" and is filtered out below.
        var inRange = await Task.WhenAll(Paths(wireless, "AccessPoints").Select(accessPoint => ReadSsid(bus, accessPoint)));
        var state = new WifiState(WifiRadio.On) { NetworksInRange = [.. inRange.Where(name => name != "")] };
        if (Number(device, "State") != Activated)
            return state;

        var joined = PathOf(wireless, "ActiveAccessPoint");
        // When the device names no access point, the active connection's SpecificObject is tried
        // instead. If that is None as well, ReadSsid makes no call and the name is "".
        if (joined == NetworkManagerBus.None)
            joined = PathOf(await bus.Read(PathOf(device, "ActiveConnection"), "Connection.Active"), "SpecificObject");
        return state with { Ssid = await ReadSsid(bus, joined), Address = await ReadAddress(bus, PathOf(device, "Ip4Config")) };
    }

    private static async Task<string> ReadSsid(NetworkManagerBus bus, string accessPoint) =>
        (await bus.Read(accessPoint, "AccessPoint")).TryGetValue("Ssid", out var ssid)
            ? Encoding.UTF8.GetString(ssid.GetArray<byte>())
            : "";

    /// <summary>
    /// Takes the first address of the list. Null when there is no configuration, it has gone, or it
    /// holds no address yet.
    /// </summary>
    private static async Task<IPAddress?> ReadAddress(NetworkManagerBus bus, string config) =>
        (await bus.Read(config, "IP4Config")).TryGetValue("AddressData", out var addresses) && addresses.Count > 0
            ? IPAddress.Parse(addresses.GetItem(0).GetDictionary<string, VariantValue>()["address"].GetString())
            : null;

    /// <summary>
    /// The 0 for a missing value is neither WifiType nor above Unmanaged, so such a device is not
    /// chosen.
    /// </summary>
    private static uint Number(Properties properties, string name) =>
        properties.TryGetValue(name, out var value) ? value.GetUInt32() : 0;

    private static string PathOf(Properties properties, string name) =>
        properties.TryGetValue(name, out var value) ? value.GetObjectPathAsString() : NetworkManagerBus.None;

    private static IEnumerable<string> Paths(Properties properties, string name) =>
        properties.TryGetValue(name, out var list)
            ? Enumerable.Range(0, list.Count).Select(i => list.GetItem(i).GetObjectPathAsString())
            : [];
}
