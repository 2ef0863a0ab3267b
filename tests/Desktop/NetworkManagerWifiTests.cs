/*
 * Runs the Wi-Fi device, and the manager built on it, against a mock NetworkManager that listens
 * at its own address. A test starts the mock with network names, alters it with Python snippets,
 * and then polls with Wait.Until, because the device learns of changes some time later. The device
 * exists before the mock is started, so a test can also begin with nothing answering. One log
 * serves the whole fixture and is searched for the password once a test is over.
 */
using System.Net;
using Pralix.Desktop;
using Pralix.Host;
using Pralix.Link;

namespace Pralix.Tests.Desktop;

public sealed class NetworkManagerWifiTests : IDisposable
{
    private const string Password = "s3cret pass";

    private readonly TestLog log = new();
    private readonly MockNetworkManager network = new();
    private readonly NetworkManagerWifi device;
    private readonly WiFiManager wifi;

    public NetworkManagerWifiTests()
    {
        var page = new WifiSettingsPage(new DesktopPrograms(log.Log, searchPath: ""), log.Log);
        device = new NetworkManagerWifi(new AppSettings(), page, log.Log, new ShortWaits(), network.Address);
        wifi = new WiFiManager(device, new AppSettings(), log.Log);
    }

    /// <summary>
    /// Result and name are compared together, because the name tells cases apart: it is empty when
    /// the radio is on without a network, and null when the radio is off or NetworkManager is
    /// missing.
    /// </summary>
    private (ScanResaultType, string?) Connection => (wifi.GetCurrentConnection(out var ssid), ssid);

    public void Dispose()
    {
        device.Dispose();
        network.Dispose();
        // Comes after the device and the mock are disposed, so that lines written while they shut
        // down are searched too, and before the log itself goes.
        Assert.False(log.Has(Password));
        log.Dispose();
    }

    [Fact]
    public async Task Name_address_scan_and_radio_follow_NetworkManager()
    {
        await network.Start("机器人 NV", "office");
        await Wait.Until(() => Connection == (ScanResaultType.Success, "机器人 NV"));
        Assert.Equal(IPAddress.Parse("10.0.0.5"), device.State.Address);
        Assert.Equal(["机器人 NV", "office"], device.State.NetworksInRange);

        // Moves the active access point from ap0 to ap1, which carries the second name given to
        // Start. The name must follow this property although no new connection was made.
        await network.Python("""
            at(WIFI).AddProperty(NM + '.Device.Wireless', 'ActiveAccessPoint', dbus.ObjectPath(ROOT + '/AccessPoint/ap1'))
            """);
        await Wait.Until(() => Connection == (ScanResaultType.Success, "office"));

        await network.Python("mock.RemoveObject(ROOT + '/AccessPoint/ap0')");
        await Wait.Until(() => device.State.NetworksInRange is ["office"]);

        Assert.True(await device.DisconnectAsync());
        await Wait.Until(() => Connection == (ScanResaultType.Success, ""));

        await network.Python("put(ROOT, NM, 'WirelessEnabled', False)");
        await Wait.Until(() => Connection == (ScanResaultType.WiFi_is_not_enabled, null));
    }

    [Fact]
    public async Task A_missing_NetworkManager_is_one_line_and_is_found_when_it_comes_back()
    {
        await Wait.Until(() => log.Has("NetworkManager does not answer"));
        Assert.Equal((ScanResaultType.WiFi_manager_is_not_available, null), Connection);
        Assert.Equal(ConnectType.Failure, await wifi.ConnectToWiFi("NV", Password));

        await network.Start("NV");
        await Wait.Until(() => Connection == (ScanResaultType.Success, "NV"));
        // Counted only after the service was found again, so the tries that failed in between must
        // have added no second line.
        Assert.Single(log.Lines, line => line.Contains("does not answer"));

        network.Stop();
        await Wait.Until(() => device.State.Radio == WifiRadio.Unavailable);
        // A different name than before, so that a state left over from the first run cannot
        // satisfy the wait below.
        await network.Start("MX");
        await Wait.Until(() => Connection == (ScanResaultType.Success, "MX"));
    }

