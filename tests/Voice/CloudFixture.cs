/*
 * Gives each cloud test its own simulator, with settings loaded from files that the simulator
 * writes, a trace-level log and a clock that moves when told to. The log is searched for secrets
 * after the simulator has stopped, so lines written during the test's last steps count too.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Pralix.Host;
using Pralix.Simulator;

namespace Pralix.Tests.Voice;

/// <summary>The simulator's outside services. Every test also checks that no key reached the log, even at trace level.</summary>
public abstract class CloudFixture : IAsyncLifetime
{
    protected TestLog Log { get; } = new(LogLevel.Trace);

    protected FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 12, 18, 2, 42, 36, TimeSpan.Zero));

    protected RobotSimulator Simulator { get; private set; } = null!;

    protected AppSettings Settings { get; set; } = new();

    public async Task InitializeAsync()
    {
        Simulator = await RobotSimulator.StartAsync(new(Loopback.NextAddress()));
        using var folder = new TempFolder();
        Simulator.WriteAppFiles(folder.Path);
        Settings = SettingsLoader.Load(folder.Path, ["--DataFolder", folder.Path], "PRALIX_NONE_");
    }

    public async Task DisposeAsync()
    {
        await Simulator.DisposeAsync();
        // The last entry is a query parameter of the signed speech address, so it catches a logged
        // address whose signature is encoded.
        string[] secrets = [Simulator.Chat.Key, Simulator.Speech.ApiKey, Simulator.Speech.ApiSecret, "authorization="];
        Assert.DoesNotContain(secrets, Log.Has);
        Log.Dispose();
    }
}
