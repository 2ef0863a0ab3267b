/*
 * Times the stop command from the call to its arrival at the robot, while calls to hung services
 * are outstanding. The same stop is also sent by a bare gRPC client on a channel of its own, which
 * shows what the link client adds to the plain call. The first stop of each is timed alone, then
 * many in turn.
 */
using Grpc.Net.Client;
using Pralix.Link;
using Rcentry;

namespace Pralix.Benchmarks;

/// <summary>From the link client's stop to the robot receiving it, while the PTZ and middleware services hang.</summary>
internal sealed class LinkStop : Measurements
{
    private const int Rounds = 1000, HungCommands = 50;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(3);

    public override int? Cores => 2;

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var robot = await RobotProcess.StartAsync();
        await robot.HangPtzAndMiddleware();
        await using var link = new BusyLink(robot.Address);
        for (var i = 0; i < HungCommands; i++)
        {
            // Not awaited, since the hung service would hold up the loop.
            _ = link.Client.HpdReset();
            link.Client.GetRobotSystemAVersion(VersionFiles.SYSTEMA_VERSION_FILE_NAME, 0);
        }
        await Task.Delay(TimeSpan.FromSeconds(2));
        // Comes before the gates open, while the link's loops have not yet used the command
        // channel.
        var first = await robot.TimeStop(link.Client.DriverEstop);

        using var channel = GrpcChannel.ForAddress(
            $"http://{robot.Address}:{GrpcClient.CMDPort}", new() { HttpHandler = new SocketsHttpHandler { UseProxy = false } });
        var bare = new CmdIssuanceEntry.CmdIssuanceEntryClient(channel);
        void BareStop() => bare.rcDriverEstopAsync(new() { From = NavOrJoy.JoyControl });
        var firstBare = await robot.TimeStop(BareStop);
        yield return Figure.AtMost("Link: first stop of a run", first, 25, "ms", Bare(firstBare) + ", on a new channel");

        link.OpenGates();
        List<double> stops = [], bareStops = [];
        for (var round = 0; round < Rounds; round++)
        {
            await Task.Delay(Pause);
            // The two kinds alternate, so that a slow spell of the machine falls on both.
            stops.Add(await robot.TimeStop(link.Client.DriverEstop));
            await Task.Delay(Pause);
            bareStops.Add(await robot.TimeStop(BareStop));
        }
        yield return Figure.Plain("Link: stop, median", stops.Percentile(50), "ms", Bare(bareStops.Percentile(50)));
        var bareP99 = bareStops.Percentile(99);
        // The goal moves with the bare call: if its p99 is 4 ms, the link client may take 6 ms.
        yield return Figure.AtMost("Link: stop, p99", stops.Percentile(99), bareP99 + 2, "ms", Bare(bareP99));
    }

    private static string Bare(double milliseconds) => $"bare call {Figure.Text(milliseconds, "ms")}";
}
