using Rcentry;

namespace Pralix.Simulator;

public sealed partial class RobotModel
{
    private const double CalibrationSeconds = 2, EncoderResetSeconds = 2, ResultShownSeconds = 2, JoinSeconds = 3;

    /// <summary>Fails while the drives are on.</summary>
    public void Calibrate() => Set(s =>
    {
        if (s.Fails(RobotFaults.CalibrationStalls))
            return s with { Calibration = CalibrateJointState.StartCalibrate };
        Begin(Activity.Calibration, CalibrationSeconds, s =>
            s.Fails(RobotFaults.Calibration) || s.Drives == DriverEnableState.Enabled
                ? s with { Calibration = CalibrateJointState.CalibrateFailed }
                : s with { Calibration = CalibrateJointState.CalibrateSuccess, SelfTestCode = 0 });
        return s with { Calibration = CalibrateJointState.StartCalibrate };
    });

    /// <summary>Clears those joints' errors. A success is reported for a moment, a failure until the next try.</summary>
    public void ResetEncoders(int jointMask) => Set(s =>
    {
        Begin(Activity.EncoderReset, EncoderResetSeconds, s =>
        {
            if (s.Fails(RobotFaults.EncoderReset))
                return s with { EncoderReset = EncoderReset.Failed };
            // Not scaled: a poll must get to see the result.
            underWay[Activity.EncoderReset] =
                (now + TimeSpan.FromSeconds(ResultShownSeconds), s => s with { EncoderReset = EncoderReset.Idle });
            return s with { EncoderReset = EncoderReset.Succeeded, JointErrors = s.JointErrors & ~jointMask };
        });
        return s with { EncoderReset = EncoderReset.Running };
    });

    /// <summary>Drops the old link at once; the new one takes a while.</summary>
    public void JoinNetwork(string name, string password, bool on5G) => Set(s =>
    {
        Begin(Activity.Uplink, JoinSeconds, s => s with
        {
            Uplink = s.Fails(RobotFaults.Uplink) ? s.Uplink with { ErrorCode = -1 } : s.Uplink with { IsLinked = true },
        });
        return s with { Uplink = on5G ? new(Name5G: name, Password5G: password) : new(Name24G: name, Password24G: password) };
    });

    /// <summary>The router remembers the network.</summary>
    public void LeaveNetwork() => Set(s =>
    {
        underWay.Remove(Activity.Uplink);
        return s with { Uplink = s.Uplink with { IsLinked = false, ErrorCode = 0 } };
    });

    /// <param name="way">1 to the right, -1 to the left, 0 to stop.</param>
    public void Pan(int way) => MoveHead(Activity.Pan, way, (head, way) => head with { Panning = way });

    /// <param name="way">1 up, -1 down, 0 to stop.</param>
    public void Tilt(int way) => MoveHead(Activity.Tilt, way, (head, way) => head with { Tilting = way });

    /// <param name="way">1 in, -1 out, 0 to stop.</param>
    public void Zoom(int way) => MoveHead(Activity.Zoom, way, (head, way) => head with { Zooming = way });

    private void MoveHead(Activity axis, int way, Func<PtzHead, int, PtzHead> moving) =>
        Hold(axis, s => s with { Ptz = moving(s.Ptz, way) }, s => s with { Ptz = moving(s.Ptz, 0) });
}
