using Microsoft.Extensions.Logging;
using Pralix.Host;
using Pralix.Link;

namespace Pralix.Tests.Screen;

public sealed class AddressPanelTests
{
    [Theory]
    [InlineData(true, "line break", "Not saved: netip.txt cannot be written: {0} is a folder.")]
    [InlineData(false, "换行", "未保存：无法写入 netip.txt：{0} 是一个文件夹。")]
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
        app.Fill(view.hikHost, "127.0.0.8");
        Assert.Equal(string.Format(notWritten, file.filePath + AtomicFile.PartialSuffix), app.Toast);
        app.Look("addresses-not-written");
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

    /// <summary>The panel's one-time set-up reads a file that can no longer be read after the link, and still sets up whole.</summary>
    [Theory]
    [InlineData("pipe", true, "netip.txt cannot be read: it is a named pipe, not a file. Saving a field writes it anew.",
        "Saved; it takes effect when the app is next started.")]
    [InlineData("folder", false, "无法读取 netip.txt：它是一个文件夹，而不是文件。保存任一项即重写该文件。",
        "未保存：无法写入 netip.txt：{0} 是一个文件夹。")]
    public async Task A_file_that_becomes_unreadable_after_the_link_leaves_each_field_saving_or_saying_why_not(
        string kind, bool english, string told, string each)
    {
        await using var app = await AppHarness.LinkedAsync(new() { English = english });
        var (view, file) = (app.App.Addresses.View, app.App.Context.Addresses);
        File.Delete(file.filePath);
        SpecialFiles.Make(kind, file.filePath);
        app.Press(app.View.driving.kmLabButton);
        app.Press(app.App.Lab.View.setIpButton);
        Assert.True(view.IsActive);
        Assert.Equal(told, app.Toast);
        app.Look($"addresses-{kind}");

        var saves = kind == "pipe";
        if (!saves)
            app.Log.Expect("was not saved");
        (TextField Field, string Value)[] typed =
        [
            (view.motionHost, app.Simulator.Address), (view.perceptionHost, app.Simulator.Address), (view.jetson, "127.0.0.9"),
            (view.hikHost, app.Simulator.PtzAddress), (view.hikRtspHost, "rtsp://127.0.0.9:8554/ch1"), (view.hikPass, "admin:pw"),
        ];
        foreach (var (field, value) in typed)
        {
            Assert.Equal("", field.Text);
            app.Fill(field, value);
            Assert.Equal(!saves, field.IsInvalid);
            Assert.Equal(string.Format(each, file.filePath), app.Toast);
        }
        if (saves)
            Assert.Equal(string.Concat(typed.Select((line, i) => $"{NetIPManager.Keys[i]}: {line.Value}\n")), File.ReadAllText(file.filePath));
    }
}
