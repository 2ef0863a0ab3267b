using System.Globalization;
using System.Runtime.InteropServices;
using Grpc.Core;
using Microsoft.Extensions.Logging;
using Pralix.Host;
using Rcentry;

namespace Pralix.Simulator;

internal static class Program
{
    private const string DefaultAddress = "127.80.53.1";
    private const string Usage =
        "Usage: Pralix.Simulator [--Address 127.x.y.z] [--DataFolder FOLDER] [--AppDataFolder FOLDER] [--RobotName NAME] "
        + "[--Battery PERCENT] "
        + "[--Fault camera-login|signalling-silent|signalling-malformed|signalling-huge|signalling-offer|signalling-flood"
        + "|enable-failed|enable-stalls|stop-ignored|release-ignored|no-charge-status"
        + "|pile-not-found|docking|pile-lost|undocking|hand-over|app-download-cut|package-cut"
        + "|scene-stalls|wrong-scene|calibration-stalls|old-encoder-reset|refuse:RPC|refuse-zh:RPC|unanswered:RPC"
        + ", several joined by commas]";

    // Linux's numbers, which .NET takes as they are.
    private const PosixSignal SIGUSR1 = (PosixSignal)10, SIGUSR2 = (PosixSignal)12, SIGURG = (PosixSignal)23;

    private const string RaisedError = "Joint 7: the motor is too hot (92 °C). Let it cool down before driving on.";

    // SIGRTMIN+1 in glibc: a shell starts its background jobs with SIGQUIT ignored, and no terminal sends this one.
    private const PosixSignal SIGRTMIN1 = (PosixSignal)35;

    private static readonly SemaphoreSlim Toggling = new(1);

    private static readonly Dictionary<string, RobotFaults> RobotFaultNames = new()
    {
        ["enable-failed"] = RobotFaults.Enable,
        ["enable-stalls"] = RobotFaults.EnableStalls,
        ["stop-ignored"] = RobotFaults.Stop,
        ["release-ignored"] = RobotFaults.Release,
        ["pile-not-found"] = RobotFaults.PileNotFound,
        ["docking"] = RobotFaults.Docking,
        ["pile-lost"] = RobotFaults.PileLost,
        ["undocking"] = RobotFaults.Undocking,
        ["hand-over"] = RobotFaults.HandOver,
        ["scene-stalls"] = RobotFaults.SceneStalls,
        ["wrong-scene"] = RobotFaults.WrongScene,
        ["calibration-stalls"] = RobotFaults.CalibrationStalls,
    };

    /// <summary>What the robot says when it refuses a command, in English and in Chinese; other rpcs get the last row.</summary>
    private static readonly (string Rpc, string English, string Chinese)[] Refusals =
    [
        ("rcDriverEnable", "battery too low to enable", "电量过低，无法上使能"),
        ("rcZeroTorqueSensor", "torque sensor 4 does not answer", "4号力矩传感器无响应"),
        ("rcSetScene", "the terrain does not allow this gait", "当前地形不允许切换该步态"),
        ("rcEnterOrExitCharge", "no charging pile is configured", "未配置充电桩"),
        ("", "not possible in the present state", "当前状态下无法执行"),
    ];

    private static readonly Dictionary<string, Garbling> Garblings = new()
    {
        ["signalling-malformed"] = Garbling.Malformed,
        ["signalling-huge"] = Garbling.Huge,
        ["signalling-offer"] = Garbling.BrokenOffer,
        ["signalling-flood"] = Garbling.Flood,
    };

