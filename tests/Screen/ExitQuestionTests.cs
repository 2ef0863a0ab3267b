/*
 * Starts the app in a test harness for each case and checks two ways of backing out: the exit
 * question raised by closing the window, and Escape, which takes away one layer at a time. The
 * exit question is the driving view's `returnPanel`, whichever screen is in front. The tests press
 * controls through the harness, then read the view, the app's exit state and the requests the
 * simulated robot has received. Waiting comes before checking, since screens, downloads and
 * requests change over time.
 */
using Pralix.Host;
using Pralix.Tests.Maintenance;
using Pralix.Simulator;
using Rcentry;
using static Pralix.Tests.Screen.DrivingStory;

namespace Pralix.Tests.Screen;

public sealed class ExitQuestionTests
{
    [Theory]
    [InlineData("driving", true)]
    [InlineData("lab", false)]
    [InlineData("splash", true)]
    [InlineData("menu", false)]
    public async Task The_window_s_close_asks_the_exit_question_over_any_screen_and_only_its_confirm_ends(
        string screen, bool english)
    {
        // The splash is up only until linking goes on past it, so that case starts the app without
        // waiting for a link.
        await using var app = screen == "splash"
            ? await AppHarness.StartAsync(new() { English = english })
            : await AppHarness.LinkedAsync(new() { English = english });
        var (question, stop) = (app.View.driving.returnPanel, app.View.driving.urgencyButton);
        // Choosing the lab arm also opens the lab, while the menu arm merely names its panel,
        // which is why the menu is opened by a press afterwards.
        Node shown = screen switch
        {
            "lab" => app.OpenLab(),
            "menu" => app.View.menuJoystickPanel,
            "splash" => app.View.rawImage,
            _ => app.View.driving,
        };
        if (screen == "menu")
            app.Press(app.View.driving.operaInfoButton);
        Assert.True(shown.IsActive);

        // Asking twice shows that a repeated close request neither confirms the question nor takes
        // it away.
        app.CloseWindow();
        app.CloseWindow();
        Assert.True(app.Scene.CanReach(question.confirmButton));
        // STOP stays above the question wherever it is on the screen.
        Assert.Equal(screen == "driving", app.Scene.CanReach(stop));
        Assert.Contains(app.Text("tip_exit_1"), question.message.Text);
        app.Look($"exit-question-over-{screen}");

        // The negated "or" demands both at once: the question is gone and the app still runs.
        // Closing again below then shows that a cancelled question can be raised anew.
        app.PressKey(Key.Escape);
        Assert.False(question.IsActive || app.System.Exited);
        Assert.True(shown.IsActive);

        app.CloseWindow();
        app.Press(question.confirmButton);
        Assert.True(app.System.Exited);
    }

    [Fact]
    public async Task Escape_cancels_only_what_lies_on_top_and_never_confirms()
    {
        await using var app = await Walking();
        var (panel, docking) = (app.View.driving, app.View.driving.autoChargeBgImage);
        app.Press(panel.rechargeButton);
        await app.Until(() => docking.Shown);
        await app.Until(() => docking.confirmAutoChargeButton.Interactable);
        var asked = DockingRequests(app).Count();

        // This lays the exit question over the docking dialog. The first Escape may remove the
        // question alone, so the dialog must still be shown and the number of docking requests
        // unchanged.
        app.Press(panel.returnButton);
        app.PressKey(Key.Escape);
        app.Frame();
        Assert.False(panel.returnPanel.Shown);
        Assert.True(docking.Shown);
        Assert.Equal(asked, DockingRequests(app).Count());

        app.PressKey(Key.Escape);
        await app.Until(() => DockingRequests(app).Count() > asked);
        // The whole record is compared: one request to enter charging, then one to leave it, sent
        // by the Escape that cancelled the dialog.
        Assert.Equal([true, false], DockingRequests(app));

        app.Press(panel.speedButton);
        Assert.True(panel.speedBgImage.Shown);
        app.PressKey(Key.Escape);
        Assert.False(panel.speedBgImage.Shown);
    }

    [Fact]
    public async Task Escape_in_a_text_field_first_ends_the_editing_and_then_cancels_its_dialog()
    {
        await using var app = await AppHarness.LinkedAsync();
        var uplink = app.App.Uplink.View;
        app.Press(app.OpenLab().wifiSettingButton);
        app.Press(uplink.wifiInfoInputButton);
        app.Press(uplink.wifiConnectObject.wifiInpuName);
        app.Type("Robot uplink");

        // Finish ends the editing and leaves the dialog open. With no field being edited, the
        // Escape that follows closes the dialog but not the uplink view behind it.
        app.Scene.Keyboard.Edit(EditCommand.Finish);
        app.Frame();
        Assert.Null(app.Scene.Keyboard.Editing);
        Assert.True(uplink.wifiConnectObject.IsActive);

        app.PressKey(Key.Escape);
        Assert.False(uplink.wifiConnectObject.IsActive);
        Assert.True(uplink.IsActive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_question_says_that_the_app_s_own_download_would_be_cut_off_for_as_long_as_it_runs(bool english)
    {
        await using var app = await AppHarness.StartAsync(new()
        {
            English = english,
            Prepare = a =>
            {
                a.Simulator.Updates.OfferApp("1.0.10\n", FileContent.Generated(400_000));
                // The download halts after 100,000 of 400,000 bytes, which is the 25.00% awaited
                // below, so it is surely still under way when the window is closed.
                a.Simulator.Updates.Trouble = new() { StallAfter = 100_000 };
            },
        });
        var (view, question) = (app.View.upgrade, app.View.driving.returnPanel);
        await app.UntilWithoutClock(() => app.Main.isNewerVersion);
        app.Media.EndSplash();
        await app.UntilWithoutClock(() => view.upgradeTipPanel.IsActive);
        app.Press(view.upgradeButton);
        await app.UntilWithoutClock(() => view.progressText.Text == "25.00%");

        app.CloseWindow();
        Assert.True(question.cutOffText.IsActive);
        Assert.Equal(english ? "The download under way will be cut off." : "正在进行的下载将被中断。", question.cutOffText.Text);
        app.Look("exit-question-during-download");

        // The failure is logged while the 61 seconds pass, so it is announced first. The warning
        // must then go, while the question itself stays open.
        app.Log.Expect("The download failed");
        await app.Pass(61);
        await app.UntilWithoutClock(() => view.upgradeTipPanel.IsActive);
        Assert.False(question.cutOffText.IsActive);
        Assert.True(question.IsActive);
    }

    /// <summary>
    /// The query is lazy: each use reads the simulator's record afresh, so counts taken before and
    /// after a step can be compared.
    /// </summary>
    private static IEnumerable<bool> DockingRequests(AppHarness app) =>
        app.Simulator.Received.Requests<EnableRequest>("rcEnterOrExitCharge").Select(request => request.Enable);
}
