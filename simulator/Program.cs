using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Pralix.Host;

namespace Pralix.Simulator;

internal static class Program
{
    private const string DefaultAddress = "127.80.53.1";
    private const string Usage =
        "Usage: Pralix.Simulator [--Address 127.x.y.z] [--DataFolder FOLDER] [--AppDataFolder FOLDER] [--RobotName NAME]";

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
            Console.WriteLine($"Simulator ready: {simulator.Robot.State.Name} on {simulator.Address}");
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

    private static Dictionary<string, string?> Parse(string[] arguments)
    {
        var given = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase)
        {
            ["--Address"] = null,
            ["--DataFolder"] = null,
            ["--AppDataFolder"] = null,
            ["--RobotName"] = null,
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
