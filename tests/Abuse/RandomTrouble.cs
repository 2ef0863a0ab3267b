/*
 * Disturbs a running app by changing the simulator, the Wi-Fi or the video under it, one random
 * step per call. Happen draws an action by weight, runs it and hands back the line that describes
 * it. A silenced service is the one trouble that is remembered: it goes into a set, and the app's
 * clock runs freely until EndSilences undoes both. Recover, itself one of the weighted actions,
 * starts with EndSilences and then brings services, servers, updates and Wi-Fi back.
 */
using Grpc.Core;
using Pralix.Simulator;
using Rcentry;

namespace Pralix.Tests.Abuse;

/// <summary>Makes the robot, its services and the Wi-Fi misbehave. Each event returns a line that says what it was.</summary>
internal sealed class RandomTrouble(AppHarness app, Random random)
{
    private static readonly string[] Networks = ["Pralix_NV_01", "Pralix_MX_02", "Pralix_NV_Plus_03", "Office", ""];
    private static readonly string[] RobotErrors =
        ["Joint 3 is hot.", "The driver's position is beyond the limit.", "The Error index value beyond the max limit."];

    /// <summary>
    /// A service that falls silent, then fails or restarts, stays in here, and the clock stays
    /// free, until EndSilences runs.
    /// </summary>
    private readonly HashSet<ServiceControl> silent = [];

    private RobotSimulator Simulator => app.Simulator;

    private ISimulatedServer[] OtherServers => [Simulator.Outside, Simulator.Status, Simulator.Navigation];

    /// <summary>
    /// The draw yields a delegate, and the closing call runs just that one. The weights add up to
    /// 18, so the robot changes in 7 of 18 steps and everything recovers in 4 of 18.
    /// </summary>
    public Task<string> Happen() => random.Weighted<Func<Task<string>>>(
        (4, UpsetService),
        (1, UpsetOtherServer),
        (1, () => Task.FromResult(ChangeNetwork())),
        (1, () => Task.FromResult(ChangeVideo())),
        (7, () => Task.FromResult(ChangeRobot())),
        (4, Recover))();

    /// <summary>From here on every call ends by itself, so the clock can wait for them again.</summary>
    public void EndSilences()
    {
        foreach (var service in silent)
            service.Recover();
        silent.Clear();
        app.ClockRunsFreely = false;
    }

    /// <summary>
    /// The robot's state is not set here, so an emergency or a fault outlasts a recovery until
    /// ChangeRobot alters it.
    /// </summary>
    public async Task<string> Recover()
    {
        EndSilences();
        foreach (var service in Simulator.Services)
        {
            // EndSilences covered the silent ones; this also reaches services that were told to
            // fail, before those that were stopped are started.
            service.Recover();
            await service.StartAsync();
        }
        foreach (var server in OtherServers)
            await server.StartAsync();
        Simulator.Updates.Trouble = UpdateTrouble.None;
        app.Wifi.Join(Networks[0]);
        return "everything recovers";
    }

    private async Task<string> UpsetService()
    {
        var (index, how) = (random.Next(Simulator.Services.Count), random.Pick("fails", "falls silent", "stops", "restarts"));
        var service = Simulator.Services[index];
        switch (how)
        {
            case "fails":
                // The range is 1 to 16, which is each gRPC status except OK, whose value is 0.
                service.Fail((StatusCode)random.Next(1, 17));
                break;
            case "falls silent":
                service.FallSilent();
                silent.Add(service);
                // A call to a silent service may never end, so a clock that waited for open calls
                // would stand still.
                app.ClockRunsFreely = true;
                break;
            default:
                await (how == "stops" ? service.StopAsync() : service.RestartAsync());
                break;
        }
        return $"service {index} {how}";
    }

    private async Task<string> UpsetOtherServer()
    {
        if (random.OneIn(3))
        {
            // The value of the assignment is the new trouble itself, so the returned line
            // describes what was just set.
            return $"{Simulator.Updates.Trouble = random.Pick<UpdateTrouble>(
                new() { Silent = true }, new() { CutAfter = 10 }, new() { StallAfter = 10 }, new() { ErrorPage = 200 })}";
        }
        var server = random.Pick(OtherServers);
        await server.StopAsync();
        return $"{server} stops";
    }

    private string ChangeNetwork()
    {
        if (random.OneIn(5))
            app.Wifi.SwitchOff();
        else
            app.Wifi.Join(random.Pick(Networks));
        return $"{app.Wifi.State}";
    }

    private string ChangeVideo()
    {
        var online = Simulator.Status.VisionOnline = !random.OneIn(3);
        // Players are drawn one by one, so some can have an empty cache while others hold 40.
        app.Media.Players.ForEach(player => player.VideoCachedDuration = random.OneIn(3) ? 0 : 40);
        return $"the cameras change, first-person {online}";
    }

    private string ChangeRobot()
    {
        // Each change is a function of the state at that moment, so troubles pile up over several
        // steps. The weights add up to 12, and walking, with 6, clears the emergency and the
        // latest error half of the time.
        var (what, change) = random.Weighted<(string, Func<RobotState, RobotState>)>(
            (6, ("is walking", s => s.Walking() with { Emergency = false, ControlMode = NavOrJoy.JoyControl, LatestError = "" })),
            (1, ("is off", s => s with { Drives = DriverEnableState.Disabled, SelfTestCode = random.Next(2) })),
            (1, ("has an error", s => s with { LatestError = random.Pick(RobotErrors) })),
            (1, ("has faults", s => s with { Faults = (RobotFaults)(random.Next(256) & random.Next(256)) })),
            (1, ("meets obstacles", s => s with { Guard = true, Obstacles = (Sides)random.Next(16) })),
            (1, ("has another charge", s => s with { Battery = random.Pick(3, 15, 100) })),
            (1, ("is stopped by someone else", s => s with { Emergency = true })));
        Simulator.Robot.Set(change);
        return $"the robot {what}";
    }
}
