/*
 * Checks how UDPManager announces the app over UDP, which of the machine's addresses it announces,
 * and how it takes in a robot's answers. The constructor gives each test a UDPManager and a
 * UdpClient that plays the robot at one loopback address, so SocketSend on the one arrives at the
 * other, and Answer sends back to ipReceive. Tests of the address choice build further managers
 * over the made-up Desktop network instead. The clock is fake, so an answer ages only when a test
 * advances it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using Pralix.Link;

namespace Pralix.Tests.Link;

public sealed class DiscoveryTests : IDisposable
{
    /// <summary>Of these addresses, only those on loopback are ever sent to.</summary>
    private static readonly LocalNetwork Desktop = new(
        [
            Own("lo", "127.0.0.1", "255.0.0.0"),
            Own("enp2s0", "198.51.100.7", "255.255.255.0"),
            Own("wlp3s0", "203.0.113.9", "255.255.0.0"),
        ],
        DefaultRoute: "wlp3s0");

    private readonly TestLog log = new();
    private readonly FakeTimeProvider time = new();
    /// <summary>
    /// Receives the announcements on port 8866, and is also the sender that clientEnds shows for
    /// whatever Answer sends.
    /// </summary>
    private readonly UdpClient robot;
    private readonly UDPManager discovery;

    public DiscoveryTests()
    {
        // The port is fixed, so sockets can only be bound side by side if they differ in address.
        var address = IPAddress.Parse(Loopback.NextAddress());
        robot = new UdpClient(new IPEndPoint(address, 8866));
        // With no default route the loopback address itself is announced; with wlp3s0 as the route
        // it would be 203.0.113.9.
        discovery = new UDPManager(
            log.Log, time, [IPAddress.Loopback, IPAddress.IPv6Loopback], Desktop with { DefaultRoute = null }, address, address);
    }

    public void Dispose()
    {
        // The log goes last, because discovery holds log.Log and could write to it until it is
        // disposed.
        discovery.Dispose();
        robot.Dispose();
        log.Dispose();
    }

    [Fact]
    public async Task An_announcement_carries_the_last_IPv4_address()
    {
        // The address is left empty here, and SocketSend fills it in with the manager's own.
        discovery.SocketSend(new SendINFO("s3cret", "", 5768));

        var datagram = await robot.ReceiveAsync().WaitAsync(Wait.Limit);
        Assert.Equal("""{"pwd":"s3cret","ipAddress":"127.0.0.1","port":5768}""", Encoding.UTF8.GetString(datagram.Buffer));
        Assert.Equal("127.255.255.255", discovery.BroadcastIP.ToString());
        Assert.False(log.Has("s3cret"));

        // After SocketQuit a send must not throw but only leave this line in the log.
        discovery.SocketQuit();
        log.Expect("socketSend object is null");
        discovery.SocketSend(default);
        Assert.True(log.Has("socketSend object is null"));
    }

    [Theory]
    [InlineData("127.0.1.1 ::1", "wlp3s0", "203.0.113.9", "255.255.0.0", "203.0.255.255")]
    [InlineData("127.0.1.1 2001:db8::5 fe80::1", "wlp3s0", "203.0.113.9", "255.255.0.0", "203.0.255.255")]
    [InlineData("2001:db8::5", "wlp3s0", "203.0.113.9", "255.255.0.0", "203.0.255.255")]
    [InlineData("198.51.100.7 2001:db8::5", "wlp3s0", "198.51.100.7", "255.255.255.0", "198.51.100.255")]
    [InlineData("::1", "wlp3s0", "203.0.113.9", "255.255.0.0", "203.0.255.255")]
    [InlineData("198.51.100.7 ::1", "wlp3s0", "198.51.100.7", "255.255.255.0", "198.51.100.255")]
    [InlineData("127.0.0.1", null, "127.0.0.1", "255.0.0.0", "127.255.255.255")]
    public async Task Where_the_host_name_gives_loopback_only_the_default_routes_interface_is_taken(
        string lookup, string? route, string address, string mask, string broadcast)
    {
        // The fixture's robot already holds port 8866 on its own address, so this listener needs
        // another.
        var here = IPAddress.Parse(Loopback.NextAddress());
        using var listener = new UdpClient(new IPEndPoint(here, 8866));
        using var found = new UDPManager(
            log.Log, time, [.. lookup.Split(' ').Select(IPAddress.Parse)], Desktop with { DefaultRoute = route }, here, here);

        Assert.Equal(
            (address, mask, broadcast), (found.IpAddress.ToString(), found.SubnetMask.ToString(), found.BroadcastIP.ToString()));
        found.SocketSend(new SendINFO("", "", 5768));
        var datagram = await listener.ReceiveAsync().WaitAsync(Wait.Limit);
        Assert.Contains($"\"ipAddress\":\"{address}\"", Encoding.UTF8.GetString(datagram.Buffer));
    }

    [Fact]
    public void Without_a_default_route_an_address_that_no_interface_holds_has_no_mask()
    {
        var here = IPAddress.Parse(Loopback.NextAddress());
        var error = Assert.Throws<ArgumentException>(() =>
            new UDPManager(log.Log, time, [IPAddress.Parse("127.0.1.1")], Desktop with { DefaultRoute = null }, here, here));
        Assert.Equal("没有发现该127.0.1.1对应的子网掩码", error.Message);
    }

    /// <param name="routes">Of each route: interface, destination, flags, metric and mask.</param>
    [Theory]
    [InlineData("enp2s0 00000000 0003 600 00000000, wlp3s0 00000000 0003 100 00000000", "wlp3s0")]
    [InlineData("wlp3s0 00000000 0002 100 00000000, enp2s0 00000000 0003 600 00000000", "enp2s0")]
    [InlineData("wg0 00000000 0001 0 00000000", "wg0")]
    [InlineData("wlp3s0 0000000A 0001 100 00FFFFFF", null)]
    [InlineData("", null)]
    public void The_default_route_is_the_one_that_is_up_with_the_lowest_metric(string routes, string? route)
    {
        // Dropping empty entries lets the row "" stand for a table with a header only; otherwise
        // it would fail the five-field pattern and throw.
        var lines = routes.Split(", ", StringSplitOptions.RemoveEmptyEntries).Select(each =>
            each.Split(' ') is [var name, var destination, var flags, var metric, var mask]
                ? $"{name}\t{destination}\t0100000A\t{flags}\t0\t0\t{metric}\t{mask}\t0\t0\t0"
                : throw new ArgumentException(each));
        const string Header = "Iface\tDestination\tGateway \tFlags\tRefCnt\tUse\tMetric\tMask\t\tMTU\tWindow\tIRTT";

        // Flags are hexadecimal and bit 1 means up: 0002 loses despite its metric of 100, and 0003
        // with 600 is taken. A destination other than 00000000 is no default route.
        Assert.Equal(route, LocalNetwork.DefaultRouteIn([Header, .. lines]));
    }

    [Fact]
    public void The_system_tells_the_loopback_interface_and_its_mask() => Assert.Contains(
        new LocalAddress("lo", IPAddress.Loopback, IPAddress.Parse("255.0.0.0")), LocalNetwork.Read().Addresses);

    [Fact]
    public async Task An_answer_outlasts_bad_datagrams_for_a_second_and_its_code_is_never_logged()
    {
        Answer("""{"pwd":"s3cret","name":"NV-7","ipAddress":"10.0.0.7","islocked":true}""");
        // Cut-off JSON, a JSON null, an array and an empty datagram: none may replace the good
        // answer or stop the receiving.
        Array.ForEach(["""{"pwd":"s3cret""", "null", "[]", ""], Answer);
        // Bad datagrams count as senders too, so five entries mean that all have been handled
        // before the asserts.
        await Wait.Until(() => discovery.clientEnds.Count == 5);

        Assert.Equal(new ReceiveINFO("s3cret", "NV-7", "10.0.0.7", true), discovery.receiveInfo);
        Assert.True(log.Has("NV-7"));
        Assert.False(log.Has("s3cret"));
        time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(new ReceiveINFO(islocked: true), discovery.receiveInfo);
    }

    [Fact]
    public async Task Only_the_latest_senders_are_kept()
    {
        // This sender has a port of its own, so it can be told from the robot once MaxClientEnds
        // later datagrams have pushed it out.
        using (var first = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
            first.Send("{}"u8, discovery.ipReceive);
        // In bursts that the socket's buffer can hold.
        for (var burst = 0; burst < UDPManager.MaxClientEnds / 50; burst++)
        {
            for (var i = 1; i <= 50; i++)
                Answer($$"""{"name":"{{burst}}.{{i}}"}""");
            await Wait.Until(() => discovery.receiveInfo.name == $"{burst}.50");
        }

        Assert.Equal(Enumerable.Repeat(robot.Client.LocalEndPoint, UDPManager.MaxClientEnds), discovery.clientEnds);
    }

    [Fact]
    public void The_probe_logs_the_first_IPv4_address_of_wifi_and_ethernet_interfaces()
    {
        using var probed = new TestLog();
        // IPv6 stands first, so taking simply the first address would fail.
        IPAddress[] addresses = [IPAddress.IPv6Loopback, IPAddress.Parse("10.0.0.2"), IPAddress.Parse("10.0.0.3")];

        new TestSDK(probed.Log).testWiFiInfo([("lo", addresses), ("wlp3s0", addresses), ("eth0", addresses), ("eth1", [])]);

        Assert.Equal(["TestSDK接口 wlp3s0 的 IP 地址: 10.0.0.2", "TestSDK接口 eth0 的 IP 地址: 10.0.0.2"], probed.Lines);
    }

    private static LocalAddress Own(string name, string address, string mask) =>
        new(name, IPAddress.Parse(address), IPAddress.Parse(mask));

    private void Answer(string text) => robot.Send(Encoding.UTF8.GetBytes(text), discovery.ipReceive);
}
