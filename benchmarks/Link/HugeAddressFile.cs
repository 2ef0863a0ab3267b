namespace Pralix.Benchmarks;

/// <summary>A start whose netip.txt is one line of 50 MB, against a start without that file, in one process.</summary>
internal sealed class HugeAddressFile : Measurements
{
    private const int Size = 50 << 20;
    private const string Title = "netip.txt of one 50 MB line";

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var robot = await RobotProcess.StartAsync();
        var (usual, _) = await Start(robot.Address, prepare: null);
        var (huge, told) = await Start(robot.Address, WriteHugeLine);

        yield return Figure.AtMost(
            $"{Title}: peak resident memory of the start, beyond a start without it", huge - usual, 64, "MB",
            $"{Figure.Text(usual, "MB")} without it");
        yield return new($"{Title}: outcome", told ? "linked to the default and told" : "not told", "told", "", told);
    }

    /// <summary>Written in small pieces, so that the measuring process holds none of it.</summary>
    private static void WriteHugeLine(string folder)
    {
        using var file = File.Create(Path.Combine(folder, "netip.txt"));
        file.Write("MotionHost: "u8);
        var digits = new byte[1 << 16];
        Array.Fill(digits, (byte)'9');
        for (var written = 13L; written < Size; written += digits.Length)
            file.Write(digits, 0, (int)Math.Min(digits.Length, Size - written));
        file.Write("\n"u8);
    }

    /// <returns>The highest resident memory from the start until 2 s after the link, and whether the file was told.</returns>
    private static async Task<(double PeakMegabytes, bool Told)> Start(string robot, Action<string>? prepare)
    {
        using var sampling = new CancellationTokenSource();
        var peak = Environment.WorkingSet;
        var sampler = Task.Run(async () =>
        {
            while (!sampling.IsCancellationRequested)
            {
                peak = Math.Max(peak, Environment.WorkingSet);
                await Task.Delay(5, CancellationToken.None);
            }
        }, CancellationToken.None);

        var told = false;
        await using (var running = await RunningApp.LinkedAsync(robot, prepare))
        {
            await Task.Delay(TimeSpan.FromSeconds(2));
            await running.Until(() =>
            {
                told = running.App.Main.View.driving.netIpNotice.IsActive && running.App.Link!.RobotAddress == robot;
                return true;
            });
        }
        await sampling.CancelAsync();
        await sampler;
        return (peak / 1e6, told);
    }
}
