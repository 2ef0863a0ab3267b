using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Pralix.Link;

/// <param name="Interface">The name of the interface that holds the address.</param>
public sealed record LocalAddress(string Interface, IPAddress Address, IPAddress Mask);

/// <summary>The device's own IPv4 addresses, and the interface that its default route leaves by.</summary>
/// <param name="DefaultRoute">The interface's name; null when there is no default route.</param>
public sealed record LocalNetwork(IReadOnlyList<LocalAddress> Addresses, string? DefaultRoute)
{
    private const string RouteTable = "/proc/net/route";

    /// <summary>The first address of the default route's interface; null without one.</summary>
    public LocalAddress? OnDefaultRoute => Addresses.FirstOrDefault(own => own.Interface == DefaultRoute);

    /// <summary>Asks the system; the default route is known on Linux only.</summary>
    public static LocalNetwork Read() => new(
        [
            .. from adapter in NetworkInterface.GetAllNetworkInterfaces()
               from own in adapter.GetIPProperties().UnicastAddresses
               where own.Address.AddressFamily == AddressFamily.InterNetwork
               select new LocalAddress(adapter.Name, own.Address, own.IPv4Mask),
        ],
        ReadDefaultRoute());

    /// <summary>The interface of the default route with the lowest metric, from a table in the form of /proc/net/route.</summary>
    public static string? DefaultRouteIn(IEnumerable<string> table)
    {
        const int Up = 1;
        return (
            from line in table.Skip(1)
            let columns = line.Split((char[])['\t', ' '], StringSplitOptions.RemoveEmptyEntries)
            where columns.Length >= 8 && columns[1] == "00000000" && columns[7] == "00000000"
            where int.TryParse(columns[3], NumberStyles.HexNumber, null, out var flags) && (flags & Up) != 0
            orderby int.TryParse(columns[6], out var metric) ? metric : int.MaxValue
            select columns[0]).FirstOrDefault();
    }

    private static string? ReadDefaultRoute()
    {
        try
        {
            return File.Exists(RouteTable) ? DefaultRouteIn(File.ReadLines(RouteTable)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
