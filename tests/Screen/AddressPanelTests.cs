using Microsoft.Extensions.Logging;
using Pralix.Host;

namespace Pralix.Tests.Screen;

public sealed class AddressPanelTests
{
    [Theory]
    [InlineData(true, "line break", "cannot be written")]
    [InlineData(false, "换行", "无法写入")]
    public async Task Edits_are_saved_or_visibly_refused_and_the_login_shows_nowhere(
        bool english, string notOneLine, string notWritten)
    {
        await using var app = await AppHarness.LinkedAsync(new() { English = english, LogLevel = LogLevel.Trace });
        var (view, file) = (app.App.Addresses.View, app.App.Context.Addresses);
        app.Press(app.View.driving.kmLabButton);
        app.Press(app.App.Lab.View.setIpButton);
        Assert.Equal(app.Simulator.Address, view.motionHost.Text);

        app.Fill(view.jetson, "127.0.0.9");
        app.Fill(view.hikRtspHost, "rtsp://admin:hun@ter2@127.0.0.9/ch1");
        app.Fill(view.hikPass, "admin:hun@ter2");
        app.Fill(view.motionHost, "127.0.0.256");

        Assert.True(view.motionHost.IsInvalid);
        Assert.Contains("IPv4", app.Toast);
        Assert.Equal(
            (app.Simulator.Address, "127.0.0.9", "admin:hun@ter2"),
            (file.GetMotionHost(), file.GetJetsonIp(), file.GetHikPass()));
        app.Look("addresses");
        Assert.DoesNotContain(TextRecorder.Of(app.Scene).Concat(app.Log.Lines), text => text.Contains("ter2"));

        // A pasted line separator is no control character, so the field keeps it.
        var stored = File.ReadAllText(file.filePath);
        app.Fill(view.hikHost, "cam\u2028MotionHost: 127.6.6.6");
        Assert.True(view.hikHost.IsInvalid);
        Assert.Contains(notOneLine, app.Toast);
        app.Look("addresses-line-break");
        Directory.CreateDirectory(file.filePath + AtomicFile.PartialSuffix);
        app.Log.Expect("HikHost was not saved");
        app.Fill(view.hikHost, "cam");
        Assert.Contains(notWritten, app.Toast);
        Directory.Delete(file.filePath + AtomicFile.PartialSuffix);
        Assert.Equal(stored, File.ReadAllText(file.filePath));

        app.Press(view.jetson);
        app.Scene.Keyboard.Edit(EditCommand.End);
        app.Scene.Keyboard.Type("9");
        app.Press(view.returnButton);
        Assert.Equal("127.0.0.99", file.GetJetsonIp());
        Assert.False(app.View.ipSetPanel.Shown);
    }

    [Fact]
    public async Task Tab_walks_the_six_fields_in_their_order_and_each_is_saved_as_it_is_left()
    {
        await using var app = await AppHarness.LinkedAsync();
        var (view, file, keyboard) = (app.App.Addresses.View, app.App.Context.Addresses, app.Scene.Keyboard);
        app.Press(app.View.driving.kmLabButton);
        app.Press(app.App.Lab.View.setIpButton);
        TextField[] fields = [view.motionHost, view.perceptionHost, view.jetson, view.hikHost, view.hikRtspHost, view.hikPass];
        app.Press(view.motionHost);

        var walk = fields.Select(_ =>
        {
            app.Edit(EditCommand.Next);
            return keyboard.Editing;
        }).ToList();
        Assert.Equal([.. fields[1..], fields[0]], walk);
        app.Edit(EditCommand.Previous);
        Assert.Equal((view.hikPass, true), (keyboard.Editing, app.TextInput.IsMasked));

        app.Edit(EditCommand.Previous);
        app.Type("rtsp://127.0.0.9:8554/ch1");
        app.Edit(EditCommand.Previous);
        app.Type("127.0.0.8");
        app.Edit(EditCommand.Confirm);
        Assert.Equal(("rtsp://127.0.0.9:8554/ch1", "127.0.0.8"), (file.GetHikRtspHost(), file.GetHikHost()));
        Assert.Null(keyboard.Editing);
    }
}
