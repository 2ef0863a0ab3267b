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
        + "[--Battery PERCENT] [--AppFiles " + RobotSimulator.AppFileTroubles + "[,...]] "
        + "[--Fault camera-login|signalling-silent|signalling-malformed|signalling-huge|signalling-offer|signalling-flood"
        + "|enable-failed|enable-stalls|stop-ignored|release-ignored|no-charge-status"
        + "|stop-ends-later|stop-ends-at-once|pile-not-found|docking|pile-lost|undocking|docking-ends-off|docking-flaps"
        + "|docking-stalls|undocking-stalls|failure-finding|failure-online|failure-failed|search-fails-by-itself"
        + "|hand-over|hand-over-undone|source-flaps|app-download-cut|package-cut|app-package-huge|package-huge"
        + "|upload-slow|log-archive-huge|own-stop|uwb-following|no-control-source|navigation-control|entering-tile"
        + "|exiting-tile|slow|scene-stalls|wrong-scene|calibration-stalls|old-encoder-reset"
        + "|refuse:RPC|refuse-zh:RPC|unanswered:RPC], several joined by commas";

    // Linux's numbers, which .NET takes as they are.
    private const PosixSignal SIGUSR1 = (PosixSignal)10, SIGUSR2 = (PosixSignal)12, SIGURG = (PosixSignal)23;

    private const string RaisedError = "Joint 7: the motor is too hot (92 °C). Let it cool down before driving on.";

    // SIGRTMIN+1 in glibc: a shell starts its background jobs with SIGQUIT ignored, and no terminal sends this one.
    private const PosixSignal SIGRTMIN1 = (PosixSignal)35, SIGRTMIN2 = (PosixSignal)36;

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
        ["stop-ends-later"] = RobotFaults.StopEndsLater,
        ["stop-ends-at-once"] = RobotFaults.StopEndsAtOnce,
        ["docking-ends-off"] = RobotFaults.DockingEndsOff,
        ["docking-flaps"] = RobotFaults.DockingFlaps,
        ["docking-stalls"] = RobotFaults.DockingStalls,
        ["undocking-stalls"] = RobotFaults.UndockingStalls,
        ["hand-over-undone"] = RobotFaults.HandOverUndone,
        ["source-flaps"] = RobotFaults.SourceFlaps,
        ["scene-stalls"] = RobotFaults.SceneStalls,
        ["wrong-scene"] = RobotFaults.WrongScene,
        ["calibration-stalls"] = RobotFaults.CalibrationStalls,
    };

    /// <summary>The search state that a failed step onto or off the pile reports with it.</summary>
    private static readonly Dictionary<string, ChargePositionState> FailureSearches = new()
    {
        ["failure-finding"] = ChargePositionState.PositionFinding,
        ["failure-online"] = ChargePositionState.PositionOnline,
        ["failure-failed"] = ChargePositionState.PositionFailed,
    };

    /// <summary>
    /// States that the robot takes by itself for a while, drives enabled, and leaves by itself again: its own stop ended
    /// at the robot, the joystick taken back, a docking step that ends.
    /// </summary>
    private static readonly Dictionary<string, (string Name, Func<RobotState, RobotState> Enter, Func<RobotState, RobotState> Leave)>
        PassingStates = new()
        {
            ["own-stop"] = ("its own emergency stop", s => s with { Emergency = true }, s => s with { Emergency = false }),
            ["uwb-following"] = ("UWB following", Source(NavOrJoy.UwbControl), Source(NavOrJoy.JoyControl)),
            ["no-control-source"] = ("no control source", Source(NavOrJoy.NallControl), Source(NavOrJoy.JoyControl)),
            ["navigation-control"] = ("navigation in control", Source(NavOrJoy.NavControl), Source(NavOrJoy.JoyControl)),
            ["entering-tile"] = (
                "stepping onto its pile while still finding it",
                s => s with { PileSearch = ChargePositionState.PositionFinding, Docking = ChargeSwitchState.EnteringTile },
                s => s with { PileSearch = ChargePositionState.PositionOff, Docking = ChargeSwitchState.EnteringFailed }),
            ["exiting-tile"] = (
                "stepping off its pile",
                s => s with { Docking = ChargeSwitchState.ExitingTile }, s => s with { Docking = ChargeSwitchState.ExitSucceeded }),
        };

    private static readonly TimeSpan PassingEvery = TimeSpan.FromSeconds(12), PassingFor = TimeSpan.FromSeconds(4);

    /// <summary>How long a slow robot takes to answer each call.</summary>
    private static readonly TimeSpan SlowAnswer = TimeSpan.FromSeconds(1.5);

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
            if (given["--AppFiles"] is { } troubles)
                RobotSimulator.SpoilAppFiles(given["--AppDataFolder"] ?? throw new SimulatorException(Usage), troubles.Split(','));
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
            using var ownStop = PosixSignalRegistration.Create(SIGRTMIN2, StopOrRelease(simulator.Robot));
            Console.WriteLine($"Simulator ready: {simulator.Robot.State.Name} on {simulator.Address} "
                + $"(kill -USR1 {Environment.ProcessId} stops or starts its perception computer, -USR2 the whole robot; "
                + "-HUP makes its perception computer take new connections and never answer their opening, or answer again; "
                + "-URG has the robot raise an error, or clear it by itself; "
                + "-RTMIN+1 ends the connections of its navigation service and holds new ones while its task goes on, or lets them in; "
                + "-RTMIN+2 has the robot take its own emergency stop, or end it, as its own button would)"
                + (given["--AppFiles"] is { } spoiled ? $"; the app's files are spoiled: {spoiled}" : ""));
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

    /// <summary>One signal has the robot stop as its own button stops it, the next has it release the stop by itself.</summary>
    private static Action<PosixSignalContext> StopOrRelease(RobotModel robot) => signal =>
    {
        signal.Cancel = true;
        var stopped = !robot.State.Emergency;
        if (stopped)
            robot.EmergencyStop();
        else
            robot.Set(s => s with { Emergency = false });
        Console.WriteLine(stopped ? "The robot took its own emergency stop" : "The robot released its emergency stop by itself");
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
            case var name when PassingStates.TryGetValue(name, out var passing):
                _ = ComeAndGo(simulator.Robot, passing.Name, passing.Enter, passing.Leave);
                break;
            case "slow":
                foreach (var service in simulator.Services)
                    service.AnswerDelay = SlowAnswer;
                break;
            case var name when FailureSearches.TryGetValue(name, out var search):
                simulator.Robot.Set(s => s with { FailureSearch = search });
                break;
            case "search-fails-by-itself":
                simulator.Robot.FailSearchesBySelf();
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
            // Larger than any disk the app's data folder is on, so that the room is asked for first.
            case "app-package-huge":
                simulator.Updates.OfferApp("99.0.0", FileContent.Generated(64L << 40));
                break;
            case "package-huge":
                simulator.OfferUpgrade(UpgradeFiles.Rk3588, "1.4.0", FileContent.Generated(64L << 40, seed: 1));
                break;
            // Time enough to change the package while it is sent, and see the robot refuse what was not announced.
            case "upload-slow":
                simulator.Upgrades.ChunkTime = TimeSpan.FromSeconds(1);
                break;
            case "log-archive-huge":
                // Larger than any disk, so that an export is refused before its first byte is stored.
                simulator.Logs.Archive = FileContent.Generated(1L << 40);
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

    private static Func<RobotState, RobotState> Source(NavOrJoy source) => s => s with { ControlMode = source };

    /// <summary>Over and over, for as long as the simulator runs.</summary>
    private static async Task ComeAndGo(
        RobotModel robot, string name, Func<RobotState, RobotState> enter, Func<RobotState, RobotState> leave)
    {
        while (true)
        {
            await Task.Delay(PassingEvery - PassingFor);
            robot.Set(enter);
            Console.WriteLine($"The robot reports {name}, drives enabled as they were");
            await Task.Delay(PassingFor);
            robot.Set(leave);
            Console.WriteLine($"The robot has ended {name} by itself");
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
            ["--AppFiles"] = null,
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
