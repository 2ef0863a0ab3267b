using Pralix.Host;

namespace Pralix.Tests.Screen;

/// <summary>A start on a netip.txt whose values are not all of their kinds, or that is too large to be read.</summary>
public sealed class AddressFileTests
{
    [Theory]
    [InlineData(true, "netip.txt lines not taken (set them in the lab's IP Settings):",
        "line 2, MotionHost: no IPv4 address, {0} used", "line 3, PerceptionHost: no IPv4 address, {0} used",
        "line 5, HikPass: no user:password, no camera login used")]
    [InlineData(false, "netip.txt 中未采用的行（请在实验室的“IP设置”中改正）：", "第2行 MotionHost：不是IPv4地址，已改用 {0}",
        "第3行 PerceptionHost：不是IPv4地址，已改用 {0}", "第5行 HikPass：不是“用户名:密码”，相机不使用账号密码")]
    public async Task Values_that_are_no_addresses_give_way_to_the_defaults_and_are_named_until_they_are_changed(
        bool english, params string[] told)
    {
        string stored = "";
        await using var app = await AppHarness.LinkedAsync(new()
        {
            English = english,
            Prepare = a =>
            {
                stored = $"HikHost: {a.Simulator.PtzAddress}\nMotionHost: robot one!\nPerceptionHost: 300.1.1.1\n"
                    + "Jetson: 127.0.91.999\nHikPass: s3cret\n";
                File.WriteAllText(a.Data["netip.txt"], stored);
            },
        });
        var notice = app.View.driving.netIpNotice;

        Assert.Equal(app.Simulator.Address, app.Link.RobotAddress);
        await app.Until(() => app.Main.webSocketClient?.IsConnected == true);
        Assert.StartsWith($"rtsp://@{app.Simulator.Address}:554/", app.Media.Players[1].Url);
        Assert.True(notice.IsActive);
        Assert.Equal(string.Format(string.Join('\n', told), app.Simulator.Address), notice.text.Text);
        app.Look("netip-not-taken");

        var view = app.App.Addresses.View;
        app.Press(app.View.driving.kmLabButton);
        app.Press(app.App.Lab.View.setIpButton);
        TextField[] marked = [view.motionHost, view.perceptionHost, view.jetson, view.hikPass];
        Assert.All(marked, field => Assert.True(field.IsInvalid));
        Assert.False(view.hikHost.IsInvalid || view.hikRtspHost.IsInvalid);
        Assert.Equal(("robot one!", "300.1.1.1"), (view.motionHost.Text, view.perceptionHost.Text));
        Assert.Equal(english ? "The values marked in red are not used; the defaults stand in for them." : "标红的值未被采用，已改用默认值。", app.Toast);
        app.Look("netip-not-taken-ip-settings");

        // Left as it was, a field stays marked and the file stays as it is.
        app.Fill(view.motionHost, "robot one!");
        Assert.True(view.motionHost.IsInvalid);
        app.Fill(view.hikPass, "admin");
        Assert.True(view.hikPass.IsInvalid);
        Assert.Contains(english ? "user:password" : "用户名:密码", app.Toast);
        Assert.Equal(stored, File.ReadAllText(app.App.Context.Addresses.filePath));

        app.Fill(view.motionHost, app.Simulator.Address);
        Assert.False(view.motionHost.IsInvalid);
        Assert.Contains($"MotionHost: {app.Simulator.Address}\n", File.ReadAllText(app.App.Context.Addresses.filePath));
        Assert.False(app.Log.Has("s3cret"));
    }

    [Theory]
    [InlineData(true, "netip.txt is larger than 64 KB and was not read: the default addresses are used.")]
    [InlineData(false, "netip.txt 大于 64 KB，未被读取，已改用默认地址。")]
    public async Task A_file_too_large_to_be_read_gives_way_to_the_defaults_and_is_named(bool english, string told)
    {
        await using var app = await AppHarness.LinkedAsync(new()
        {
            English = english,
            // Read, the file would send the link elsewhere.
            Prepare = a => File.WriteAllText(
                a.Data["netip.txt"], $"MotionHost: {Loopback.NextAddress()}\nJetson: {new string('1', 1 << 20)}\n"),
        });
        var notice = app.View.driving.netIpNotice;

        Assert.Equal(app.Simulator.Address, app.Link.RobotAddress);
        Assert.True(notice.IsActive);
        Assert.StartsWith(told, notice.text.Text);
        app.Look("netip-too-large");
    }
}
