using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pralix.Host;

namespace Pralix.Tests.Support;

/// <summary>The built executable in a process of its own, worked with a real mouse and keyboard. Disposing kills it.</summary>
public sealed class AppProcess : IAsyncDisposable
{
    private readonly VirtualDesktop? desktop;
    private readonly List<string> lines = [];
    private string? window;

    /// <param name="desktop">Null for a machine without a display.</param>
    /// <param name="dataFolder">With a display, it must hold a simulator's files: the shipped addresses are real.</param>
    public AppProcess(VirtualDesktop? desktop, string dataFolder, params string[] arguments)
        : this(desktop, dataFolder, variables: [], arguments) { }

    /// <param name="variables">For its environment, each as NAME=value.</param>
    public AppProcess(VirtualDesktop? desktop, string dataFolder, string[] variables, string[] arguments)
    {
        if (desktop is not null && !File.Exists(Path.Combine(dataFolder, "settings.json")))
            throw new ArgumentException("The folder does not point the app at a simulator.", nameof(dataFolder));
        this.desktop = desktop;

        // A test run that a shell started in the background would hand down its deafness to Ctrl-C.
        var start = new ProcessStartInfo("env",
        [
            "--default-signal=INT", .. variables, "dotnet", Executable, "--LogLevel", "Debug",
            "--DataFolder", dataFolder, "--DownloadFolder", Path.Combine(dataFolder, "Download"), .. arguments,
        ]);
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        var inherited = start.Environment.Keys.Where(name => name.Split('_')[0] is "PRALIX" or "SDL" or "WAYLAND" or "XDG");
        foreach (var name in inherited.ToList())
            start.Environment.Remove(name);
        (start.Environment["DISPLAY"], start.Environment["LC_ALL"]) = (desktop?.Display, "C");

        Process = Process.Start(start)!;
        Process.OutputDataReceived += Keep;
        Process.ErrorDataReceived += Keep;
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    public Process Process { get; }

    /// <summary>The size that the app was told to lay itself out for.</summary>
    public ScreenSize Screen { get; init; } = new(1920, 1080);

    /// <summary>What it has printed so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
                return [.. lines];
        }
    }

    public IEnumerable<string> Errors => Lines.Where(line => line.Split(' ') is [_, "error" or "fatal", ..]);

    private static string Executable
    {
        get
        {
            var own = new DirectoryInfo(AppContext.BaseDirectory);
            return Path.Combine(own.Parent!.Parent!.FullName, "Pralix.App", own.Name, "pralix.dll");
        }
    }

    public Task FirstFrame() => Printed("The first frame is shown.");

    /// <summary>Until the robot has answered, and the driving panel shows.</summary>
    public Task Linked() => Printed("Linked to the robot");

    public Task Printed(string text) => Until(() => Lines.Any(line => line.Contains(text)));

    /// <summary>Until the stop button has turned to that label so many times; the watch runs from when that was seen.</summary>
    public async Task<Stopwatch> StopReads(string label, int times)
    {
        await Until(() => Lines.Count(line => line.EndsWith($"urgencyButton: {label}")) >= times);
        return Stopwatch.StartNew();
    }

    /// <summary>Fails with the app's output when it ends first, or takes too long.</summary>
    public async Task Until(Func<bool> condition)
    {
        for (var waited = Stopwatch.StartNew(); !condition(); await Task.Delay(2))
        {
            if (Process.HasExited || waited.Elapsed > VirtualDesktop.Limit)
                throw new TimeoutException($"Gave up waiting. The app printed:\n{string.Join('\n', Lines.TakeLast(40))}");
        }
    }

    /// <summary>Runs xdotool's commands with the app's window in place of each "WINDOW".</summary>
    public async Task<string> Xdotool(string commands)
    {
        window ??= await desktop!.Xdotool($"search --sync --onlyvisible --pid {Process.Id}");
        return await desktop!.Xdotool(commands.Replace("WINDOW", window));
    }

    /// <summary>Puts the mouse on a point given in layout units, whatever the window's size.</summary>
    public async Task MoveTo(Vector2 point)
    {
        var geometry = (await Xdotool("getwindowgeometry WINDOW")).Split(' ')[^1].Split('x');
        var (width, height) = (float.Parse(geometry[0]), float.Parse(geometry[1]));
        var shown = new Rect(0, 0, width, height).Fit(new(Screen.Width, Screen.Height));
        var pixel = shown.At(point / new Vector2(Screen.Width, Screen.Height));
        await Xdotool($"mousemove --window WINDOW {(int)pixel.X} {(int)(height - pixel.Y)}");
    }

    /// <summary>A click of the left button. Without the pause in it a click can arrive twice.</summary>
    private const string Press = "mousedown 1 sleep 0.01 mouseup 1";

    public async Task Click(Vector2 point)
    {
        await MoveTo(point);
        await Xdotool(Press);
    }

    /// <summary>
    /// Both clicks in one command, as a person's double click comes: the pause between them waits for no process to
    /// start. Returns how long the command took, from before the first press to after the second release.
    /// </summary>
    public async Task<TimeSpan> DoubleClick(Vector2 point, TimeSpan pause)
    {
        await MoveTo(point);
        var sending = Stopwatch.StartNew();
        await Xdotool($"{Press} sleep {pause.TotalSeconds.ToString(CultureInfo.InvariantCulture)} {Press}");
        return sending.Elapsed;
    }

    public Task Signal(string name) => VirtualDesktop.Signal(Process, name);

    /// <summary>Waits for the end, and for all of the output.</summary>
    public async Task<int> ExitCode()
    {
        await Process.WaitForExitAsync().WaitAsync(VirtualDesktop.Limit);
        return Process.ExitCode;
    }

    public async ValueTask DisposeAsync()
    {
        Process.Kill();
        await ExitCode();
        Process.Dispose();
    }

    private void Keep(object sender, DataReceivedEventArgs line)
    {
        if (line.Data is null)
            return;
        lock (lines)
            lines.Add(line.Data);
    }
}
