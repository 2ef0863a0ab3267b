/*
 * Runs a real simulator on a loopback address and checks it from outside: by gRPC calls, by HTTP
 * downloads and by the files that it writes for the app. xUnit awaits InitializeAsync before each
 * test case and DisposeAsync after it, so troubles set on one simulator do not reach the next
 * case. Tests set a trouble on the simulator's services, then look at what a client receives.
 * Downloads and gRPC channels share one HttpClient.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Grpc.Core;
using Grpc.Net.Client;
using Pralix.Host;
using Pralix.Simulator;
using Rcentry;
using Robot.Middleware;

namespace Pralix.Tests.Simulator;

public sealed class RobotSimulatorTests : IAsyncLifetime
{
    /// <summary>
    /// A proxy set in the environment would otherwise be asked to reach the loopback address.
    /// </summary>
    private readonly HttpClient http = new(new SocketsHttpHandler { UseProxy = false });
    private RobotSimulator simulator = null!;

    public async Task InitializeAsync() => simulator = await RobotSimulator.StartAsync(new(Loopback.NextAddress()));

    public async Task DisposeAsync()
    {
        http.Dispose();
        await simulator.DisposeAsync();
    }

    [Fact]
    public async Task It_refuses_an_address_off_loopback_and_one_that_is_in_use()
    {
        Assert.Contains("loopback", await Refusal("0.0.0.0"));
        // The simulator started for this test already holds the address, so a second start there
        // must collide.
        Assert.Contains($"on {simulator.Address} is taken", await Refusal(simulator.Address));

        static async Task<string> Refusal(string address) =>
            (await Assert.ThrowsAsync<SimulatorException>(() => RobotSimulator.StartAsync(new(address)))).Message;
    }

    [Fact]
    public void The_app_accepts_the_settings_that_it_writes()
    {
        using var folder = new TempFolder();
        simulator.WriteAppFiles(folder.Path);
        var settings = SettingsLoader.Load(folder.Path, ["--DataFolder", folder.Path], "PRALIX_NONE_");
        Assert.Equal(simulator.Address, settings.DefaultMotionHost);
        // Compares whole lines, so extra text on the line would fail.
        Assert.Contains($"MotionHost: {simulator.Address}", File.ReadAllLines(folder["netip.txt"]));
    }

    [Theory]
    [InlineData("netip-pipe", "netip.txt", FileKind.Pipe)]
    [InlineData("netip-dangling", "netip.txt", FileKind.DanglingLink)]
    [InlineData("record-folder", "rc_app.log", FileKind.Folder)]
    [InlineData("record-link", "rc_app.log", FileKind.Regular)]
    [InlineData("netip-untaken", "netip.txt", FileKind.Regular)]
    public void The_app_s_files_are_spoiled_on_demand_and_written_whole_again_at_the_next_start(
        string trouble, string name, FileKind kind)
    {
        using var folder = new TempFolder();
        simulator.WriteAppFiles(folder["app"]);
        RobotSimulator.SpoilAppFiles(folder["app"], [trouble]);

        // A record-link counts as Regular and as a link at once, so the kind alone would not tell
        // it from a plain file.
        Assert.Equal((kind, trouble is "record-link" or "netip-dangling"), (FileKinds.Of(folder[$"app/{name}"]), FileKinds.IsLink(folder[$"app/{name}"])));
        if (trouble == "netip-untaken")
            Assert.StartsWith("MotionHost 127.0.83.2\r\n", Encoding.Unicode.GetString(File.ReadAllBytes(folder["app/netip.txt"])[2..]));
        Assert.Throws<SimulatorException>(() => RobotSimulator.SpoilAppFiles(folder["app"], ["netip-sideways"]));
        if (name == "netip.txt")
        {
            simulator.WriteAppFiles(folder["app"]);
            Assert.Contains($"MotionHost: {simulator.Address}", File.ReadAllLines(folder["app/netip.txt"]));
        }
    }

    [Fact]
    public async Task A_service_fails_falls_silent_and_closes_its_port_on_demand()
    {
        var service = simulator.CommandService;
        service.Fail(StatusCode.Internal);
        Assert.Equal(StatusCode.Internal, (await Assert.ThrowsAsync<RpcException>(Stop)).StatusCode);

        service.FallSilent();
        var dropped = Stop();
        // The failed call above was the first to be counted. Waiting for the second makes sure
        // that the service holds this call before it stops; otherwise the exception could come
        // from a closed port.
        await Wait.Until(() => simulator.Received.Count("rcDriverEstop") == 2);
        await service.StopAsync();
        await Assert.ThrowsAsync<RpcException>(() => dropped);
        Assert.Equal(StatusCode.Unavailable, (await Assert.ThrowsAsync<RpcException>(Stop)).StatusCode);

        await service.StartAsync();
        var held = Stop();
        // The count is 3, not 4, because the call to the closed port never arrived. The silence
        // outlasts the restart, so this call is received but not yet carried out.
        await Wait.Until(() => simulator.Received.Count("rcDriverEstop") == 3);
        Assert.False(simulator.Robot.State.Emergency);
        // Recover releases the held call, which then takes effect without being sent again.
        service.Recover();
        await held;
        Assert.True(simulator.Robot.State.Emergency);

        async Task Stop()
        {
            using var channel = Channel(RobotSimulator.CommandPort);
            await new CmdIssuanceEntry.CmdIssuanceEntryClient(channel).rcDriverEstopAsync(new());
        }
    }

    [Theory]
    [InlineData(null, 2500, true)]
    [InlineData(2, 2000, false)]
    public async Task The_log_archive_arrives_whole_or_cut(int? cutAfter, int length, bool complete)
    {
        (simulator.Logs.Archive, simulator.Logs.ChunkSize) = (FileContent.Generated(2500), 1000);
        // 2500 bytes travel as 1000, 1000 and 500. A cut after 2 chunks leaves 2000, and the
        // stream ends without an error, so IsComplete on the last reply is what gives the loss
        // away.
        simulator.Logs.Cut = cutAfter is { } chunks ? new(chunks, CutKind.QuietEnd) : null;

        using var channel = Channel(RobotSimulator.MiddlewarePort);
        using var call = new RobotServiceMiddleware.RobotServiceMiddlewareClient(channel).TransferLogFile(new());
        var replies = await call.ResponseStream.ReadAllAsync().ToListAsync();

        Assert.Equal(simulator.Logs.Archive.ToArray()[..length], replies.SelectMany(reply => reply.ChunkData));
        Assert.Equal(complete, replies[^1].IsComplete);
    }

    [Fact]
    public async Task A_download_that_is_cut_can_be_resumed_with_a_range()
    {
        var package = FileContent.Generated(200_000);
        simulator.Updates.OfferApp("9.0.0", package);
        simulator.Updates.Trouble = new() { CutAfter = 120_003 };
        var received = new MemoryStream();

        // Returns once the headers are in. By default GetAsync would buffer the body and throw
        // itself, leaving no partial content to resume from.
        using var first = await http.GetAsync(simulator.UpdatesUrl + "pralix.apk", HttpCompletionOption.ResponseHeadersRead);
        await Assert.ThrowsAsync<HttpRequestException>(() => first.Content.CopyToAsync(received));
        Assert.Equal(120_003, received.Length);

        // Asks for everything from byte 120,003 on, the remaining 79,997 bytes. The stream still
        // stands at its end, so the second copy appends.
        http.DefaultRequestHeaders.Range = new RangeHeaderValue(received.Length, null);
        using var rest = await http.GetAsync(simulator.UpdatesUrl + "pralix.apk");
        await rest.Content.CopyToAsync(received);
        // A server that ignored the range would answer 200 with the whole package.
        Assert.Equal(HttpStatusCode.PartialContent, rest.StatusCode);
        Assert.Equal(package.ToArray(), received.ToArray());
    }

    /// <summary>
    /// Disposing a channel leaves a supplied HttpClient open by default, so later calls can go on
    /// using it.
    /// </summary>
    private GrpcChannel Channel(int port) =>
        GrpcChannel.ForAddress($"http://{simulator.Address}:{port}", new() { HttpClient = http });
}
