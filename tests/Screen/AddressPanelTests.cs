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
}
