/*
 * Drives the app's uplink screen against a simulated robot and compares what the screen shows with
 * the ConnectWifi requests the simulator received. Open sets the robot's uplink, goes to the
 * screen and waits for a status reply, so it comes before any press. Tests of typed networks go on
 * through Join, which fills and confirms the dialog, and Sent reads the latest request. Time moves
 * by Pass for a fixed span or by Until for a condition, and a check that nothing was sent comes
 * after a Pass that gives a request time to arrive.
 */
using Microsoft.Extensions.Logging;
using Pralix.Host;
using Pralix.Link;
using Pralix.Maintenance;
using Pralix.Simulator;
using Robot.Middleware.Snmp;

namespace Pralix.Tests.Maintenance;

public sealed class UplinkScreenTests
{
    private const string NothingToRejoin = "The robot has no network to join again. Choose one in Join Another Network.";

    /// <summary>
    /// Each band has its own password, so a mix-up shows in the request. Both contain "secret", as
    /// do the passwords typed in the dialog tests, so one search for that word finds a leak of any
    /// of them.
    /// </summary>
    private static readonly Uplink Both = new("Lab24", "secret-24", "Lab5", "secret-5", IsLinked: true);

    [Fact]
    public async Task The_switch_turns_the_uplink_off_and_on_again_with_the_remembered_network()
    {
        await using var app = await AppHarness.LinkedAsync();
        var view = await Open(app, Both);
        var uplink = view.two_point_four_G_Wifi_Btn;
        Assert.Equal((true, "Lab5", app.Robot.Name), (uplink.IsOn, view.wifiName.Text, view.robotName.Text));

        app.Press(uplink);
        // Turning off shows at the press, while the loading panel still stands. Turning on
        // differs: below, the switch stays off under the panel until the join has succeeded.
        Assert.Equal((false, true), (uplink.IsOn, view.loadingPanel.Shown));
        await app.Pass(1.5);
        Assert.Equal((false, false, "Lab24(无法访问外网)"), (uplink.IsOn, view.loadingPanel.Shown, view.wifiName.Text));

        app.Press(uplink);
        Assert.Equal((false, true), (uplink.IsOn, view.loadingPanel.Shown));
        await app.Until(() => uplink.IsOn);
        Assert.Equal((false, null), (view.loadingPanel.Shown, app.Toast));
        // With both bands remembered the 5 GHz one is rejoined, with the password that belongs to
        // it.
        Assert.Equal((WifiType.Wifi5G, "Lab5", "secret-5"), (Sent(app).WifiType, Sent(app).Ssid, Sent(app).Password));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_typed_network_is_joined_and_no_password_is_logged_or_shown(bool english)
    {
        // Trace is the most detailed level, so the search for passwords at the end covers the most
        // talkative log.
        await using var app = await AppHarness.LinkedAsync(new() { English = english, LogLevel = LogLevel.Trace });
        var view = await Open(app, Both);
        var dialog = view.wifiConnectObject;
        app.Look("uplink");
        app.Press(view.wifiInfoInputButton);
        app.Fill(dialog.wifiInpuName, "Workshop");
        app.Fill(dialog.wifiInputPassword, "secret-typed");
        app.Look("uplink-dialog");
        app.Press(dialog.confirmBtn);

        await app.Until(() => !view.two_point_four_G_Wifi_Btn.IsOn);
        // The way back must stay within reach while the loading panel is up, or a slow join would
        // hold the user on this screen.
        Assert.True(view.loadingPanel.Shown && app.Scene.CanReach(view.returnButton));
        app.Look("uplink-loading");
        await app.Until(() => view.wifiName.Text == "Workshop" && !view.loadingPanel.Shown);

        // Shows that the password did reach the robot; without this, its absence from the log
        // would prove little.
        Assert.Equal("secret-typed", Assert.Single(app.Simulator.Received.Requests<ConnectWifiRequest>("ConnectWifi")).Password);
        Assert.DoesNotContain(app.Log.Lines.Concat(app.ShownTexts), line => line.Contains("secret"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_join_dialog_is_filled_and_confirmed_by_the_keys_with_the_password_hidden(bool english)
    {
        await using var app = await AppHarness.LinkedAsync(new() { English = english });
        var view = await Open(app, Both);
        var (dialog, keyboard) = (view.wifiConnectObject, app.Scene.Keyboard);
        app.Press(view.wifiInfoInputButton);
        app.Press(dialog.wifiInpuName);
        // Confirm in the still empty name field ends the editing and leaves the dialog open.
        // Further down, Confirm in the password field of the filled dialog closes it and sends the
        // request.
        app.Edit(EditCommand.Confirm);
        Assert.True(dialog.Shown);
        Assert.Null(keyboard.Editing);

        app.Press(dialog.wifiInpuName);
        app.Type("Worksho");
        app.Edit(EditCommand.Next);
        Assert.Equal((dialog.wifiInputPassword, true), (keyboard.Editing, app.TextInput.IsMasked));
        // The tab must be dropped and not stored: "secret" and "-typed" make 12 characters, which
        // is the number of bullets looked for below.
        app.Type("secret\t-typed");
        app.Look("uplink-dialog-keys");
        Assert.Equal(("Worksho", "secret-typed"), (dialog.wifiInpuName.Text, dialog.wifiInputPassword.Text));
        Assert.Contains(new string('•', 12), TextRecorder.Of(app.Scene));
        Assert.DoesNotContain(TextRecorder.Of(app.Scene), line => line.Contains("secret"));

        app.Edit(EditCommand.Previous);
        Assert.Equal((dialog.wifiInpuName, false), (keyboard.Editing, app.TextInput.IsMasked));
        // Goes to the end of the text before typing, so that "p" completes "Worksho" to "Workshop"
        // wherever the return to the field left the cursor.
        app.Edit(EditCommand.End);
        app.Type("p");
        app.Edit(EditCommand.Next);
        Assert.Equal(dialog.wifiInputPassword, keyboard.Editing);
        app.Edit(EditCommand.Confirm);

        Assert.False(dialog.Shown);
        await app.Until(() => view.wifiName.Text == "Workshop");
        var sent = Assert.Single(app.Simulator.Received.Requests<ConnectWifiRequest>("ConnectWifi"));
        Assert.Equal(("Workshop", "secret-typed"), (sent.Ssid, sent.Password));
    }

    /// <summary>
    /// Limits count UTF-8 bytes, not characters: 11 Chinese characters make 33 bytes, one over the
    /// limit for a name, and 22 euro signs make 66, three over the limit for a password. A password
    /// of 64 bytes passes only as hex digits, so 63 times "a" and a "g" is refused, and 65 zeros
    /// are too long for either form. With name and password both empty, the name is what is
    /// complained of.
    /// </summary>
    public static TheoryData<bool, string, string, string> Refused => new()
    {
        { true, new string('n', 33), "password", "A network name takes at most 32 bytes (a Chinese character takes 3); this one takes 33." },
        { true, new string('n', 80), "password", "A network name takes at most 32 bytes (a Chinese character takes 3); this one takes 80." },
        { false, "机器人实验室的外部网络", "password", "名称最多32字节（每个汉字占3字节），现有33字节。" },
        { true, "", "password", "Enter the network's name." },
        { false, "", "", "请输入网络名称。" },
        { true, "Workshop", "x", TooShort(1) },
        { true, "Workshop", "1234567", TooShort(7) },
        { false, "Workshop", "密码", "密码至少8字节（每个汉字占3字节），开放网络不填密码；现有6字节。" },
        { true, "Workshop", new string('p', 64), TooLong(64) },
        { true, "Workshop", new string('€', 22), TooLong(66) },
        { true, "Workshop", new string('a', 63) + "g", TooLong(64) },
        { true, "Workshop", new string('0', 65), TooLong(65) },
        { false, "Workshop", new string('€', 22), "密码最多63字节（每个汉字占3字节），或为64位十六进制密钥；现有66字节。" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_network_that_a_router_cannot_join_is_refused_with_its_reason_and_nothing_is_sent(
        bool english, string name, string password, string reason)
    {
        await using var app = await AppHarness.LinkedAsync(new() { English = english });
        var view = await Open(app, Both with { IsLinked = false });
        var dialog = Join(app, view, name, password);

        Assert.Equal((true, reason), (dialog.Shown, dialog.refusal.Text));
        // The expected field is read from the reason: the reasons about a password contain that
        // word in either language, and those about a name do not.
        var refusedField = reason.Contains("密码") || reason.Contains("password") ? dialog.wifiInputPassword : dialog.wifiInpuName;
        Assert.True(refusedField.IsInvalid);
        // A refusal keeps what was typed, so that the user can correct it.
        Assert.Equal((name, password), (dialog.wifiInpuName.Text, dialog.wifiInputPassword.Text));
        app.Look("uplink-refused");
        await app.Pass(0.5);
        Assert.False(view.loadingPanel.Shown);
        Assert.Equal(0, app.Simulator.Received.Count("ConnectWifi"));

        // One keystroke in the refused field clears the reason and the mark, even though the text
        // is still unfit: "x" with an "a" typed is far from 8 bytes. The rules are applied on
        // confirming, not while typing.
        app.Press(refusedField);
        app.Type("a");
        Assert.Equal(("", false), (dialog.refusal.Text, refusedField.IsInvalid));
    }

    /// <summary>
    /// Values at the edge of what is allowed. Ten Chinese characters and "AB" make exactly 32
    /// bytes; three euro signs are 3 characters but 9 bytes, so a count of characters would wrongly
    /// refuse them; 21 euro signs make exactly 63. The last row is a key of 64 hex digits in mixed
    /// case, and "Cafe" is an open network with no password.
    /// </summary>
    public static TheoryData<string, string> Taken => new()
    {
        { "机器人实验室外部网络AB", "12345678" },
        { "W", "密码密码密码密码" },
        { "Workshop", "€€€" },
        { "Workshop", new string('p', 63) },
        { "Workshop", new string('€', 21) },
        { "Cafe", "" },
        { "Workshop", "0123456789abcdefABCDEF0123456789abcdefABCDEF0123456789abcdef0123" },
    };

    [Theory]
    [MemberData(nameof(Taken))]
    public async Task An_open_network_a_password_of_8_to_63_bytes_and_a_key_of_64_hex_digits_are_sent(string name, string password)
    {
        await using var app = await AppHarness.LinkedAsync();
        var view = await Open(app, Both with { IsLinked = false });
        var dialog = Join(app, view, name, password);

        // The dialog closes on confirming, before the robot has the request; the wait below is for
        // that.
        Assert.Equal((false, ""), (dialog.Shown, dialog.refusal.Text));
        await app.Until(() => app.Simulator.Received.Count("ConnectWifi") == 1);
        Assert.Equal((name, password), (Sent(app).Ssid, Sent(app).Password));
    }

    [Theory]
    [InlineData(true, NothingToRejoin)]
    [InlineData(false, "没有可重新加入的网络，请在“加入其他网络”中选择。")]
    public async Task Switching_the_uplink_on_without_a_network_says_why_and_sends_nothing(bool english, string reason)
    {
        await using var app = await AppHarness.LinkedAsync(new() { English = english });
        var view = await Open(app, new("", "", "", ""));
        app.Press(view.two_point_four_G_Wifi_Btn);
        Assert.Equal(reason, app.Toast);
        app.Look("uplink-nothing-to-rejoin");
        await app.Pass(0.5);
        Assert.Equal((false, false), (view.two_point_four_G_Wifi_Btn.IsOn, view.loadingPanel.Shown));
        Assert.Equal(0, app.Simulator.Received.Count("ConnectWifi"));
        // Two lines that say what to do next stand long enough to be read.
        await app.Pass(4.4);
        // By now 0.5 + 4.4 = 4.9 seconds have passed since the press.
        Assert.Equal(reason, app.Toast);
    }

    [Fact]
    public async Task A_failed_join_ends_after_20_seconds_with_an_error_that_stays()
    {
        await using var app = await AppHarness.LinkedAsync();
        // The fault is set before the press, so the join is asked for but the uplink does not come
        // up.
        app.Simulator.Robot.Set(s => s with { Faults = RobotFaults.Uplink });
        var view = await Open(app, Both with { IsLinked = false });
        app.Press(view.two_point_four_G_Wifi_Btn);
        await app.Pass(19);
        Assert.Equal((true, null), (view.loadingPanel.Shown, app.Toast));
        // Steps over the limit with room on both sides: at 19 seconds the screen still waits
        // without a toast, at 25 it has given up.
        await app.Pass(6);
        Assert.Equal((false, app.Text("wifi_connect_error_hint")), (view.loadingPanel.Shown, app.Toast));

        // The uplink now comes up on the robot's side, with no press in the app. The screen has to
        // follow the reported state, turning the switch on and taking the error away.
        app.Simulator.Robot.Set(s => s with { Uplink = Both });
        await app.Until(() => app.Toast is null && view.two_point_four_G_Wifi_Btn.IsOn);
    }

    [Fact]
    public async Task A_disconnect_that_fails_shows_the_uplink_on_again()
    {
        await using var app = await AppHarness.LinkedAsync();
        var view = await Open(app, Both);
        // Fails this one call and leaves the others working, so the app goes on hearing that the
        // uplink is up and has to put the switch back on.
        app.Simulator.MiddlewareService.Fail(rpcs: "DisconnectWifi");
        app.Press(view.two_point_four_G_Wifi_Btn);
        await app.Pass(21);
        Assert.Equal((true, false), (view.two_point_four_G_Wifi_Btn.IsOn, view.loadingPanel.Shown));
    }

    /// <summary>
    /// The first row has a password without a name on the 5 GHz side, so the 2.4 GHz network is
    /// joined and "stale-5" stays unused. In the second, Lab5 has no password and is sent with an
    /// empty one, not with that of Lab24. In the last there is no name at all, and null stands for
    /// no request.
    /// </summary>
    [Theory]
    [InlineData("Lab24", "secret-24", "", "stale-5", "secret-24")]
    [InlineData("Lab24", "secret-24", "Lab5", "", "")]
    [InlineData("Cafe", "", "", "", "")]
    [InlineData("", "", "", "", null)]
    public async Task A_name_is_sent_only_with_its_own_bands_password(
        string name24, string password24, string name5, string password5, string? sent)
    {
        await using var app = await AppHarness.LinkedAsync();
        var view = await Open(app, new(name24, password24, name5, password5));
        // Comparing two truth values checks both directions: the text for no network shows when
        // the name is empty and does not show otherwise.
        Assert.Equal(name24 == "", view.wifiName.Text == "无网络连接");
        app.Press(view.two_point_four_G_Wifi_Btn);
        await app.Pass(0.2);
        Assert.Equal(sent, app.Simulator.Received.Last<ConnectWifiRequest>("ConnectWifi")?.Password);
        Assert.Equal(sent is not null, view.loadingPanel.Shown);
        Assert.Equal(sent is null, app.Toast == NothingToRejoin);
    }

    [Theory]
    [InlineData("127.0.11.5", "127.0.11.1")]
    [InlineData("127.0.10.5", "127.0.10.1")]
    [InlineData("127.0.110.5", "127.0.10.1")]
    [InlineData("", "127.0.10.1")]
    public async Task A_connect_names_the_router_of_the_motion_hosts_subnet(string motionHost, string router)
    {
        await using var app = await AppHarness.LinkedAsync(new()
        {
            // The built-in motion host lies in the alternative subnet, yet an empty setting does not fall back to it.
            Settings = settings => settings with
            {
                RouterHost = "127.0.10.1",
                AlternativeRouterHost = "127.0.11.1",
                DefaultMotionHost = "127.0.11.7",
            },
        });
        app.App.Context.Utils.UpdateConfigValue(NetIPManager.fileName, NetIPManager.MotionHost, motionHost);
        // Makes sure that the app sees the host just written, and that an empty one comes back
        // empty instead of as the built-in default.
        Assert.Equal(motionHost, app.App.Context.Addresses.GetMotionHost());
        var view = await Open(app, Both with { IsLinked = false });
        app.Press(view.two_point_four_G_Wifi_Btn);
        await app.Pass(0.2);
        Assert.Equal(router, Sent(app).IpAddress);
    }

    private static string TooShort(int bytes) =>
        $"A password takes at least 8 bytes, or none for an open network; this one takes {bytes}.";

    private static string TooLong(int bytes) =>
        $"A password takes at most 63 bytes, or is a key of 64 hex digits; this one takes {bytes}.";

    /// <summary>
    /// Returns right after the press without waiting, so the caller can look at the dialog's state
    /// before any answer has come.
    /// </summary>
    private static UplinkView.JoinDialog Join(AppHarness app, UplinkView view, string name, string password)
    {
        var dialog = view.wifiConnectObject;
        app.Press(view.wifiInfoInputButton);
        app.Fill(dialog.wifiInpuName, name);
        app.Fill(dialog.wifiInputPassword, password);
        app.Press(dialog.confirmBtn);
        return dialog;
    }

    /// <summary>
    /// Needs a ConnectWifi request to have arrived; before that there is none to return, and the
    /// caller's use of the result fails.
    /// </summary>
    private static ConnectWifiRequest Sent(AppHarness app) => app.Simulator.Received.Last<ConnectWifiRequest>("ConnectWifi")!;

    private static async Task<UplinkView> Open(AppHarness app, Uplink uplink)
    {
        app.Simulator.Robot.Set(s => s with { Uplink = uplink });
        app.Press(app.OpenLab().wifiSettingButton);
        await app.Until(() => app.Link.WifiStatusResponseReply is not null);
        // Runs one frame after the reply, so that the view has had a turn to take it in before the
        // test reads it.
        app.Frame();
        return app.App.Uplink.View;
    }
}
