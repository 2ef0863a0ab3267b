using System.Diagnostics;
using System.Text;
using System.Threading.Channels;
using Google.Protobuf;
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

    /// <summary>The upgrade's info file on the update server becomes noise of this size.</summary>
    public Task OfferHugeInfoFile(long size) => Ask($"info {size}");

    public Task OfferLogArchive(long size) => Ask($"log {size}");

    /// <summary>The robot is named anew, with a name of one line.</summary>
    public Task Rename(string name) => Ask($"name {name}");

    /// <summary>The robot is named anew, with its usual name repeated to this length, in lines of 80 characters.</summary>
    public Task RenameLong(int length) => Ask($"long-name {length}");

    /// <summary>The status service says that the first-person stream is online.</summary>
    public Task SayVisionOnline() => Ask("online");

    /// <summary>The status service sends one status message of about this size in parts of 64 KB, then says "offline".</summary>
    public Task SendHugeStatus(long size) => Ask($"huge {size}");

    /// <summary>The robot answers each log-line stream with one line of this size, or as usual again after 0.</summary>
    public Task SendHugeLogLines(int size) => Ask($"huge-lines {size}");

    /// <summary>The robot answers each status poll with a reply of about this size, or as usual again after 0.</summary>
    public Task SendHugeStatusReplies(int size) => Ask($"huge-replies {size}");

    /// <summary>Stops the perception computer's servers, or all of the robot's, until <see cref="ReturnAsync"/>.</summary>
    public Task GoAway(bool wholeRobot) => Ask($"away {Group(wholeRobot)}");

    /// <returns>The machine's monotonic clock once the servers listen again.</returns>
    public Task<long> ReturnAsync(bool wholeRobot) => Ask($"back {Group(wholeRobot)}");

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
            using var channel = new RobotChannel(address, GrpcClient.CMDPort, RobotChannel.SmallReplies);
            await new CmdIssuanceEntry.CmdIssuanceEntryClient(channel.Invoker).rcDriverEstopAsync(new());
            await stops.Reader.ReadAsync();
            await Task.Delay(100);
        }
        simulator.Robot.Set(_ => new RobotState().Walking());
        simulator.Logs.KeepLineStreamsOpen = true;

        var bornName = simulator.Robot.State.Name;
        while (Console.ReadLine() is { } line)
        {
            if (line == "hang")
            {
                simulator.PtzService.FallSilent();
                simulator.MiddlewareService.FallSilent();
            }
            if (line.Split(' ') is ["upgrade", var size])
                simulator.OfferUpgrade(UpgradeFiles.Rk3588, "9.0", FileContent.Generated(long.Parse(size)));
            if (line.Split(' ') is ["info", var infoSize])
                simulator.Updates.Files[UpgradeFiles.Rk3588.Info] = FileContent.Generated(long.Parse(infoSize), seed: 1);
            if (line.Split(' ') is ["log", var length])
                simulator.Logs.Archive = FileContent.Generated(long.Parse(length));
            if (line.StartsWith("name ", StringComparison.Ordinal))
                simulator.Robot.Set(state => state with { Name = line["name ".Length..] });
            if (line.Split(' ') is ["long-name", var nameLength])
                simulator.Robot.Set(state => state with { Name = LongName(bornName, int.Parse(nameLength)) });
            if (line == "online")
                simulator.Status.VisionOnline = true;
            if (line.Split(' ') is ["huge", var frameSize])
                SendHugeStatus(simulator.Status, long.Parse(frameSize));
            if (line.Split(' ') is ["huge-lines", var lineSize])
            {
                var hugeLine = int.Parse(lineSize) is > 0 and var bytes ? Oversized.Line(bytes) : null;
                await Oversize<LogReply>(simulator, hugeLine is null ? null : reply => reply.Log = hugeLine);
            }
            if (line.Split(' ') is ["huge-replies", var replySize])
            {
                var padding = int.Parse(replySize) is > 0 and var bytes ? Oversized.Field(bytes) : null;
                await Oversize<CommonStatusReply>(simulator, padding is null ? null : reply => reply.MergeFrom(padding));
            }
            if (line.Split(' ') is ["away", var leaving])
                await Group(simulator, leaving).StopAsync();
            if (line.Split(' ') is ["back", var returning])
                await Group(simulator, returning).StartAsync();
            Console.WriteLine(line == "stop"
                ? await stops.Reader.ReadAsync().AsTask().WaitAsync(AnswerLimit)
                : line.StartsWith("back ", StringComparison.Ordinal)
                    ? Stopwatch.GetTimestamp()
                    : simulator.Services.Sum(service => service.OpenCalls));
        }
    }

    /// <summary>Changes every reply of the type from now on, or none after null. Ends once a reply has been changed.</summary>
    private static async Task Oversize<TReply>(RobotSimulator simulator, Action<TReply>? change) where TReply : IMessage
    {
        var changed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        simulator.StateService.Rewrite<TReply>(change is null ? null : reply =>
        {
            change(reply);
            changed.TrySetResult();
        });
        if (change is not null)
            await changed.Task.WaitAsync(AnswerLimit);
    }

    private static string Group(bool wholeRobot) => wholeRobot ? "robot" : "perception";

    private static ServerGroup Group(RobotSimulator simulator, string name) =>
        name == Group(wholeRobot: true) ? simulator.WholeRobot : simulator.PerceptionComputer;

    private static string LongName(string bornName, int length)
    {
        var line = string.Concat(Enumerable.Repeat(bornName + " ", 80 / (bornName.Length + 1) + 1))[..79] + "\n";
        return string.Concat(Enumerable.Repeat(line, length / line.Length + 1))[..length];
    }

    private static void SendHugeStatus(StatusService status, long size)
    {
        const int Part = 64 << 10;
        // Were it read, it would make the first-person view unavailable.
        var padding = new ReadOnlyMemory<byte>(Encoding.UTF8.GetBytes(new string('x', Part)));
        status.Send(
        [
            "{\"type\":\"status\",\"action\":\""u8.ToArray(), .. Enumerable.Repeat(padding, (int)(size / Part)),
            "\",\"result\":\"offline\"}"u8.ToArray(),
        ]);
        status.VisionOnline = false;
    }

    private async Task<long> Ask(string line)
    {
        await process.StandardInput.WriteLineAsync(line);
        var answer = await process.StandardOutput.ReadLineAsync().WaitAsync(AnswerLimit);
        return long.Parse(answer ?? throw new IOException("The simulator has ended."));
    }
}
