/*
 * Tests how RobotHost reads a host text, how RobotChannel connects, and how GrpcClient guards its
 * shared instance. ToEndPoint returns null for a host that it cannot use. A channel can still be
 * built from such a host, and its calls then fail as Unavailable, the usual gRPC status for a peer
 * out of reach.
 */
using Grpc.Core;
using Pralix.Host;
using Pralix.Link;
using Rcentry;

namespace Pralix.Tests.Link;

public class RobotChannelTests : LinkRig
{
    /// <summary>
    /// Leading zeros are read as decimal, so 010 means 10 and not octal 8. A name is left
    /// unresolved, which is why its end point prints with the Unspecified address family.
    /// </summary>
    [Theory]
    [InlineData("127.0.010.1", "127.0.10.1:80")]
    [InlineData(" 127.000.000.009 ", "127.0.0.9:80")]
    [InlineData("::1", "[::1]:80")]
    [InlineData("robot.local", "Unspecified/robot.local:80")]
    public void A_host_leads_where_the_operator_meant(string host, string endPoint) =>
        Assert.Equal(endPoint, RobotHost.ToEndPoint(host, 80)?.ToString());

    [Fact]
    public async Task A_host_that_cannot_be_used_gives_failed_calls()
    {
        // Short, hexadecimal and four-digit forms are refused rather than read as some other
        // address, and so is a host that brings its own port.
        string[] hosts =
            ["", " ", "127.1", "0x7f.0.0.1", "0127.0.0.1", "127.0.0.256", "a b", "a/b", "me@localhost", "127.0.0.1:80"];
        foreach (var host in hosts)
        {
            Assert.Null(RobotHost.ToEndPoint(host, GrpcClient.SFBPort));
            using var channel = new RobotChannel(host, GrpcClient.SFBPort, RobotChannel.SmallReplies);
            var call = new StateFeedbackEntry.StateFeedbackEntryClient(channel.Invoker).rcGetRobotNameAsync(new());
            Assert.Equal(StatusCode.Unavailable, (await Assert.ThrowsAsync<RpcException>(() => call.ResponseAsync)).StatusCode);
        }
    }

    [Fact]
    public async Task Connecting_waits_for_the_port_and_makes_no_call()
    {
        await Simulator.MiddlewareService.StopAsync();
        using var channel = new RobotChannel(Simulator.Address, GrpcClient.SDKPort, RobotChannel.SmallReplies);
        Assert.Equal(ConnectivityState.Idle, channel.State);

        var connecting = channel.ConnectAsync(CancellationToken.None);
        // The first attempt must have failed before the service starts, so that the connection can
        // only come from a further attempt.
        await Wait.Until(() => channel.State == ConnectivityState.TransientFailure);
        await Simulator.MiddlewareService.StartAsync();
        await connecting.WaitAsync(Wait.Limit);

        Assert.Equal(ConnectivityState.Ready, channel.State);
        Assert.Empty(Received.All);
    }

    [Fact]
    public async Task The_shared_client_keeps_the_hosts_that_it_was_built_with()
    {
        void Initialize(string host) =>
            GrpcClient.Initialize(host, host, new AppSettings(), Time, Log.Log, FileLog);
        Initialize(Simulator.Address);
        await using var shared = GrpcClient.Instance;

        // The refused second call must leave the first instance in place, still talking to its
        // first host.
        Assert.Equal("实例已创建，不可修改参数", Assert.Throws<InvalidOperationException>(() => Initialize("")).Message);

        Assert.Same(shared, GrpcClient.Instance);
        Assert.Equal(Simulator.Robot.State.Name, (await shared.rcGetRobotName(new())).Name);
    }
}
