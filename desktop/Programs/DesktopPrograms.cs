using System.ComponentModel;
using System.Diagnostics;
using Pralix.Host;

namespace Pralix.Desktop;

/// <summary>Starts other programs of the desktop, never through a shell. They may outlive the app.</summary>
/// <param name="searchPath">Stands in for the PATH.</param>
public sealed class DesktopPrograms(Log log, string? searchPath = null)
{
    private readonly string[] folders =
        [.. (searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Where(Path.IsPathRooted)];

    /// <summary>The full path of a program given by name or path; null when it is not installed.</summary>
    public string? Find(string program) =>
        (program.Contains('/') ? [Path.GetFullPath(program)] : folders.Select(folder => Path.Combine(folder, program)))
        .FirstOrDefault(File.Exists);

    /// <returns>A task that ends with the program, or null when that could not be started. Either failure is logged.</returns>
    public Task? Start(string program, params string[] arguments)
    {
        try
        {
            var path = Find(program) ?? throw new Win32Exception("there is no such program.");
            return Watch(program, Process.Start(path, arguments));
        }
        catch (Win32Exception e)
        {
            log.Warning($"{program} could not be started: {e.Message}");
            return null;
        }
    }

    private async Task Watch(string program, Process process)
    {
        using (process)
        {
            await process.WaitForExitAsync().ConfigureAwait(false);
            if (process.ExitCode != 0)
                log.Warning($"{program} ended with code {process.ExitCode}.");
        }
    }
}
