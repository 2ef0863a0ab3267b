using Pralix.Host;
using Pralix.Screen;
using static Pralix.Screen.UIUtil;

namespace Pralix.Tests.Screen;

public sealed class TextsAndToastsTests
{
    [Theory]
    [InlineData(true, "Enable")]
    [InlineData(false, "上使能")]
    public void The_table_is_whole_and_the_texts_that_stand_for_states_differ(bool english, string enable)
    {
        var texts = new LanguageJson(new FakeSystem { IsEnglish = english });
        string[] states =
        [
            "enable", "enabling", "disable", "walk", "stair", "Rlwalk", "stone", "NULL", "lie_down", "charge",
            "snow", "perceptual_stair", "extremeSnow",
        ];

        Assert.Equal(138, texts.Commands.Keys.Count(key => texts[key] != ""));
        Assert.Distinct(states.Select(key => texts[key]));
        Assert.Equal(enable, texts.GetSuitableCommand("enable"));
        Assert.Null(texts.GetSuitableCommand("Enable"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Buttons_read_the_texts_of_their_keys(bool english)
    {
        await using var app = await AppHarness.LinkedAsync(new() { English = english });
        var (view, joints) = (app.View, app.App.Joints.View);
        (Button Button, string Key)[] captions =
        [
            (view.wifi.confirmLinkWiFiButton, "confirm"), (view.upgrade.upgradeButton, "confirm"),
            (view.upgrade.cancelUpgradeButton, "cancel"), (view.driving.returnPanel.confirmButton, "confirm"),
            (view.driving.returnPanel.cancelButton, "cancel"), (joints.ReCalibrateButton, "initpose"),
            (joints.ReCalibrateConfirmPanel.ReCalibrateTuitionButton, "next_step"),
            (joints.ReCalibrateConfirmPanel.ReCalibrateConfirmButton, "start_recalibrate"),
        ];

        Assert.All(captions, caption => Assert.Equal(app.Text(caption.Key), caption.Button.Label.Text));
    }

    [Fact]
    public async Task A_toast_fits_its_text_replaces_the_one_before_and_goes_with_its_panel()
    {
        await using var app = await AppHarness.LinkedAsync();
        var toasts = app.App.Context.UIUtil;
        float WidthOf(string text)
        {
            toasts.CreateToast(TipType.normal, text, "mainPanel");
            app.Look("toast");
            return toasts.Toast!.Bounds.Width;
        }

        Assert.Equal(300, WidthOf(""));
        Assert.Equal(390, WidthOf(new string('i', 20)));
        Assert.InRange(WidthOf(new string('导', 20)), 720, 1080);
        Assert.InRange(WidthOf("Saved to: " + string.Concat(Enumerable.Repeat("/a-long-folder", 12))), 720, 1080);

        await app.Pass(1.5);
        toasts.CreateToast(TipType.error, "second", "mainPanel");
        toasts.CreateToast(TipType.error, "for a hidden panel", "logPanel");
        await app.Pass(1);
        Assert.Equal("second", app.Toast);
        app.Press(app.View.driving.operaInfoButton);
        Assert.Null(app.Toast);
        await app.Pass(1.1);
        Assert.Null(toasts.Toast);
    }
}
