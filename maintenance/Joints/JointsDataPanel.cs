using System.Globalization;
using Pralix.Host;
using Pralix.Link;
using Pralix.Screen;
using Rcentry;

namespace Pralix.Maintenance;

/// <summary>The joint screen. This file holds its tables and its enable button; its services have files of their own.</summary>
public sealed partial class JointsDataPanel(MainScene main, ScreenContext context) : BasePanel(main.View.jointsDataPanel, context)
{
    private const string TAG = "JointsDataPanel: ";

    // The third section keeps a value that rounds to zero from showing a minus sign.
    private const string FiveDecimals = "0.00000;-0.00000;0.00000", TwoDecimals = "0.00;-0.00;0.00";

    private JointsShowState jointsShowState = JointsShowState.joint;
    private object? tabledReply;
    private int? faultyJoints;

    public enum JointsShowState { tem = 1, joint = 2 }

    public JointsView View { get; } = new(main.enableText);

    public Label enableText => main.enableText;

    private GrpcClient? grpcClient => main.grpcClient;

    private string[] Titles => jointsShowState == JointsShowState.joint
        ? ["Position(rad)", "Velcity(rad/s)", "Torque_s(Nm)"]
        : ["D_Cpu_T(℃)", "Motor_T(℃)", "D_Mosfet_T(℃)"];

    protected override void OnCreate() => Node.Add(View);

    protected override void Setup()
    {
        View.returnButton.Clicked += OnJointsDataReturnBtnClick;
        View.enableButton.Clicked += main.OnEnableBtnClick;
        View.switchToJointsDataButton.Clicked += OnSwitchToJointsDataBtnClick;
        View.switchToTemperatureDataButton.Clicked += OnSwitchToTemperatureDataBtnClick;
        View.table.SetTitles(Titles);
        BindCalibration();
        BindEncoderReset();
    }

    protected override void FrameStep()
    {
        // Without a link everything stays as it is: an empty reply would read as drives off and no faults.
        if (grpcClient is not { LiveStatus: { } status } client)
        {
            Log.Trace($"{TAG}grpcClient.MotionHostStatus : {grpcClient?.MotionHostStatus}");
            return;
        }
        ShowEncoderReset(status.EncoderCalibrateState);
        AnnounceCalibration(status.CalibratePosState);
        ShowDrives(client, status);
        faultyJoints = status.ErrorCode;
        ColourJoints();
        FillTable(client);
    }

    private void ShowDrives(GrpcClient client, CommonStatusReply status)
    {
        var drives = status.DriverEnableState;
        var offer = main.EnableOfferFor(drives);
        (enableText.Text, client.IsEnabled) = (robotCommands[offer], drives == DriverEnableState.Enabled);
        // Disabling waits for a gait that can lie down; enabling is offered again whatever the drives were switched off
        // from, and an enabling that does not end offers Disable.
        View.enableButton.Interactable = drives == DriverEnableState.Enabled
            ? status.CurScene is not (SceneType.Walking or SceneType.Stairs or SceneType.Stone)
            : drives != DriverEnableState.Enabling || offer != EnableOffer.KeyFor(drives);
    }

    private void ColourJoints()
    {
        for (var joint = 0; joint < JointMask.JointCount; joint++)
        {
            bool? faulty = faultyJoints is { } mask ? JointMask.Has(mask, joint) : null;
            View.table.Rows[joint].SetState(JointMask.Has(chosenJoints, joint), faulty);
        }
    }

    private void FillTable(GrpcClient client)
    {
        if (jointsShowState == JointsShowState.joint)
        {
            Fill(client.JointsActivePVQReply?.ActivePvq, FiveDecimals,
                joint => (joint.Position, joint.Velocity, joint.TorqueSensor));
        }
        else
        {
            Fill(client.JointsStatusReply?.State, TwoDecimals,
                joint => (joint.JointTemperature, joint.MotorTemperature, joint.DriverMosfetTemperature));
        }
    }

    private void Fill<T>(IList<T>? joints, string format, Func<T, (double, double, double)> values)
    {
        if (joints is not { Count: >= JointMask.JointCount } || ReferenceEquals(joints, tabledReply))
            return;
        tabledReply = joints;
        View.table.SetTitles(Titles);
        foreach (var (row, (first, second, third)) in View.table.Rows.Zip(joints.Select(values)))
            row.SetValues(Text(first), Text(second), Text(third));

        string Text(double value) => value.ToString(format, CultureInfo.InvariantCulture);
    }

    private void OnSwitchToJointsDataBtnClick() => SwitchTo(JointsShowState.joint);

    private void OnSwitchToTemperatureDataBtnClick() => SwitchTo(JointsShowState.tem);

    private void SwitchTo(JointsShowState table)
    {
        jointsShowState = table;
        View.switchToJointsDataButton.Shown = table != JointsShowState.joint;
        View.switchToTemperatureDataButton.Shown = table != JointsShowState.tem;
        // Values that stand in the table keep their headings until others replace them.
        if (tabledReply is null)
            View.table.SetTitles(Titles);
    }

    private void OnJointsDataReturnBtnClick()
    {
        Node.Shown = false;
        grpcClient?.StopGetJointsActivePVQ();
        grpcClient?.StopGetJointsStatus();
    }
}
