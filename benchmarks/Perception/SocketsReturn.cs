using System.Diagnostics;
using Pralix.Link;

namespace Pralix.Benchmarks;

/// <summary>How soon the app's status and navigation sockets open after a part of the robot was away, in real time.</summary>
internal sealed class SocketsReturn : Measurements
{
    private const string Title = "Status and navigation sockets: return after";
    private static readonly TimeSpan Away = TimeSpan.FromSeconds(10);

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var robot = await RobotProcess.StartAsync();
        await using var running = await RunningApp.LinkedAsync(robot.Address);
        await running.Until(() => BothOpen(running));

        var perception = await Return(running, robot, wholeRobot: false);
        yield return Figure.AtMost($"{Title} the perception computer was away 10 s", perception, 20, "s", "from its return");
        var whole = await Return(running, robot, wholeRobot: true);
        yield return Figure.AtMost($"{Title} the whole robot was away 10 s", whole, 3, "s", "from the first answered poll");
    }

    /// <returns>The seconds from the return, or from the first answered poll after the whole robot's, to both open.</returns>
    private static async Task<double> Return(RunningApp running, RobotProcess robot, bool wholeRobot)
    {
        var gone = Stopwatch.GetTimestamp();
        await robot.GoAway(wholeRobot);
        await running.Until(() => !running.App.Main.webSocketClient!.IsConnected
            && !running.App.Main.webSocketProtoClient!.LNWebSocketState
            && (!wholeRobot || running.App.Link!.MotionHostStatus != messageStatus.success));
        if (Away - Stopwatch.GetElapsedTime(gone) is { Ticks: > 0 } rest)
            await Task.Delay(rest);

        var returned = await robot.ReturnAsync(wholeRobot);
        if (wholeRobot)
        {
            // Counts from the frame in which the app first holds an answered poll.
            await running.Until(() =>
            {
                returned = Stopwatch.GetTimestamp();
                return running.App.Link!.MotionHostStatus == messageStatus.success;
            });
        }
        await running.Until(() => BothOpen(running));
        return Stopwatch.GetElapsedTime(returned).TotalSeconds;
    }

    private static bool BothOpen(RunningApp running) =>
        running.App.Main.webSocketClient!.IsConnected && running.App.Main.webSocketProtoClient!.LNWebSocketState;
}
