using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using Pralix.Link;

namespace Pralix.Tests.Link;

public sealed class DiscoveryTests : IDisposable
{
    private readonly TestLog log = new();
    private readonly FakeTimeProvider time = new();
    private readonly UdpClient robot;
    private readonly UDPManager discovery;

    public DiscoveryTests()
    {
        var address = IPAddress.Parse(Loopback.NextAddress());
        robot = new UdpClient(new IPEndPoint(address, 8866));
        discovery = new UDPManager(
            log.Log, time, [IPAddress.Loopback, IPAddress.IPv6Loopback], target: address, listenOn: address);
    }

    public void Dispose()
    {
        discovery.Dispose();
        robot.Dispose();
        log.Dispose();
    }

    [Fact]
    public async Task An_announcement_carries_the_last_IPv4_address()
    {
        discovery.SocketSend(new SendINFO("s3cret", "", 5768));

        var datagram = await robot.ReceiveAsync().WaitAsync(Wait.Limit);
        Assert.Equal("""{"pwd":"s3cret","ipAddress":"127.0.0.1","port":5768}""", Encoding.UTF8.GetString(datagram.Buffer));
        Assert.Equal("127.255.255.255", discovery.BroadcastIP.ToString());
        Assert.False(log.Has("s3cret"));

        discovery.SocketQuit();
        log.Expect("socketSend object is null");
        discovery.SocketSend(default);
        Assert.True(log.Has("socketSend object is null"));
    }

    [Fact]
    public async Task An_answer_outlasts_bad_datagrams_for_a_second_and_its_code_is_never_logged()
    {
        Answer("""{"pwd":"s3cret","name":"NV-7","ipAddress":"10.0.0.7","islocked":true}""");
        Array.ForEach(["""{"pwd":"s3cret""", "null", "[]", ""], Answer);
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
        IPAddress[] addresses = [IPAddress.IPv6Loopback, IPAddress.Parse("10.0.0.2"), IPAddress.Parse("10.0.0.3")];

        new TestSDK(probed.Log).testWiFiInfo([("lo", addresses), ("wlp3s0", addresses), ("eth0", addresses), ("eth1", [])]);

        Assert.Equal(["TestSDK接口 wlp3s0 的 IP 地址: 10.0.0.2", "TestSDK接口 eth0 的 IP 地址: 10.0.0.2"], probed.Lines);
    }

    private void Answer(string text) => robot.Send(Encoding.UTF8.GetBytes(text), discovery.ipReceive);
}
