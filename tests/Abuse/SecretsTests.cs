/*
 * Checks that secrets stay out of the log and off the screen. One recognisable mark is planted as
 * the camera login and as Wi-Fi passwords, and the test then walks through the dialogs, the voice
 * control and a failing request that handle such data. Texts are gathered along the way, and after
 * the app has quit they are searched together with the log lines and the log file.
 */
using Microsoft.Extensions.Logging;
using Pralix.Link;
using Pralix.Simulator;
using Pralix.Tests.Maintenance;
using Pralix.Tests.Voice;
using Robot.Middleware.Snmp;

namespace Pralix.Tests.Abuse;

public class SecretsTests
{
    /// <summary>Long enough to pass for a Wi-Fi password.</summary>
    private const string Mark = "s3cr3t-k3y";

    [Fact]
    public async Task No_password_or_key_is_logged_or_drawn()
    {
        await using var app = await AppHarness.LinkedAsync(new()
        {
            Debug = true,
            LogLevel = LogLevel.Trace,
            Settings = settings => settings with { CameraLogin = new($"admin:{Mark}/@{Mark}") },
        });
        var (simulator, drawn) = (app.Simulator, new HashSet<string>());
        // Texts vanish when a dialog closes or changes, so this has to run while the screen in
        // question is open. The set keeps what earlier looks found.
        void Look() => drawn.UnionWith(TextRecorder.Of(app.Scene));

        var lab = app.OpenLab();
        app.Press(lab.setIpButton);
        var addresses = app.App.Addresses.View;
        app.Fill(addresses.hikRtspHost, $"rtsp://admin:{Mark}@{simulator.Address}:554/ch1");
        app.Fill(addresses.hikPass, $"admin:{Mark}");
        Look();
        app.Press(addresses.returnButton);

        simulator.Robot.Set(s => s with { Uplink = new Uplink("Yard", Mark, "Hall", Mark, IsLinked: true) });
        app.Press(lab.wifiSettingButton);
        var uplink = app.App.Uplink.View;
        // "Hall" comes from the robot's state set above, so seeing it means that the state with
        // the marks has reached the dialog.
        await app.Until(() => uplink.wifiName.Text == "Hall");
        app.Press(uplink.wifiInfoInputButton);
        app.Fill(uplink.wifiConnectObject.wifiInpuName, "Office");
        app.Fill(uplink.wifiConnectObject.wifiInputPassword, Mark);
        Look();
        app.Press(uplink.wifiConnectObject.confirmBtn);
        await app.Until(() => uplink.wifiName.Text == "Office");
        Look();
        app.Press(uplink.returnButton);

        // A sentence goes through the speech and the chat service, and another finds them gone.
        app.Press(lab.turnToVoiceControlButton);
        app.Microphone.Hear(Sound.Sentence());
        await app.Until(() => simulator.Chat.Requests.Any());
        await app.UntilWithoutClock(() => !app.App.Voice.IsBusy);
        await simulator.Outside.StopAsync();
        app.Log.Expect("Request failed");
        app.Microphone.Hear(Sound.Sentence());
        // A recognised text is handed in directly, so the chat request is made although the speech
        // service is gone too.
        app.App.Voice.callbackASRResult("hello");
        await app.UntilWithoutClock(() => app.Log.Has("Request failed") && !app.App.Voice.IsBusy);
        Look();
        app.Press(app.App.Voice.View.urgencyButton);
        // Quitting comes before the log file is read, so lines written during the shutdown are
        // searched as well.
        await app.QuitAsync();

        // These two checks show that the mark really went to the robot and into the video
        // addresses. Without them the search below could pass because the secret was never used.
        Assert.Equal(Mark, simulator.Received.Last<ConnectWifiRequest>("ConnectWifi")?.Password);
        Assert.All(app.Media.Players, player => Assert.Contains(Mark, player.Url));
        // The last entry is part of a query string, so a logged address that carries a signature
        // is caught whatever the signature is.
        string[] secrets = [Mark, simulator.Chat.Key, simulator.Speech.ApiKey, simulator.Speech.ApiSecret, "authorization="];
        string[] seen = [.. app.Log.Lines, .. File.ReadLines(app.Data[LoggerUtils.AppLogFile]), .. drawn];
        Assert.Empty(seen.Where(line => secrets.Any(line.Contains)).Distinct());
    }
}
