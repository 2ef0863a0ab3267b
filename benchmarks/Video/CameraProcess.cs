using System.Diagnostics;
using Pralix.Simulator;

namespace Pralix.Benchmarks;

/// <summary>
/// The simulator's cameras in a process of their own, on a robot that walks in a circle. Each frame carries a
/// <see cref="TimeStamp"/> from just before it was encoded.
/// </summary>
internal sealed class CameraProcess(Process process, string address, string rtspUrl, TempFolder appFolder) : IAsyncDisposable
{
    public const string Option = "--cameras";

    public string RtspUrl => rtspUrl;

    /// <summary>A data folder that points an app at this robot.</summary>
    public string AppFolder => appFolder.Path;

    public string SignallingUrl => $"https://{address}:{SignallingServer.Port}";

    public static async Task<CameraProcess> StartAsync()
    {
        var (address, appFolder) = (Loopback.NextAddress(), new TempFolder());
        var process = OwnProcess.Start(cores: null, Option, address, appFolder.Path);
        var rtspUrl = await process.StandardOutput.ReadLineAsync() ?? throw new IOException("No cameras.");
        return new(process, address, rtspUrl, appFolder);
    }

    /// <summary>The other process's side; it ends with its input.</summary>
    public static async Task Serve(string address, string appFolder)
    {
        await using var simulator = await RobotSimulator.StartAsync(new(address) { Cameras = true });
        simulator.Cameras.Colour.Overlay = simulator.Cameras.FirstPerson.Overlay = frame =>
        {
            simulator.Robot.Set(state => state.Walking() with { Pose = OnCircle(simulator.Robot.Uptime.TotalSeconds / 10) });
            TimeStamp.Write(frame);
        };
        simulator.WriteAppFiles(appFolder);
        Console.WriteLine(simulator.Cameras.Rtsp.Url(1));
        await Console.In.ReadToEndAsync();

        static Pose OnCircle(double angle) => new(8 * Math.Sin(angle), -8 * Math.Cos(angle), angle, 0.4);
    }

    public async ValueTask DisposeAsync()
    {
        process.StandardInput.Close();
        await process.WaitForExitAsync();
        process.Dispose();
        appFolder.Dispose();
    }
}
