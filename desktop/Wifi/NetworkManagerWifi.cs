/*
 * Keeps a current picture of the Wi-Fi and carries out requests to join, leave or suggest
 * networks. A background loop reads the adapter about once a second and publishes the result in a
 * volatile field, which State returns without waiting. The requests run through Attempt, which
 * turns the expected failures into a logged false. Those that add profiles go through Replace,
 * which undoes a half-done change. Loop and requests share one bus, and disposal cancels the token
 * that both look at.
 */
using Microsoft.Extensions.Logging;
using Pralix.Host;
using Tmds.DBus.Protocol;

namespace Pralix.Desktop;

/// <summary>The computer's Wi-Fi through NetworkManager, read in the background from construction until it is disposed.</summary>
public sealed class NetworkManagerWifi : IWifiDevice, IDisposable
{
    // From NetworkManager's NMActiveConnectionState.
    private const uint Activating = 1, Activated = 2;

    private const string NoAdapter = "NetworkManager manages no Wi-Fi adapter";

    private static readonly TimeSpan ReadPeriod = TimeSpan.FromSeconds(1), JoinLimit = TimeSpan.FromSeconds(60);

    private readonly NetworkManagerBus bus;
    private readonly WifiProfiles profiles;
    private readonly WifiSettingsPage settingsPage;
    private readonly Log log;
    private readonly LogLevel problemLevel;
    private readonly TimeProvider time;
    private readonly CancellationTokenSource closing = new();
    /// <summary>
    /// Written by the reading loop and read by callers on other threads. Each reading replaces the
    /// whole object, so a caller gets one complete state, old or new.
    /// </summary>
    private volatile WifiState state = WifiState.Unavailable;
    /// <summary>
    /// Needs no lock: only Publish uses it, and only the reading loop calls Publish, one reading at
    /// a time.
    /// </summary>
    private string? lastProblem;

    /// <param name="busAddress">Stands in for the system bus.</param>
    public NetworkManagerWifi(
        AppSettings settings, WifiSettingsPage settingsPage, Log log, TimeProvider time, string? busAddress = null)
    {
        (this.settingsPage, this.log, this.time) = (settingsPage, log, time);
        // Whoever names the network in the settings does not need Wi-Fi.
        problemLevel = settings.NetworkName == "" ? LogLevel.Warning : LogLevel.Debug;
        // The bus and the profiles must be in place before the reading loop starts below, as it
        // uses the bus at once on another thread.
        bus = new NetworkManagerBus(busAddress ?? DBusAddress.System!, time);
        profiles = new WifiProfiles(bus);
        Task.Run(KeepReading).Forget(log);
    }

    public WifiState State => state;

    public bool OpenSettings() => settingsPage.Open();

    public Task<bool> DisconnectAsync() => Attempt("leave the network", async () =>
    {
        // Without an adapter or an active connection there is nothing to leave, and the request
        // counts as a success.
        if (await WifiAdapter.Read(bus) is { ActiveConnection: not NetworkManagerBus.None and var active })
            await bus.Deactivate(active);
    });

    public Task<bool> JoinAsync(WifiNetwork network) => Attempt($"join {network.Ssid}", async () =>
    {
        var adapter = await WifiAdapter.Read(bus) ?? throw new IOException(NoAdapter);
        // The search has to come before the adding. The new profile gets the same name as the
        // earlier ones, so a later search would find it too and Replace would delete it.
        await Replace(await profiles.FindJoined(network.Ssid), async added =>
        {
            // Listed before it is activated, so that Replace can delete it when the connection
            // does not come up.
            added.Add(await profiles.AddForJoining(network));
            await WaitUntilUp(await bus.Activate(added[0], adapter.Path));
        });
    });

    public Task<bool> AddSuggestionsAsync(IReadOnlyList<WifiNetwork> networks) => Attempt("suggest a network", async () =>
        await Replace(await profiles.FindSuggestions(networks.Select(network => network.Ssid)), async added =>
        {
            // Each profile is listed as soon as it exists. If the third of three fails, the first
            // two are taken away again and the earlier suggestions stay.
            foreach (var network in networks)
                added.Add(await profiles.AddSuggestion(network));
        }));

    public Task<bool> RemoveSuggestionsAsync(string ssid) =>
        Attempt($"take back the suggestion of {ssid}", async () => await profiles.Delete(await profiles.FindSuggestions([ssid])));

    public void Dispose()
    {
        // Cancelled before the bus goes, so that calls broken off by its disposal are taken for
        // the closing and not logged as failures.
        closing.Cancel();
        bus.Dispose();
    }

    private async Task KeepReading()
    {
        // The first reading comes at once and the timer paces the others. A slow reading delays
        // the next, so two never overlap.
        using var timer = new PeriodicTimer(ReadPeriod, time);
        do
        {
            try
            {
                var adapter = await WifiAdapter.Read(bus);
                Publish(adapter?.State ?? WifiState.Unavailable, adapter is null ? NoAdapter : null);
            }
            catch (Exception e)
            {
                if (closing.IsCancellationRequested)
                    return;
                log.Trace($"Reading the Wi-Fi state failed: {e.Message}");
                Publish(WifiState.Unavailable, "NetworkManager does not answer");
            }
        }
        while (await timer.WaitForNextTickAsync(closing.Token));
    }

    private void Publish(WifiState read, string? problem)
    {
        // Logs only a change. An adapter missing for a minute gives one message, not sixty, and
        // its return gives one more. As lastProblem starts as null, a first reading that works
        // logs nothing.
        if (problem != lastProblem)
        {
            if (problem is null)
                log.Info("The Wi-Fi state can be read again.");
            else
                log.Write(problemLevel, $"{problem}, so the Wi-Fi name is unknown. The NetworkName setting can stand in for it.");
        }
        lastProblem = problem;
        state = read;
    }

    /// <summary>The earlier profiles go only once the new ones have worked, so a wrong password loses nothing.</summary>
    private async Task Replace(List<string> earlier, Func<List<string>, Task> add)
    {
        List<string> added = [];
        try
        {
            await add(added);
        }
        catch
        {
            await profiles.Delete(added);
            throw;
        }
        await profiles.Delete(earlier);
    }

    private async Task WaitUntilUp(string active)
    {
        var start = time.GetTimestamp();
        // State 0 or 1 means wait on, 2 is success, and anything above ends the wait. An active
        // connection that has vanished reads as empty, which ends the loop and counts as a failure
        // too.
        while ((await bus.Read(active, "Connection.Active")).TryGetValue("State", out var reached))
        {
            if (reached.GetUInt32() == Activated)
                return;
            if (reached.GetUInt32() > Activating || time.GetElapsedTime(start) > JoinLimit)
                break;
            await Task.Delay(ReadPeriod, time, closing.Token);
        }
        throw new IOException("the connection did not come up");
    }

    /// <summary>
    /// Runs on the thread pool, so the caller is not held up. While closing, any exception gives a
    /// silent false, and that filter must stay first or closing would log warnings. Exceptions of
    /// other kinds than those listed below are not caught and fail the returned task.
    /// </summary>
    private Task<bool> Attempt(string what, Func<Task> operation) => Task.Run(async () =>
    {
        try
        {
            await operation();
            return true;
        }
        catch (Exception) when (closing.IsCancellationRequested)
        {
            return false;
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or TimeoutException)
        {
            // The text of a refusal may quote the password; its name cannot.
            log.Warning($"Could not {what}: {(e as DBusErrorReplyException)?.ErrorName ?? e.Message}");
            return false;
        }
    });
}