    [Fact]
    public async Task Suggestions_replace_each_other_and_leave_the_users_own_profile()
    {
        await network.Start("NV");

        Assert.Equal(ConnectType.Success, await wifi.AddSuggestionWiFi("NV", "an old password"));
        Assert.Equal(ConnectType.Success, await wifi.AddSuggestionWiFi("NV", Password));
        // One suggestion leaves three profiles: one without security that does not connect by
        // itself, and one each for wpa-psk and sae that do. The old password is in none of them,
        // so the second call replaced the first one's profiles.
        Assert.Equal(["NV 0 - -", $"NV 1 wpa-psk {Password}", $"NV 1 sae {Password}"], await AppProfiles());

        // The mock disconnected every device when the older suggestions went.
        await Wait.Until(() => device.State.Ssid == "");
        // RemoveSuggestionCurrentWifi goes by the network in use, so the device has to be back on
        // NV before it is called.
        await network.Python("mock.SetDeviceActive(WIFI, ROOT + '/ActiveConnection/first')");
        await Wait.Until(() => device.State.Ssid == "NV");
        await wifi.RemoveSuggestionCurrentWifi();
        Assert.Equal(["NV"], await network.Python("for p in profiles(): print(p['connection']['id'])"));
    }

    [Fact]
    public async Task A_join_succeeds_only_when_the_network_comes_up()
    {
        await network.Start("office", "NV");
        Assert.True(await device.JoinAsync(wifi.CreateWifiConfig("NV", Password)));
        Assert.Equal([$"NV 0 wpa-psk {Password}"], await AppProfiles());

        // Three ways to fail: the call raises an error, the new connection goes to state 4 at
        // once, or the returned path leads to no object. The error text carries the password, so
        // Dispose also proves that it is not logged as received.
        string[] outcomes =
        [
            $"raise dbus.exceptions.DBusException('bad key {Password}', name='org.freedesktop.NetworkManager.Invalid')",
            "ret = self.activate_connection(self, *args);"
                + "objects[ret].props[self.interface + '.Connection.Active']['State'] = dbus.UInt32(4)",
            "ret = '/gone'",
        ];
        foreach (var outcome in outcomes)
        {
            await network.Python($"at(ROOT).AddMethod(NM, 'ActivateConnection', 'ooo', 'o', \"{outcome}\")");
            Assert.False(await device.JoinAsync(wifi.CreateWifiConfig("NV", "a wrong password")));
            // The profile of the earlier successful join is still there with its password, and the
            // failed attempt has left none of its own.
            Assert.Equal([$"NV 0 wpa-psk {Password}"], await AppProfiles());
        }
        Assert.Equal(2, log.Lines.Count(line => line.Contains("did not come up")));
    }

    /// <summary>
    /// Skips the first profile, which is the user's own, and prints name, autoconnect as 0 or 1,
    /// key management and password, with "-" for what is absent.
    /// </summary>
    private Task<string[]> AppProfiles() => network.Python("""
        for p in profiles()[1:]:
            security = p.get('802-11-wireless-security', {})
            print(bytes(p['802-11-wireless']['ssid']).decode(), int(p['connection']['autoconnect']),
                  security.get('key-mgmt', '-'), security.get('psk', '-'))
        """);

    /// <summary>Periods pass quickly, and no limit runs out however busy the machine is.</summary>
    private sealed class ShortWaits : TimeProvider
    {
        /// <summary>
        /// A repeating timer runs twenty times faster, so a period of 10 s becomes 500 ms. A timer
        /// that fires once has a period of zero or the negative infinite value; it is taken for a
        /// time limit and gets Wait.Limit instead of its own due time.
        /// </summary>
        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
            period > TimeSpan.Zero
                ? base.CreateTimer(callback, state, dueTime / 20, period / 20)
                : base.CreateTimer(callback, state, Wait.Limit, period);
    }
}
