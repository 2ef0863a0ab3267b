using Microsoft.Extensions.Logging;
using Pralix.Host;

namespace Pralix.Tests.Screen;

public sealed class AddressPanelTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Edits_are_saved_or_visibly_refused_and_the_login_shows_nowhere(bool english)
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

        app.Press(view.jetson);
        app.Scene.Keyboard.Edit(EditCommand.End);
        app.Scene.Keyboard.Type("9");
        app.Press(view.returnButton);
        Assert.Equal("127.0.0.99", file.GetJetsonIp());
        Assert.False(app.View.ipSetPanel.Shown);
    }
}
