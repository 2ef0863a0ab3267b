using System.Diagnostics;
using System.Threading.Channels;
using Pralix.Link;
using Pralix.Simulator;
using Rcentry;

namespace Pralix.Benchmarks;

/// <summary>
/// The simulator in a process of its own, so that it neither warms the app's code nor counts towards its memory and
/// threads. It answers one line on its input with one number, and ends with its input.
/// </summary>
internal sealed class RobotProcess : IAsyncDisposable
{
    public const string Option = "--robot";

    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(30);

    private readonly Process process;

    private RobotProcess() => process = OwnProcess.Start(cores: null, Option, Address);

    public string Address { get; } = Loopback.NextAddress();

    /// <summary>The robot stands ready to walk, and leaves its log-line streams open.</summary>
    public static async Task<RobotProcess> StartAsync()
    {
        var robot = new RobotProcess();
        await robot.OpenCalls();
        return robot;
    }

    public Task HangPtzAndMiddleware() => Ask("hang");

    public Task OfferUpgrade(long size) => Ask($"upgrade {size}");

    public Task OfferLogArchive(long size) => Ask($"log {size}");

    /// <summary>The calls and streams that have arrived and not yet ended.</summary>
    public Task<long> OpenCalls() => Ask("open");

    /// <summary>The milliseconds from the start of <paramref name="send"/> until a stop reaches the robot.</summary>
    public async Task<double> TimeStop(Action send)
    {
        // The stopwatch is the machine's monotonic clock, the same in both processes.
        var start = Stopwatch.GetTimestamp();
        send();
        return Stopwatch.GetElapsedTime(start, await Ask("stop")).TotalMilliseconds;
    }

    public async ValueTask DisposeAsync()
    {
        process.StandardInput.Close();
        await process.WaitForExitAsync();
        process.Dispose();
    }

    /// <summary>The other process's side.</summary>
    public static async Task Serve(string address)
    {
        await using var simulator = await RobotSimulator.StartAsync(new(address));
        var stops = Channel.CreateUnbounded<long>();
        simulator.Received.Arrived += call =>
        {
            if (call.Rpc == "rcDriverEstop")
                stops.Writer.TryWrite(Stopwatch.GetTimestamp());
        };

        // A real robot's server is warm. This one compiles its routes in the background after its first call.
        for (var i = 0; i < 5; i++)
        {
            using var channel = new RobotChannel(address, GrpcClient.CMDPort);
            await new CmdIssuanceEntry.CmdIssuanceEntryClient(channel.Invoker).rcDriverEstopAsync(new());
            await stops.Reader.ReadAsync();
            await Task.Delay(100);
        }
        simulator.Robot.Set(_ => new RobotState().Walking());
        simulator.Logs.KeepLineStreamsOpen = true;

        while (Console.ReadLine() is { } line)
        {
            if (line == "hang")
            {
                simulator.PtzService.FallSilent();
                simulator.MiddlewareService.FallSilent();
            }
            if (line.Split(' ') is ["upgrade", var size])
                simulator.OfferUpgrade(UpgradeFiles.Rk3588, "9.0", FileContent.Generated(long.Parse(size)));
            if (line.Split(' ') is ["log", var length])
                simulator.Logs.Archive = FileContent.Generated(long.Parse(length));
            Console.WriteLine(line == "stop"
                ? await stops.Reader.ReadAsync().AsTask().WaitAsync(AnswerLimit)
                : simulator.Services.Sum(service => service.OpenCalls));
        }
    }

    private async Task<long> Ask(string line)
    {
        await process.StandardInput.WriteLineAsync(line);
        var answer = await process.StandardOutput.ReadLineAsync().WaitAsync(AnswerLimit);
        return long.Parse(answer ?? throw new IOException("The simulator has ended."));
    }
}
