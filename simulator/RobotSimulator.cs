using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Pralix.Host;

namespace Pralix.Simulator;

/// <summary>
/// A robot and the outside services that the app talks to, over real sockets on loopback. Each feature has a part of
/// this class in its own folder, whose <c>Add</c> method the constructor calls: it adds to <see cref="servers"/>, maps
/// routes on <see cref="Outside"/>, and says in <see cref="SettingsForApp"/> and <see cref="NetIpForApp"/> where it is.
/// </summary>
public sealed partial class RobotSimulator : IAsyncDisposable
{
    public const int OutsidePort = 18480;

    private readonly List<ISimulatedServer> servers = [];

    private RobotSimulator(SimulatorOptions options)
    {
        Options = options;
        Address = LoopbackOnly(options.Address);
        PtzAddress = LoopbackOnly(options.PtzAddress ?? options.Address);
        Robot = new RobotModel(Time);
        Received = new CallRecord(Time);
        Outside = Serve(new WebServer(Address, OutsidePort));
        Outside.Map(app => app.UseWebSockets());

        AddRobotAddresses();
        AddRpcServices();
        AddCameras();
        AddPerceptionComputer();

        AddUpdateServer();
        AddLogUploadReceiver();
        AddVoiceServices();
        AddUpgrades();
        WholeRobot = new("the whole robot", servers.Where(server => server != Outside).ToList());
    }

    public SimulatorOptions Options { get; }

    public string Address { get; }

    public string PtzAddress { get; }

    public TimeProvider Time => Options.Time;

    public Log Log => Options.Log;

    public RobotModel Robot { get; }

    /// <summary>The gRPC calls that have arrived, on any service.</summary>
    public CallRecord Received { get; }

    /// <summary>Every server of the robot's computers, and none of the outside services; the robot's state is kept.</summary>
    public ServerGroup WholeRobot { get; }

    /// <summary>The one HTTP server of all services that are not on the robot; stopping it takes them all down.</summary>
    public WebServer Outside { get; }

    /// <summary>The root of <see cref="Outside"/>, without a closing slash.</summary>
    public string OutsideUrl => $"http://{Address}:{OutsidePort}";

    /// <exception cref="SimulatorException">An address is not on loopback, or a port is taken.</exception>
    public static async Task<RobotSimulator> StartAsync(SimulatorOptions options)
    {
        var simulator = new RobotSimulator(options);
        try
        {
            await Task.WhenAll(simulator.servers.Select(server => Task.Run(server.StartAsync)));
            return simulator;
        }
        catch
        {
            await simulator.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync() => await Task.WhenAll(servers.Select(server => Task.Run(server.StopAsync)));

    /// <summary>Has the server start and stop with the simulator.</summary>
    private T Serve<T>(T server) where T : ISimulatedServer
    {
        servers.Add(server);
        return server;
    }

    private static string LoopbackOnly(string address) =>
        IPAddress.TryParse(address, out var parsed) && parsed.AddressFamily == AddressFamily.InterNetwork
        && IPAddress.IsLoopback(parsed)
            ? parsed.ToString()
            : throw new SimulatorException($"The simulator runs on a loopback address (127.x.y.z) only, not on \"{address}\".");
}
