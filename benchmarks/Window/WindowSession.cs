using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging.Abstractions;
using Pralix.App;
using Pralix.Desktop;
using Pralix.Host;

namespace Pralix.Benchmarks;

/// <summary>The whole app in a real window of this process, without a GPU, worked by a script on its UI thread.</summary>
internal sealed class WindowSession(OperatorApp app, DesktopWindow window)
{
    public OperatorApp App => app;

    public DesktopWindow Window => window;

    /// <param name="dataFolder">Must hold a simulator's files: the shipped addresses are real ones.</param>
    public static async Task<T> RunAsync<T>(string dataFolder, Func<WindowSession, Task<T>> script)
    {
        if (!File.Exists(Path.Combine(dataFolder, "settings.json")))
            throw new ArgumentException("The folder does not point the app at a simulator.", nameof(dataFolder));
        await using var desktop = await VirtualDesktop.StartAsync();
        SetNativeVariable("DISPLAY", desktop.Display);
        SetNativeVariable("SDL_VIDEO_DRIVER", "x11");
        SetNativeVariable("SDL_RENDER_DRIVER", "software");
        string[] arguments = ["--DataFolder", dataFolder, "--DownloadFolder", dataFolder];
        var settings = SettingsLoader.Load(dataFolder, arguments, "PRALIX_NONE_");

        Task<T> result = null!;
        await await Task.Factory.StartNew(
            () => WindowedApp.Run(settings, TimeProvider.System, new(NullLogger.Instance), (app, window) =>
            {
                app.Scene.Ui.Run(() => result = Play(new(app, window)));
                window.Run(app.Scene, CancellationToken.None);
            }).AsTask(),
            TaskCreationOptions.LongRunning);
        return await result;

        async Task<T> Play(WindowSession session)
        {
            try
            {
                await session.Until(() => session.App.Link?.IsLinked == true && session.App.Main.mainPanel.Shown);
                return await script(session);
            }
            finally
            {
                session.Window.exitApp();
            }
        }
    }

    public Task Pass(double seconds) => app.Scene.Clock.Delay(TimeSpan.FromSeconds(seconds));

    public async Task Until(Func<bool> condition)
    {
        for (var waited = Stopwatch.StartNew(); !condition(); await app.Scene.Clock.NextFrame())
        {
            if (waited.Elapsed > VirtualDesktop.Limit)
                throw new TimeoutException("Gave up waiting for the app.");
        }
    }

    /// <summary>Calls back after each frame for as long as the work takes.</summary>
    public async Task During(Func<Task> work, Action frameEnded)
    {
        window.FrameEnded += frameEnded;
        await work();
        window.FrameEnded -= frameEnded;
    }

    public void Press(Node control)
    {
        app.Scene.Pointers.Down(Pointers.Mouse, control.Bounds.Center);
        app.Scene.Pointers.Up(Pointers.Mouse, control.Bounds.Center);
    }

    /// <summary>From now on a finger circles on the stick, so that every frame has to be painted anew.</summary>
    public void KeepMoving(Node stick)
    {
        const long finger = 1;
        app.Scene.Pointers.Down(finger, stick.Bounds.Center);
        window.FrameEnded += () =>
        {
            var (sin, cos) = MathF.SinCos((float)app.Scene.Clock.Now.TotalSeconds * 4);
            app.Scene.Pointers.Move(finger, stick.Bounds.Center + 70 * new Vector2(cos, sin));
        };
    }

    /// <summary>SDL does not see what .NET sets.</summary>
    private static void SetNativeVariable(string name, string value) => _ = setenv(name, value, overwrite: 1);

    [DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);
}
