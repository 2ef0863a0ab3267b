using System.Diagnostics;

namespace Pralix.Tests.Support;

/// <summary>An X server of its own with a window manager, worked through xdotool.</summary>
public sealed class VirtualDesktop : IAsyncDisposable
{
    /// <summary>For anything that another process has to do; only a failure waits this long.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private readonly Stack<Process> servers = [];

    private VirtualDesktop() { }

    /// <summary>The value for DISPLAY.</summary>
    public string Display { get; private set; } = "";

    /// <param name="size">The usual one has room for a window of 1920 x 1200 pixels.</param>
    public static async Task<VirtualDesktop> StartAsync(string size = "2560x1440")
    {
        var desktop = new VirtualDesktop();
        try
        {
            desktop.Display = ":" + await desktop.Serve(
                "Xvfb", "-displayfd", "1", "-screen", "0", $"{size}x24", "-nolisten", "tcp", "-noreset");
            await desktop.Serve("openbox", "--sm-disable", "--startup", "echo ready");
            return desktop;
        }
        catch
        {
            await desktop.DisposeAsync();
            throw;
        }
    }

    /// <summary>Runs xdotool's commands, given as on its command line, and returns what it prints.</summary>
    public async Task<string> Xdotool(string commands)
    {
        using var xdotool = Start("xdotool", commands.Split(' '));
        try
        {
            var output = await xdotool.StandardOutput.ReadToEndAsync().WaitAsync(Limit);
            await xdotool.WaitForExitAsync();
            return xdotool.ExitCode == 0
                ? output.Trim()
                : throw new IOException($"xdotool {commands}: {await xdotool.StandardError.ReadToEndAsync()}");
        }
        finally
        {
            xdotool.Kill();
        }
    }

    /// <summary>Holds the window manager up for as long as the action takes, as a busy machine does.</summary>
    public async Task WithWindowManagerStalled(Func<Task> action)
    {
        await Signal(servers.Peek(), "STOP");
        try
        {
            await action();
        }
        finally
        {
            await Signal(servers.Peek(), "CONT");
        }
    }

    public async ValueTask DisposeAsync()
    {
        while (servers.TryPop(out var server))
        {
            // A killed X server would leave its socket behind.
            await Signal(server, "TERM");
            await server.WaitForExitAsync().WaitAsync(Limit);
            server.Dispose();
        }
    }

    public static async Task Signal(Process process, string name)
    {
        if (process.HasExited)
            return;
        using var kill = Process.Start("sh", ["-c", $"kill -{name} {process.Id}"]);
        await kill.WaitForExitAsync();
    }

    /// <summary>Starts a program that prints a line once it is ready.</summary>
    private async Task<string> Serve(string program, params string[] arguments)
    {
        var server = Start(program, arguments);
        servers.Push(server);
        var errors = server.StandardError.ReadToEndAsync();
        return await server.StandardOutput.ReadLineAsync().WaitAsync(Limit)
            ?? throw new IOException($"{program} ended: {await errors}");
    }

    private Process Start(string program, string[] arguments) => Process.Start(new ProcessStartInfo(program, arguments)
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        Environment = { ["DISPLAY"] = Display },
    })!;
}