    private static async Task<int> Main(string[] arguments)
    {
        var ended = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, End);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, End);
        using var console = new ConsoleLog(LogLevel.Warning);
        try
        {
            var given = Parse(arguments);
            await using var simulator = await RobotSimulator.StartAsync(new(given["--Address"] ?? DefaultAddress)
            {
                DataFolder = given["--DataFolder"],
                Cameras = true,
                Log = console.Log,
            });
            if (given["--AppDataFolder"] is { } folder)
                simulator.WriteAppFiles(folder);
            if (given["--RobotName"] is { } name)
                simulator.Robot.Set(state => state with { Name = name });
            if (given["--Battery"] is { } battery)
                simulator.Robot.Set(state => state with { Battery = Percent(battery) });
            foreach (var fault in given["--Fault"]?.Split(',') ?? [])
                await BreakAsync(simulator, fault);
            using var perception = PosixSignalRegistration.Create(SIGUSR1, Toggle(simulator.PerceptionComputer));
            using var robot = PosixSignalRegistration.Create(SIGUSR2, Toggle(simulator.WholeRobot));
            using var wedge = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Wedge(simulator.Status, simulator.Navigation));
            using var error = PosixSignalRegistration.Create(SIGURG, RaiseOrClear(simulator.Robot));
            using var cut = PosixSignalRegistration.Create(SIGRTMIN1, Cut(simulator.Navigation));
            Console.WriteLine($"Simulator ready: {simulator.Robot.State.Name} on {simulator.Address} "
                + $"(kill -USR1 {Environment.ProcessId} stops or starts its perception computer, -USR2 the whole robot; "
                + "-HUP makes its perception computer take new connections and never answer their opening, or answer again; "
                + "-URG has the robot raise an error, or clear it by itself; "
                + "-RTMIN+1 ends the connections of its navigation service and holds new ones while its task goes on, or lets them in)");
            await ended.Task;
            return 0;
        }
        catch (Exception e) when (e is SimulatorException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        void End(PosixSignalContext signal)
        {
            signal.Cancel = true;
            ended.TrySetResult();
        }
    }

    /// <summary>One signal stops the servers, the next starts them again.</summary>
    private static Action<PosixSignalContext> Toggle(ServerGroup group) => signal =>
    {
        signal.Cancel = true;
        Task.Run(async () =>
        {
            await Toggling.WaitAsync();
            try
            {
                await (group.IsStopped ? group.StartAsync() : group.StopAsync());
                Console.WriteLine($"{(group.IsStopped ? "Stopped" : "Started")} {group}");
            }
            catch (SimulatorException e)
            {
                Console.Error.WriteLine(e.Message);
            }
            finally
            {
                Toggling.Release();
            }
        });
    };

    /// <summary>One signal makes the services take connections without answering, the next makes them answer again.</summary>
    private static Action<PosixSignalContext> Wedge(params SocketService[] services) => signal =>
    {
        signal.Cancel = true;
        var answers = !services[0].AnswersOpenings;
        foreach (var service in services)
            service.AnswersOpenings = answers;
        Console.WriteLine(answers
            ? "The perception computer answers openings again"
            : "The perception computer takes new connections and answers no opening");
    };

    /// <summary>One signal raises an error, the next has the robot clear it as it does once the fault has gone.</summary>
    private static Action<PosixSignalContext> RaiseOrClear(RobotModel robot) => signal =>
    {
        signal.Cancel = true;
        var raised = robot.State.LatestError == "";
        if (raised)
            robot.RaiseError(RaisedError);
        else
            robot.Set(s => s with { LatestError = "" });
        Console.WriteLine(raised ? $"The robot raised the error: {RaisedError}" : "The robot cleared its error");
    };

    /// <summary>One signal ends the service's connections and holds new ones unanswered, the next lets them in again.</summary>
    private static Action<PosixSignalContext> Cut(SocketService service) => signal =>
    {
        signal.Cancel = true;
        service.AnswersOpenings = !service.AnswersOpenings;
        if (!service.AnswersOpenings)
            service.DropConnections();
        Console.WriteLine(service.AnswersOpenings
            ? "The navigation service answers openings again"
            : "The navigation service has ended its connections and answers no opening; its task goes on");
    };

    /// <summary>Has a camera server, the robot or the update server misbehave from the start, to see what the app shows of it.</summary>
    private static async Task BreakAsync(RobotSimulator simulator, string fault)
    {
        var (cameras, signalling) = (simulator.Cameras, simulator.Cameras.Signalling);
        switch (fault)
        {
            case var name when RobotFaultNames.TryGetValue(name, out var robotFault):
                simulator.Robot.Set(s => s with { Faults = s.Faults | robotFault });
                break;
            case "old-encoder-reset":
                simulator.Robot.Set(s => s with { EncoderReset = EncoderReset.Succeeded });
                break;
            case var name when name.Split(':') is [var kind and ("refuse" or "refuse-zh"), var rpc]:
                var (_, english, chinese) = Array.Find(Refusals, row => row.Rpc == rpc || row.Rpc == "");
                ServiceOf(simulator, rpc).Refuse(rpc, StatusCode.FailedPrecondition, kind == "refuse" ? english : chinese);
                break;
            case var name when name.Split(':') is ["unanswered", var rpc]:
                ServiceOf(simulator, rpc).FallSilent(rpc);
                break;
            case "no-charge-status":
                simulator.StateService.Rewrite<CommonStatusReply>(reply => reply.ChargeStatus = null);
                break;
            case "app-download-cut":
                simulator.Updates.OfferApp("99.0.0", FileContent.Generated(3_000_000));
                simulator.Updates.Trouble = new() { File = "pralix.apk", CutAfter = 1_100_000 };
                break;
            case "package-cut":
                // Well into the download, so that its progress shows before the failure.
                simulator.Updates.Trouble = new() { File = UpgradeFiles.Rk3588.Package, CutAfter = 60 << 20 };
                break;
            case "camera-login":
                await cameras.Rtsp.StopAsync();
                cameras.Rtsp.RefusesLogin = true;
                await cameras.Rtsp.StartAsync();
                break;
            case "signalling-silent":
                signalling.SilentLogin = true;
                break;
            case var name when Garblings.TryGetValue(name, out var garbling):
                signalling.Garbling = garbling;
                break;
            default:
                throw new SimulatorException(Usage);
        }
    }

    /// <summary>A service misbehaves in one way at a time: a second fault for the same service replaces the first.</summary>
    private static ServiceControl ServiceOf(RobotSimulator simulator, string rpc) =>
        simulator.ServiceOf(rpc) ?? throw new SimulatorException($"No service of the robot has the rpc '{rpc}'.\n{Usage}");

    private static float Percent(string text) =>
        float.TryParse(text, CultureInfo.InvariantCulture, out var percent) && percent is >= 0 and <= 100
            ? percent
            : throw new SimulatorException(Usage);

    private static Dictionary<string, string?> Parse(string[] arguments)
    {
        var given = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase)
        {
            ["--Address"] = null,
            ["--DataFolder"] = null,
            ["--AppDataFolder"] = null,
            ["--RobotName"] = null,
            ["--Battery"] = null,
            ["--Fault"] = null,
        };
        foreach (var pair in arguments.Chunk(2))
        {
            if (pair is not [var name, { Length: > 0 } value] || !given.ContainsKey(name))
                throw new SimulatorException(Usage);
            given[name] = value;
        }
        return given;
    }
}
