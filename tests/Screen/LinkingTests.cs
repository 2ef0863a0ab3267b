/*
 * Runs the app against a simulated robot to check how it links, loses the link and links again. A
 * test gets its harness either from StartAsync, after which the test itself ends or fails the
 * splash, or from LinkedAsync, after which the link already stands. It then changes the Wi-Fi, the
 * simulator or the system, lets time pass with Until or Pass, and reads the views, the link and
 * the requests that the simulator counted. No state is shared between tests, since each disposes
 * of its own harness.
 */
using Pralix.Host;
using Pralix.Link;
using Pralix.Screen;
using static Pralix.Screen.MainScene;

namespace Pralix.Tests.Screen;

public sealed class LinkingTests
{
    /// <summary>
    /// The rows fix the order in which names are matched: NV_Plus_MX holds both marks and MX wins,
    /// and Pralix_NV_Plus_02 also holds NV but must not end as plain NV. Office names no model, yet
    /// a debug build links there and takes NV_Plus.
    /// </summary>
    [Theory]
    [InlineData("Pralix_MX_07", false, PralixType.MX)]
    [InlineData("NV_Plus_MX", false, PralixType.MX)]
    [InlineData("Pralix_NV_Plus_02", false, PralixType.NV_Plus)]
    [InlineData("Pralix_NV_01", false, PralixType.NV)]
    [InlineData("Office", true, PralixType.NV_Plus)]
    public async Task The_network_name_tells_the_model(string network, bool debug, PralixType model)
    {
        await using var app = await AppHarness.LinkedAsync(new() { Network = network, Debug = debug });

        Assert.Equal(model, app.Main.CurrentPralixType);
        Assert.True(app.Main.mainPanel.Shown);
        Assert.False(app.View.toastLinkBreaked.Shown);
        // The name and version are waited for rather than asserted, because they may come in after
        // the main panel shows.
        await app.Until(() => app.Link.RobotName == app.Robot.Name && app.Link.RobotSystemBVersion != "");
    }

    /// <summary>
    /// Wi-Fi that is off and Wi-Fi on a foreign network must lead to the same hint. The name
    /// nv_office holds the model's letters in lower case and still must not count as the robot's.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public async Task Off_the_robots_network_a_hint_waits_and_nothing_is_sent(bool wifiOn, bool english)
    {
        await using var app = await AppHarness.StartAsync(new() { Network = "nv_office", English = english });
        if (!wifiOn)
            app.Wifi.SwitchOff();
        // A splash that cannot be played must lead on to the hint just as one that ends would.
        app.Media.FailSplash("no decoder");
        await app.Pass(1);
        app.Look("wifi");

        // Taken before the press, so that the check is on the one opening that the press adds and
        // not on a total.
        var opened = app.Wifi.SettingsOpened;
        app.Press(app.View.wifi.confirmLinkWiFiButton);
        Assert.Equal(opened + 1, app.Wifi.SettingsOpened);
        Assert.Empty(app.Simulator.Received.All);

        // Nothing is pressed after this: joining the robot's network has to be enough to start the
        // link.
        app.Wifi.Join("Pralix_MX_07");
        await app.Until(() => app.App.Link?.IsLinked == true && app.Main.mainPanel.Shown);
    }

    [Theory]
    [InlineData(true, "system's own settings")]
    [InlineData(false, "系统自带的设置")]
    public async Task Where_there_are_no_wifi_settings_the_hints_confirm_tells_how_to_join_instead(bool english, string way)
    {
        await using var app = await AppHarness.StartAsync(new() { Network = "office", English = english });
        app.Wifi.HasSettings = false;
        app.Media.FailSplash("no decoder");
        await app.Pass(1);

        app.Press(app.View.wifi.confirmLinkWiFiButton);
        // The request still reaches the system when there are no settings to open, so the count is
        // 1 and the toast comes on top of it.
        Assert.Equal(1, app.Wifi.SettingsOpened);
        Assert.Contains(way, app.Toast);
        Assert.Contains("--NetworkName", app.Toast);
        Assert.True(app.View.wifi.LinkWiFiToast.IsActive);
        app.Look("wifi-no-settings");

        // The first toast has to run out before the second press, or the null check at the end
        // would see the old text.
        app.Wifi.HasSettings = true;
        await app.Until(() => app.Toast is null);
        app.Press(app.View.wifi.confirmLinkWiFiButton);
        Assert.Null(app.Toast);
    }

