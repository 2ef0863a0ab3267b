using System.Diagnostics;

namespace Pralix.Benchmarks;

internal static class OwnProcess
{
    /// <summary>Starts this program again, with its input and output as pipes.</summary>
    /// <param name="cores">Null for all cores, also when this process is held to fewer.</param>
    public static Process Start(int? cores, params string[] arguments)
    {
        using var self = Process.GetCurrentProcess();
        var allowed = OperatingSystem.IsLinux() ? self.ProcessorAffinity : -1L;
        var mask = cores is { } count
            ? Enumerable.Range(0, 64).Select(core => 1L << core).Where(bit => (allowed & bit) != 0).TakeLast(count).Sum()
            : -1L;
        var program = typeof(Program).Assembly.Location;
        return Process.Start(new ProcessStartInfo("taskset", [$"{mask:x}", "dotnet", program, .. arguments])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        })!;
    }
}
