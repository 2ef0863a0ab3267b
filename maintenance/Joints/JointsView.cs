/*
 * Builds the joint screen and keeps its parts in public fields, without any behaviour of its own.
 * The actions get the table switches and the enable button; the body gets the joint table above a
 * foot, which holds the legend or a result on one side and the service buttons on the other.
 * JointsDataPanel subscribes to the buttons, fills the table and decides which of the overlapping
 * parts is shown.
 */
using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Maintenance;

public sealed class JointsView : Page
{
    public readonly JointTable table = new();
    public readonly Button enableButton;
    public readonly Button switchToJointsDataButton = Buttons.Quiet(Texts.Of("sensor"), "lab/joints");
    public readonly Button switchToTemperatureDataButton = Buttons.Quiet(Texts.Of("temperature"), "joints/temperature");
    public readonly Button Clear7303Button = Buttons.Quiet(Texts.Of("encoder_reset"));
    public readonly Button ZeroTorqueSensorButton = Buttons.Quiet(Texts.Of("reset_torque_sensors"));
    public readonly Button ReCalibrateButton = Buttons.Quiet(Texts.Of("initpose"));

    /// <summary>In the legend's place, where it covers nothing: a failure stands until the robot takes it back.</summary>
    public readonly EncoderResult ResetEncoderResultPanel = new();

    /// <summary>In the same place: a calibration of this run while the robot reports it under way.</summary>
    public readonly EncoderResult calibrationStatePanel = new("calibrationStatePanel");

    /// <summary>
    /// Shares its place with the two result panels. JointsDataPanel shows it only while both of
    /// them are hidden, so another panel put here must join that condition.
    /// </summary>
    public readonly Node legend = Legend();

    public readonly CalibrationDialog ReCalibrateConfirmPanel = new();
    public readonly JointQuestion zeroTorqueConfirmPanel = new(
        "zeroTorqueConfirmPanel", Texts.Of("tip_zero_torque_sensor"), "joints/zero_torque",
        new("请先按机器人的使用手册摆放好机器人。", "First place the robot as its own manual says."));
    /// <summary>
    /// Made without a detail text, because the joints differ each time: JointsDataPanel writes them
    /// in before it shows the question.
    /// </summary>
    public readonly JointQuestion Clear7303ConfirmPanel = new(
        "Clear7303ConfirmPanel", Texts.Of("tip_reset_encode"), "joints/encoder");

    /// <summary>
    /// The label comes from the caller, which goes on changing its text; the button only wraps it.
    /// </summary>
    public JointsView(Label enableText) : base(Texts.Of("joints_data"))
    {
        enableButton = Buttons.Of(enableText, ButtonLook.Quiet, "joints/power");
        // Must agree with the panel's starting state, which is the joint data: only the switch to
        // the other table is offered.
        switchToJointsDataButton.Shown = false;
        foreach (var button in (Button[])[switchToJointsDataButton, switchToTemperatureDataButton, enableButton])
        {
            button.Height = Buttons.IconSize;
            actions.Add(button);
        }
        // One of these two replaces the other, so a common minimum width keeps the actions beside
        // them from shifting.
        switchToJointsDataButton.MinWidth = switchToTemperatureDataButton.MinWidth = 300;

        var foot = new Row(gap: 24) { Width = Length.Fill, Height = 124 }.With(
            new Node { legend, ResetEncoderResultPanel, calibrationStatePanel }.Filling(),
            new Node { Dialog.Answers(Clear7303Button, ZeroTorqueSensorButton, ReCalibrateButton) }.Filling());
        body.Padding = new(AdaptiveScreen.Margin.X, 140, AdaptiveScreen.Margin.X, AdaptiveScreen.Margin.Y);
        body.Add(new Column(gap: 24) { table, foot }.Filling());
        // The dialogs go on the page itself, not into the body's column, where they would take
        // part in the layout of table and foot.
        Add(ReCalibrateConfirmPanel, zeroTorqueConfirmPanel, Clear7303ConfirmPanel);
    }

    /// <summary>
    /// The colours repeat those that JointRow.SetState gives the values, so change both together.
    /// Dim, for a joint whose state is not known yet, has no key here.
    /// </summary>
    private static Column Legend()
    {
        var keys = new Row(gap: 36) { Anchor = Anchors.Left }.With(
            Key(Theme.Good, Texts.Of("normal")), Key(Theme.Fault, new("故障", "Faulty")), Key(Theme.Warning, new("已选中", "Chosen")));
        var hint = new Label(new Phrase("点击关节，选择要重置的编码器。", "Press a joint to choose it for an encoder reset."))
        {
            Font = Theme.Small,
            Color = Theme.DimText,
            Anchor = Anchors.Left,
        };
        return new Column(gap: 10) { Anchor = Anchors.Left, Padding = new(28, 0) }.With(keys, hint);

        static Row Key(Color color, Phrase meaning) => new(gap: 12)
        {
            new Panel { Width = 18, Height = 18, Style = new(color, Radius: Theme.Round) },
            new Label(meaning) { Font = Theme.Small },
        };
    }
}