    [Fact]
    public async Task A_lost_link_shows_over_every_screen_and_a_menu_cannot_hide_its_return()
    {
        await using var app = await AppHarness.LinkedAsync();
        app.Simulator.StateService.Fail();
        await app.Until(() => app.View.toastLinkBreaked.Shown);
        Assert.False(app.Link.IsLinked);
        app.Look("link-lost");

        app.Press(app.View.driving.operaInfoButton);
        Assert.True(app.View.toastLinkBreaked.IsActive);
        app.Simulator.StateService.Recover();
        // Moves the clock by frame times without calling app.Frame, so the link can recover before
        // the screen gets a frame of its own. AltToMainPanel then runs in between, and the one
        // frame after it must still take the notice away.
        await Wait.Until(
            () => app.Link.MotionHostStatus == messageStatus.success, () => app.Clock.Advance(AppHarness.FrameTime));
        app.Main.AltToMainPanel();
        app.Frame();

        Assert.True(app.Link.IsLinked);
        Assert.False(app.View.toastLinkBreaked.Shown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Leaving_the_network_returns_to_the_wifi_panel_unless_it_is_a_debug_build(bool debug)
    {
        await using var app = await AppHarness.LinkedAsync(new() { Debug = debug });
        var first = app.Link;
        app.Wifi.SwitchOff();
        app.Simulator.StateService.Fail();
        await app.Until(() => !app.Link.IsLinked);
        await app.Pass(0.5);

        // Compares three panels at once. A debug build gives (true, true, false): the main panel
        // stays, with the lost link shown over it. Otherwise it is (false, false, true), just the
        // Wi-Fi panel.
        Assert.Equal(
            (debug, debug, !debug), (app.Main.mainPanel.Shown, app.View.toastLinkBreaked.Shown, app.Main.WiFiPanel.Shown));

        app.Wifi.Join("Pralix_NV_01");
        app.Simulator.StateService.Recover();
        await app.Until(() => app.Link.IsLinked && app.Main.mainPanel.Shown);
        // The link object survives the outage, so code that holds a reference to it keeps working
        // after the return.
        Assert.Same(first, app.Link);
    }

    [Fact]
    public async Task A_failing_link_step_goes_back_to_the_wifi_panel_and_tries_again_later()
    {
        await using var app = await AppHarness.StartAsync();
        app.Log.Expect("Linking failed");
        // Linking uses the vibrator, so an exception from it stands for an unexpected failure in
        // the middle of the link steps.
        app.System.VibrateFailure = new InvalidOperationException("The vibrator is gone");
        app.Media.EndSplash();
        await app.Pass(2);
        Assert.True(app.Main.WiFiPanel.Shown);
        Assert.Equal("Could not link to the robot: something unexpected went wrong, which the log names.", app.Toast);
        // One line within 2 s shows that the retry waits a while and does not run on every frame.
        // The exception's text goes to the log, while the toast stays general.
        Assert.Single(app.Log.Lines, line => line.Contains("Linking failed: The vibrator is gone"));

        app.System.VibrateFailure = null;
        await app.Until(() => app.App.Link?.IsLinked == true);
    }

    [Theory]
    [InlineData("MotionHost")]
    [InlineData("HikHost")]
    public async Task Each_host_that_is_not_set_falls_back_to_its_own_default(string unset)
    {
        // An address that differs from the simulator's, so that a fallback to this default can be
        // told from a configured host.
        const string perceptionDefault = "127.0.0.77";
        await using var app = await AppHarness.LinkedAsync(new()
        {
            Settings = settings => settings with { DefaultPerceptionHost = perceptionDefault },
            Prepare = a => File.WriteAllLines(
                a.Data["netip.txt"], File.ReadAllLines(a.Data["netip.txt"]).Where(line => !line.StartsWith(unset + ":"))),
        });

        // With HikHost removed, the camera address must be 127.0.0.77. With MotionHost removed, it
        // stays the simulator's, which shows that one missing line does not disturb the other
        // host.
        var ptzHost = unset == "HikHost" ? perceptionDefault : app.Simulator.PtzAddress;
        Assert.Equal(app.Simulator.Address, app.Link.RobotAddress);
        Assert.Equal([$"BotController at https://{ptzHost}:8096"], app.Media.FirstPerson.Connects);
    }

    [Fact]
    public async Task A_robot_that_answers_late_is_asked_again_for_its_name_and_version()
    {
        // The failure is set before the app starts, so that the very first requests already meet
        // it.
        await using var app = await AppHarness.StartAsync(new() { Prepare = a => a.Simulator.StateService.Fail() });
        app.Media.EndSplash();
        // Both failures must be logged before the robot recovers, or the test could pass without a
        // second request.
        await app.Until(() => app.Log.Has("rcGetRobotName failure") && app.Log.Has("rcGetMcVersion failure"));

        app.Simulator.StateService.Recover();

        await app.Until(() => app.Link.RobotName == app.Robot.Name && app.Link.RobotVersion != "");
    }

    [Fact]
    public async Task Linking_without_the_focus_leaves_the_drive_gate_shut()
    {
        await using var app = await AppHarness.StartAsync();
        // The focus goes before the link exists, so the new link has to take over the scene's
        // present state and cannot rely on a later change.
        app.Scene.SetFocus(false);
        app.Media.EndSplash();
        await app.Until(() => app.App.Link?.IsLinked == true);

        Assert.False(app.Link.IsFocus);
        app.Scene.SetFocus(true);
        Assert.True(app.Link.IsFocus);
    }

    /// <summary>
    /// At height 1200 the menu is skydroidMenuPanel with or without a pad. At 1080 a plugged-in Pad
    /// gives menuPanel, and no pad gives menuJoystickPanel.
    /// </summary>
    [Theory]
    [InlineData(1080, null, "menuJoystickPanel", true)]
    [InlineData(1080, "", "menuJoystickPanel", false)]
    [InlineData(1080, "Pad", "menuPanel", true)]
    [InlineData(1080, "Pad", "menuPanel", false)]
    [InlineData(1200, "Pad", "skydroidMenuPanel", true)]
    [InlineData(1200, null, "skydroidMenuPanel", false)]
    public async Task The_menu_fits_the_input_and_holds_the_commands_while_it_is_open(
        int height, string? pad, string name, bool english)
    {
        await using var app = await AppHarness.LinkedAsync(new() { Screen = new ScreenSize(1920, height), English = english });
        if (pad is not null)
            app.Pads.PlugIn(pad);

        app.Press(app.View.driving.operaInfoButton);
        var menu = Assert.IsType<MenuView>(app.Scene.Find(name));
        app.Look(name);
        Assert.EndsWith("kestrom RC V 1.0.0", menu.versionText.Text);
        // Lets commands that were already on their way arrive before the count is taken; the 0.5 s
        // after it must add none.
        await app.Pass(0.2);
        var sent = app.Simulator.Received.Count("hpdPan");
        await app.Pass(0.5);
        Assert.Equal(sent, app.Simulator.Received.Count("hpdPan"));

        app.Press(menu.returnButton);
        // Without this the check above would also pass if no pan command were sent at all.
        await app.Until(() => app.Simulator.Received.Count("hpdPan") > sent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_exit_question_can_be_cancelled_and_confirming_it_ends_all_calls(bool english)
    {
        await using var app = await AppHarness.LinkedAsync(new() { English = english });
        var question = app.View.driving.returnPanel;
        app.Press(app.View.driving.returnButton);
        app.Look("exit");
        app.Press(question.cancelButton);
        Assert.False(question.Shown || app.System.Exited);
        // The robot's log stays unread until the driving panel is entered anew.
        await app.Pass(0.2);
        var logReads = app.Simulator.Received.Count("rcLogUpdate");
        await app.Pass(0.5);
        Assert.Equal(logReads, app.Simulator.Received.Count("rcLogUpdate"));
        // Opening and closing the menu enters the driving panel anew, which is what starts the log
        // reads again.
        app.Press(app.View.driving.operaInfoButton);
        app.Press(app.View.menuJoystickPanel.returnButton);
        await app.Until(() => app.Simulator.Received.Count("rcLogUpdate") > logReads);

        app.Press(app.View.driving.returnButton);
        app.Press(question.confirmButton);
        // Gives polls already under way time to land, so that a rise in the following second could
        // come just from a new call.
        await app.Pass(0.2);
        var polls = app.Simulator.Received.Count("rcGetCommonStatus");
        await app.Pass(1);

        Assert.True(app.System.Exited);
        Assert.Equal(polls, app.Simulator.Received.Count("rcGetCommonStatus"));
    }
}
