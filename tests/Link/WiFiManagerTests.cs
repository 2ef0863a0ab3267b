/*
 * Checks what WiFiManager answers from the state of a fake device, which the tests set before they
 * call. The same question is put several times in a row, since the answer must stay while the
 * settings page and the log line must not repeat.
 */
using Pralix.Host;
using Pralix.Link;

namespace Pralix.Tests.Link;

public sealed class WiFiManagerTests : IDisposable
{
    private readonly TestLog log = new();
    /// <summary>
    /// The name arrives in quotes and holds two more; the expected "Pralix NV" shows that the inner
    /// ones go too.
    /// </summary>
    private readonly FakeWifi device = new("\"Pralix \"NV\"\"");
    private readonly WiFiManager wifi;

    public WiFiManagerTests() => wifi = new WiFiManager(device, new AppSettings(), log.Log);

    public void Dispose() => log.Dispose();

    /// <summary>
    /// A network name from the settings wins over the radio: with the radio off, "cable MX" is
    /// still a success and opens no page.
    /// </summary>
    [Theory]
    [InlineData(WifiRadio.On, "", ScanResaultType.Success, "Pralix NV", 0)]
    [InlineData(WifiRadio.Off, "", ScanResaultType.WiFi_is_not_enabled, null, 1)]
    [InlineData(WifiRadio.Unavailable, "", ScanResaultType.WiFi_manager_is_not_available, null, 0)]
    [InlineData(WifiRadio.Off, "cable MX", ScanResaultType.Success, "cable MX", 0)]
    public void Frame_after_frame_gives_the_same_answer(
        WifiRadio radio, string setting, ScanResaultType result, string? name, int pages)
    {
        device.State = device.State with { Radio = radio };
        var manager = new WiFiManager(device, new AppSettings { NetworkName = setting }, log.Log);

        for (var frame = 0; frame < 3; frame++)
            Assert.Equal((result, name), (manager.GetCurrentConnection(out var ssid), ssid));
        Assert.Equal(pages, device.SettingsOpened);
        Assert.True(log.Lines.Count() <= 1);
    }

    [Fact]
    public void The_settings_open_again_when_wifi_goes_off_again()
    {
        // Only a change to off opens the page, so the On between the two Offs is what makes the
        // count 2.
        foreach (var radio in new[] { WifiRadio.Off, WifiRadio.On, WifiRadio.Off })
        {
            device.State = new WifiState(radio);
            wifi.GetCurrentConnection(out _);
        }
        Assert.Equal(2, device.SettingsOpened);
    }

    [Fact]
    public void A_filter_keeps_each_matching_name_once_in_scan_order()
    {
        device.State = device.State with { NetworksInRange = ["NV-2", "office", "NV-1", "NV-2"] };

        Assert.Equal(ScanResaultType.Success, wifi.TryGetWifiWithFilter("NV", out var names));
        Assert.Equal(["NV-2", "NV-1"], names);
        Assert.Equal(ScanResaultType.Network_with_filter_not_found, wifi.TryGetWifiWithFilter("MX", out _));
        device.SwitchOff();
        // Tuple items are evaluated left to right, so names is read after the call has replaced
        // the earlier list with null.
        Assert.Equal((ScanResaultType.WiFi_is_not_enabled, null), (wifi.TryGetWifiWithFilter("NV", out names), names));
    }
}
