/*
 * Loads the settings and hands the app to WindowedApp, whose frame loop runs until the window or a
 * signal ends it; failures that Startup can explain become one line and exit code 1.
 */
using Pralix.Host;

namespace Pralix.App;

internal static class Program
{
    private static async Task<int> Main(string[] arguments)
    {
        try
        {
            var settings = SettingsLoader.Load(AppContext.BaseDirectory, arguments);
            using var console = new ConsoleLog(settings.LogLevel);
            using var ending = new Ending(TimeProvider.System);
            await WindowedApp.Run(settings, TimeProvider.System, console.Log, (app, window) =>
            {
                window.Run(app.Scene, ending.Token);
                // Starts the watchdog on the ending even when no signal did; after a signal it
                // changes nothing.
                ending.Begin();
            });
            return 0;
        }
        catch (Exception e) when (Startup.Explain(e) is { } line)
        {
            Console.Error.WriteLine(line);
            return 1;
        }
    }
}
