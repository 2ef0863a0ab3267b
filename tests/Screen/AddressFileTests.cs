/*
 * Starts the whole app on a netip.txt that is partly wrong, too large, unreadable or saved as
 * UTF-16, and checks that it still links by the default address and tells the user why. Each test
 * writes the file in Prepare, before the app starts, then compares the link's address with the
 * simulator's and reads the notice on the driving panel. Two tests go on to the IP Settings, where
 * the values can be mended. Expected texts hold {0} where the default address belongs.
 */
using System.Text;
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
        // Filled in Prepare, where the simulator's address is first known, and compared later to
        // show that the file was not rewritten.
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
        // Nothing stands before the "@", as the unusable HikPass gives no login, and the host is
        // the default one.
        Assert.StartsWith($"rtsp://@{app.Simulator.Address}:554/", app.Media.Players[1].Url);
        Assert.True(notice.IsActive);
        Assert.Equal(string.Format(string.Join('\n', told), app.Simulator.Address), notice.text.Text);
        app.Look("netip-not-taken");

        var view = app.App.Addresses.View;
        app.Press(app.View.driving.kmLabButton);
        app.Press(app.App.Lab.View.setIpButton);
        // The fields for every bad line, Jetson's included. HikHost was valid and HikRtspHost is
        // not in the file, so neither may be marked.
        TextField[] marked = [view.motionHost, view.perceptionHost, view.jetson, view.hikPass];
        Assert.All(marked, field => Assert.True(field.IsInvalid));
        Assert.False(view.hikHost.IsInvalid || view.hikRtspHost.IsInvalid);
        // The fields show the file's own text rather than the defaults in use, so the user can see
        // what to correct.
        Assert.Equal(("robot one!", "300.1.1.1"), (view.motionHost.Text, view.perceptionHost.Text));
        Assert.Equal(english ? "The values marked in red are not used; the defaults stand in for them." : "标红的值未被采用，已改用默认值。", app.Toast);
        app.Look("netip-not-taken-ip-settings");

        // Left as it was, a field stays marked and the file stays as it is.
        app.Fill(view.motionHost, "robot one!");
        Assert.True(view.motionHost.IsInvalid);
        app.Fill(view.hikPass, "admin");
        Assert.True(view.hikPass.IsInvalid);
        Assert.Contains(english ? "user:password" : "用户名:密码", app.Toast);
        // Neither refused entry may have reached the file.
        Assert.Equal(stored, File.ReadAllText(app.App.Context.Addresses.filePath));

        app.Fill(view.motionHost, app.Simulator.Address);
        Assert.False(view.motionHost.IsInvalid);
        // A valid value clears the mark and is saved at once.
        Assert.Contains($"MotionHost: {app.Simulator.Address}\n", File.ReadAllText(app.App.Context.Addresses.filePath));
        // The rejected line holds a password, so its value must stay out of the log even though
        // the key is named in the notice.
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

        // The MotionHost line is valid and names another address, so this holds only if nothing of
        // the file was used. The run of 1 << 20 digits, 1,048,576 bytes, is what takes it past 64
        // KB.
        Assert.Equal(app.Simulator.Address, app.Link.RobotAddress);
        Assert.True(notice.IsActive);
        Assert.StartsWith(told, notice.text.Text);
        app.Look("netip-too-large");
    }

    /// <summary>A file that cannot be read stops no link, and the way to mend it stays open.</summary>
    [Theory]
    [InlineData("pipe", true, "netip.txt cannot be read: it is a named pipe, not a file. The default addresses are used.")]
    [InlineData("dangling link", false, "无法读取 netip.txt：它是一个链接，指向的文件不存在。已改用默认地址。")]
    [InlineData("folder", true, "netip.txt cannot be read: it is a folder, not a file. The default addresses are used.")]
    public async Task A_file_that_cannot_be_read_gives_way_to_the_defaults_and_is_named_where_it_is_mended(
        string kind, bool english, string told)
    {
        await using var app = await AppHarness.LinkedAsync(new()
        {
            English = english,
            Prepare = a =>
            {
                // Frees the path, since the special file has to be made under the same name.
                File.Delete(a.Data["netip.txt"]);
                SpecialFiles.Make(kind, a.Data["netip.txt"]);
            },
        });
        var notice = app.View.driving.netIpNotice;

        Assert.Equal(app.Simulator.Address, app.Link.RobotAddress);
        // Both connections must come up, so an unreadable file may not hold back the start.
        await app.Until(() => app.Link.IsLinked && app.Main.webSocketClient?.IsConnected == true);
        Assert.True(notice.IsActive);
        Assert.StartsWith(told, notice.text.Text);
        app.Look($"netip-{kind.Replace(' ', '-')}");

        app.Press(app.View.driving.kmLabButton);
        app.Press(app.App.Lab.View.setIpButton);
        Assert.True(app.App.Addresses.View.IsActive);
        // Opening the settings repeats the reason, and the page is still shown.
        Assert.StartsWith(english ? "netip.txt cannot be read: " : "无法读取 netip.txt：", app.Toast);
    }

    /// <param name="lines">The lines of the file, with {0} for an address where no robot answers.</param>
    /// <param name="told">What the notice says below its heading, with {0} for the default address.</param>
    [Theory]
    [InlineData(true, "MotionHost {0}|motionhost: {0}|Note: set by the service",
        "line 1, MotionHost: no colon after it|line 2, motionhost: write MotionHost (case counts)|line 3, Note: no such key")]
    [InlineData(false, "HikRtspHost: robot one!|\a\u001bx: 1|PerceptionHost: 127.0.83.300",
        "第1行 HikRtspHost：不是IPv4地址或 rtsp 网址，已改用 {0}|第2行 \\u0007\\u001Bx：没有这个键|第3行 PerceptionHost：不是IPv4地址，已改用 {0}")]
    [InlineData(false, "MotionHost {0}|x|y|z", "第1行 MotionHost：其后缺少冒号|第2行 x：不是“键: 值”|另有 2 行")]
    [InlineData(true, "a|b|c|d|e", "line 1, a: not \"key: value\"|line 2, b: not \"key: value\"|and 3 more lines")]
    public async Task Lines_the_app_does_not_take_are_named_in_a_file_saved_as_UTF_16_above_what_they_explain(
        bool english, string lines, string told)
    {
        // A valid address that differs from the default: if the line with the missing colon or the
        // wrong case were taken after all, the link would go there.
        var nowhere = Loopback.NextAddress();
        await using var app = await AppHarness.LinkedAsync(new()
        {
            English = english,
            // Room for both notices below the toast's place.
            Screen = new(2560, 1440),
            Prepare = a =>
            {
                // The perception computer does not answer, which a line not taken may explain.
                a.Simulator.Status.AnswersOpenings = false;
                // Each "|" becomes a line break. The valid HikHost line comes after the tested
                // ones, so their numbers start at 1.
                var text = string.Join("\r\n", [.. string.Format(lines, nowhere).Split('|'), "", $"HikHost: {a.Simulator.PtzAddress}", ""]);
                // The preamble is the byte order mark FF FE, which tells a reader that the text is
                // little-endian UTF-16.
                File.WriteAllBytes(a.Data["netip.txt"], [.. Encoding.Unicode.Preamble, .. Encoding.Unicode.GetBytes(text)]);
            },
        });
        var heading = english
            ? "netip.txt lines not taken (set them in the lab's IP Settings):" : "netip.txt 中未采用的行（请在实验室的“IP设置”中改正）：";
        var (panel, notice) = (app.View.driving, app.View.driving.netIpNotice);

        Assert.Equal(app.Simulator.Address, app.Link.RobotAddress);
        // Three bad lines are all named, but of four or five only the first two are, followed by a
        // count: five give two names and "and 3 more lines".
        Assert.Equal(heading + "\n" + string.Format(told, app.Simulator.Address).Replace('|', '\n'), notice.text.Text);
        Assert.DoesNotContain(app.Log.Lines, line => line.Any(char.IsControl));

        await app.Until(() => panel.perceptionLostNotice.IsActive);
        app.Look("netip-above-perception");
        Assert.True(panel.notices.Holds(notice) && panel.notices.Holds(panel.perceptionLostNotice));
        // The larger Top is the higher one here, so the cause stands above the lost connection it
        // may explain.
        Assert.True(notice.Bounds.Top > panel.perceptionLostNotice.Bounds.Top);
    }
}
