using System.Net;

namespace Pralix.Link;

public static class RobotHost
{
    /// <summary>
    /// Where a host text leads, or null when it is no usable host. An IPv4 address is four decimal numbers: the
    /// framework's octal, hexadecimal and short forms would lead to another machine than the operator meant.
    /// </summary>
    public static EndPoint? ToEndPoint(string host, int port)
    {
        host = Utils.NormalizeHost(host.Trim());
        if (port is < IPEndPoint.MinPort or > IPEndPoint.MaxPort)
            return null;
        if (IPAddress.TryParse(host, out var address))
            return Utils.IsValidIPv4(host) || Uri.CheckHostName(host) == UriHostNameType.IPv6
                ? new IPEndPoint(address, port)
                : null;

        var isName = Uri.CheckHostName(host) == UriHostNameType.Dns
            && host.Length <= 253 && host.All(char.IsAscii) && host.Any(char.IsAsciiLetter);
        return isName ? new DnsEndPoint(host, port) : null;
    }
}
