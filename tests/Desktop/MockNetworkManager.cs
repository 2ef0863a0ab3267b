/*
 * Gives tests a NetworkManager that they can shape, without touching the machine's own. Start
 * launches a private D-Bus daemon and the mock, then fills the mock through a Python script.
 * Further scripts go through Python, with a shared prelude that connects to the bus and offers
 * helpers. Child processes find the bus through an environment variable that Launch sets. Stop
 * ends the processes, after which Start may be called again.
 */
using System.Diagnostics;

namespace Pralix.Tests.Desktop;

/// <summary>python3-dbusmock's NetworkManager on a bus of its own, with one wired and one Wi-Fi device.</summary>
internal sealed class MockNetworkManager : IDisposable
{
    /// <summary>
    /// The loop at its end waits until the mock owns its name on the bus, so a script may run right
    /// after the launch. The blank last line ends the prelude with a line break, which puts the
    /// script that is appended on a line of its own.
    /// </summary>
    private const string Prelude = """
        import dbus, time
        NM, MOCK, ROOT = 'org.freedesktop.NetworkManager', 'org.freedesktop.DBus.Mock', '/org/freedesktop/NetworkManager'
        WIFI = ROOT + '/Devices/wifi'
        bus = dbus.SystemBus()
        def at(path, interface=MOCK): return dbus.Interface(bus.get_object(NM, path), interface)
        def put(path, interface, name, value): at(path, dbus.PROPERTIES_IFACE).Set(interface, name, value, signature='ssv')
        def profiles():
            paths = at(ROOT + '/Settings', NM + '.Settings').ListConnections()
            return [at(path, NM + '.Settings.Connection').GetSettings() for path in paths]
        while not bus.name_has_owner(NM): time.sleep(0.02)
        mock = at('/org/freedesktop')

        """;

    private readonly TempFolder folder = new();
    private readonly List<Process> running = [];

    public string Address => $"unix:path={folder["bus"]}";

    /// <summary>Starts the bus and NetworkManager, joined to the first of the networks in range.</summary>
    public async Task Start(params string[] networks)
    {
        // A killed daemon can leave its socket file behind, which would keep a new one from using
        // the address.
        File.Delete(folder["bus"]);
        running.Add(Launch("dbus-daemon", "--session", "--nofork", "--print-address", $"--address={Address}"));
        // The daemon prints its address once it listens, so this wait keeps the mock from
        // connecting too early. Index 0 is the bus because Stop empties the list.
        await running[0].StandardOutput.ReadLineAsync().WaitAsync(Wait.Limit);
        running.Add(Launch(
            "/usr/bin/python3", "-m", "dbusmock", "--system", "--template", "networkmanager", "--logfile", "/dev/null"));
        // The names go into Python quotes as they are, so they must hold no apostrophe or
        // backslash. With none given, the join still yields one nameless network, so the first
        // entry exists.
        await Python($$"""
            mock.AddEthernetDevice('wired', 'eth0', 100)
            mock.AddWiFiDevice('wifi', 'wlan0', 30)
            names = ['{{string.Join("', '", networks)}}']
            points = [mock.AddAccessPoint(WIFI, f'ap{i}', name, '00:23:F8:7E:12:BA', 2, 2425, 5400, 80, 0x100)
                      for i, name in enumerate(names)]
            own = mock.AddWiFiConnection(WIFI, 'own', names[0], 'wpa-psk')
            address = dbus.Array([dbus.Dictionary({'address': '10.0.0.5'}, 'sv')], 'a{sv}')
            mock.AddObject(ROOT + '/IP4Config/1', NM + '.IP4Config', {'AddressData': address}, dbus.Array([], '(ssss)'))
            at(WIFI).AddProperty(NM + '.Device', 'Ip4Config', dbus.ObjectPath(ROOT + '/IP4Config/1'))
            mock.AddActiveConnection([WIFI], own, points[0], 'first', 2)
            """);
    }

    /// <summary>Runs a script against the mock and gives the lines that it printed.</summary>
    public async Task<string[]> Python(string script)
    {
        using var python = Launch("/usr/bin/python3", "-c", Prelude + script);
        // Both streams are read while the script runs. If one were left until the end, a full pipe
        // could block the script and the wait with it.
        var (output, errors) = (python.StandardOutput.ReadToEndAsync(), python.StandardError.ReadToEndAsync());
        await python.WaitForExitAsync().WaitAsync(Wait.Limit);
        // What Python wrote to its error stream becomes the message of the failed assertion.
        Assert.True(python.ExitCode == 0, await errors);
        return (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public void Stop()
    {
        foreach (var process in running)
        {
            process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
        // Emptying the list makes a second Stop harmless, such as the one in Dispose.
        running.Clear();
    }

    public void Dispose()
    {
        Stop();
        folder.Dispose();
    }

    /// <summary>
    /// The private address replaces the system bus for the child alone. UTF-8 is forced so that
    /// network names survive whatever the locale is.
    /// </summary>
    private Process Launch(string program, params string[] arguments) => Process.Start(new ProcessStartInfo(program, arguments)
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        Environment = { ["DBUS_SYSTEM_BUS_ADDRESS"] = Address, ["PYTHONUTF8"] = "1" },
    })!;
}
