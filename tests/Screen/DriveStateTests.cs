using Pralix.Host;
using Rcentry;
using static Pralix.Tests.Screen.DrivingStory;

namespace Pralix.Tests.Screen;

/// <summary>What the robot reports of its drives and its stop, and what that lets out.</summary>
public sealed class DriveStateTests
{
    private const string Drive = "rcDirectionMovement";

    [Theory]
    [InlineData(DriverEnableState.EnableFailed, true)]
    [InlineData(DriverEnableState.Enabling, true)]
    [InlineData(DriverEnableState.Unknow, true)]
    [InlineData(DriverEnableState.Disabled, true)]
    [InlineData(DriverEnableState.EnableFailed, false)]
    [InlineData(DriverEnableState.Disabled, false)]
    public async Task Drive_commands_go_out_only_while_the_robot_reports_its_drives_enabled(
        DriverEnableState drives, bool withCharging)
    {
        await using var app = await Walking();
        if (!withCharging)
            app.Simulator.StateService.Rewrite<CommonStatusReply>(reply => reply.ChargeStatus = null);
        app.Scene.Keyboard.Down(Key.W);
        await app.Moves(1, 0, 0);

        await app.Report(s => s with { Drives = drives });
        var sent = app.Count(Drive);
        await app.Pass(1.5);
        Assert.Equal(sent, app.Count(Drive));

        await app.Report(s => s with { Drives = DriverEnableState.Enabled });
        await app.Until(() => app.Count(Drive) >= sent + 5);
    }

    [Fact]
    public async Task A_status_without_charge_status_shows_all_it_carries_and_the_battery_as_not_current()
    {
        await using var app = await AppHarness.LinkedAsync();
        var battery = app.Panel.battery;
        await app.Report(s => s with { Battery = 64 });
        app.Simulator.StateService.Rewrite<CommonStatusReply>(reply => reply.ChargeStatus = null);
        await app.Report(s => s.Walking() with { ControlMode = NavOrJoy.NavControl });

        await app.InPosture("walk");
        Assert.Equal(app.Text("disable"), app.Main.enableText.Text);
        Assert.Equal(("button_Nav", false), (app.Panel.rmsButton.Icon.Sprite, app.Panel.joyStickParent.Shown));
        Assert.Equal(("64", Theme.Faint), (battery.powerText.Text, battery.powerText.Color));
        Assert.False(app.Panel.postureButton.IsFaint);
        app.Look("no-charge-status");

        app.Simulator.StateService.Rewrite<CommonStatusReply>(null);
        await app.Polled();
        Assert.Equal(Theme.Text, battery.powerText.Color);
    }
}
