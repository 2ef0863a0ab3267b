using System.Diagnostics;
using Pralix.Simulator;

namespace Pralix.Benchmarks;

/// <summary>
/// From starting the built app to its first frame, and from SIGTERM to its end, in a real window without a GPU.
/// </summary>
internal sealed class FirstFrame : Measurements
{
    private const int Rounds = 5;

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var desktop = await VirtualDesktop.StartAsync();
        await using var simulator = await RobotSimulator.StartAsync(new(Loopback.NextAddress()));
        List<double> starts = [], ends = [];
        for (var round = 0; round < Rounds; round++)
        {
            using var data = new TempFolder();
            simulator.WriteAppFiles(data.Path);

            var watch = Stopwatch.StartNew();
            await using var app = new AppProcess(desktop, data.Path);
            await app.FirstFrame();
            starts.Add(watch.Elapsed.TotalSeconds);

            await app.Linked();
            // The video players are running by then.
            await Task.Delay(TimeSpan.FromSeconds(1));
            watch.Restart();
            await app.Signal("TERM");
            await app.ExitCode();
            ends.Add(watch.Elapsed.TotalSeconds);
        }
        yield return Figure.AtMost($"Window: first frame, slowest of {Rounds}", starts.Max(), 1.5, "s");
        yield return Figure.AtMost($"Window: end on SIGTERM, slowest of {Rounds}", ends.Max(), 2, "s");
    }
}
