using Rcentry;

namespace Pralix.Simulator;

/// <summary>Readings for six legs of three joints each, which fold with the body height and swing in a tripod gait.</summary>
internal static class Joints
{
    private const double StepRate = Math.Tau * 1.5, Swing = 0.25;

    /// <summary>Each joint swings a little after the one before (rad), so that no two read alike.</summary>
    private const double Lag = 0.02;

    /// <summary>The angle when folded flat (rad), and the load when standing (N m).</summary>
    private static readonly (string Name, double Folded, double Load)[] Leg =
        [("hip", 0.1, 2), ("thigh", 1.3, 9), ("knee", -2.6, 16)];

    public static IEnumerable<JointsStatus> Of(RobotModel robot)
    {
        var (s, seconds) = (robot.State, robot.Uptime.TotalSeconds);
        var swing = s.Velocity == default ? 0 : Swing;
        var warmth = s.Drives == DriverEnableState.Enabled ? 8 : 0;
        for (var i = 0; i < RobotState.JointCount; i++)
        {
            var (leg, joint) = (i / Leg.Length, Leg[i % Leg.Length]);
            var (sin, cos) = Math.SinCos(StepRate * seconds + leg * Math.PI - i * Lag);
            var effort = s.IsStanding ? joint.Load * (1 + swing * sin) : 0;
            yield return new JointsStatus
            {
                Name = $"leg{leg + 1}_{joint.Name}",
                Position = joint.Folded * (1 - s.Pose.Height) + swing * sin + i * 0.001,
                Velocity = swing * StepRate * cos,
                Effort = effort,
                TorqueSensorData = (float)(effort + s.TorqueOffset),
                JointTemperature = 36 + warmth + i * 0.25f,
                MotorTemperature = 30 + warmth + i * 0.25f,
                DriverMosfetTemperature = 33 + warmth + i * 0.25f,
                DriverErrorCode = (s.JointErrors >> i & 1) == 0 ? 0u : 0x7303,
            };
        }
    }
}
