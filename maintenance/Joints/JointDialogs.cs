using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Maintenance;

/// <summary>First how to pose the legs, then the start. The pose itself is left to the robot's own manual.</summary>
public sealed class CalibrationDialog : Dialog
{
    public readonly Label ReCalibrateTuitionText = Message(Texts.Of("legpose_hint"));
    public readonly Image ReCalibrateConfirmBgImage = new();
    public readonly Button cancelButton = Buttons.Sunken(Texts.Of("cancel"));
    public readonly Button ReCalibrateTuitionButton = Buttons.Primary(Texts.Of("next_step"));
    public readonly Button ReCalibrateConfirmButton = Buttons.Primary(Texts.Of("start_recalibrate"));

    public CalibrationDialog() : base("ReCalibrateConfirmPanel")
    {
        ReCalibrateTuitionText.MinHeight = 2 * ReCalibrateTuitionText.Font.LineHeight;
        // All three stand at both steps, so that a double click on the next step cannot start the calibration.
        var answers = Answers(cancelButton, ReCalibrateTuitionButton, ReCalibrateConfirmButton);
        card.Add(ReCalibrateTuitionText, ReCalibrateConfirmBgImage, answers);
        CancelButton = cancelButton;
    }
}

/// <summary>A question with a picture of what will be done, and a line of detail below it.</summary>
public sealed class JointQuestion : Dialog
{
    public readonly Label detail;
    public readonly Button cancelButton = Buttons.Sunken(Texts.Of("cancel"));
    public readonly Button confirmButton = Buttons.Primary(Texts.Of("confirm"));

    public JointQuestion(string name, Phrase question, string picture, Phrase? detailText = null) : base(name)
    {
        detail = new() { Caption = detailText, Color = Theme.Warning, Wrap = true, Align = TextAlign.Center };
        card.Add(Message(question), new Image(picture), detail, Answers(cancelButton, confirmButton));
        CancelButton = cancelButton;
    }
}

/// <summary>How the latest encoder reset stands.</summary>
public sealed class EncoderResult : Row
{
    public readonly Button ResetEncodeAgainButton = Buttons.Sunken(Texts.Of("reset_encode_again"));
    public readonly Label ResetEncodeResultText = new() { Width = Length.Fill, Wrap = true };

    private readonly Image sign = new("", 64);

    public EncoderResult(string name = "ResetEncoderResultPanel") : base(gap: 24, name)
    {
        (Width, Height, Padding, Shown) = (Length.Fill, Length.Fill, new(28, 0), false);
        Add(sign, ResetEncodeResultText, ResetEncodeAgainButton);
    }

    public void Show(string text, string icon, Color color, bool canRepeat = false)
    {
        (Shown, Style, sign.Sprite, sign.Tint) = (true, Theme.Card with { Border = color }, icon, color);
        (ResetEncodeResultText.Text, ResetEncodeAgainButton.Shown) = (text, canRepeat);
    }
}
