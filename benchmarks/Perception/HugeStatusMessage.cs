namespace Pralix.Benchmarks;

/// <summary>One status message of 50 MB on the status socket, in the running app linked to the robot.</summary>
internal sealed class HugeStatusMessage : Measurements
{
    private const long Size = 50L << 20;
    private const double Allowance = 20;
    private const string Title = "Status socket: one message of 50 MB";

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var robot = await RobotProcess.StartAsync();
        await using var running = await RunningApp.LinkedAsync(robot.Address);
        var client = running.App.Main.webSocketClient!;
        await robot.SayVisionOnline();
        await running.Until(() => client.IsVisionOnline);
        await Task.Delay(TimeSpan.FromSeconds(2));
        var drops = 0;
        await running.Until(() =>
        {
            client.OnConnectionLost += () => drops++;
            return true;
        });

        var before = await Usage.MeasureAsync();
        await robot.SendHugeStatus(Size);
        // The service says "offline" after the huge message, so the app has read past it once it shows that.
        await running.Until(() => client.ReceiveInfo.result == "offline");
        var after = await Usage.MeasureAsync();
        var open = false;
        await running.Until(() =>
        {
            open = client.IsConnected && drops == 0;
            return true;
        });

        yield return before.GrowthTo(after, $"{Title}: resident memory growth", u => u.ResidentMegabytes, Allowance, "MB");
        yield return before.GrowthTo(after, $"{Title}: managed memory growth", u => u.LiveMegabytes, Allowance, "MB");
        yield return new($"{Title}: socket afterwards", open ? "open" : $"dropped {drops} times", "open", "", open);
    }
}
