using System.Security.Cryptography;
using System.Text;
using Pralix.Host;

namespace Pralix.Simulator;

/// <summary>The three cameras and their two servers; stopping a server kills its cameras.</summary>
public sealed record RobotCameras(
    SimulatedCamera Colour, SimulatedCamera Infrared, SimulatedCamera FirstPerson, RtspServer Rtsp, SignallingServer Signalling);

public sealed partial class RobotSimulator
{
    private const double PtzAboveBody = 0.6, FirstPersonAboveBody = 0.1;

    private RobotCameras? cameras;

    public RobotCameras Cameras => cameras ?? throw new InvalidOperationException("The simulator was started without cameras.");

    private void AddCameras()
    {
        if (!Options.Cameras)
            return;
        var colour = new SimulatedCamera(() => (Robot.State.Ptz.Light ? GroundScene.Lamplight : GroundScene.Daylight, PtzView()));
        var infrared = new SimulatedCamera(() => (GroundScene.Infrared, PtzView()));
        var firstPerson = new SimulatedCamera(() => (GroundScene.Daylight, FirstPersonView()));
        var rtsp = Serve(new RtspServer(PtzAddress, [colour, infrared], Log) { Password = CameraPassword() });
        var signalling = Serve(new SignallingServer(PtzAddress, Options.DataFolder, firstPerson, Log));
        cameras = new(colour, infrared, firstPerson, rtsp, signalling);

        // These two keys each take a whole URL, which is the only way to name another port.
        NetIpForApp["HikRtspHost"] = rtsp.Url(1);
        NetIpForApp["HikPass"] = rtsp.Url(2);
    }

    /// <summary>Made up once and kept, so that a running app gets its video back when the simulator is started again.</summary>
    private string CameraPassword()
    {
        var path = Options.DataFolder is { } folder ? Path.Combine(folder, "camera-password") : null;
        if (File.Exists(path))
            return File.ReadAllText(path).Trim();
        var password = RandomNumberGenerator.GetHexString(16, lowercase: true);
        if (path is not null)
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(password), ownerOnly: true);
        return password;
    }

    private Viewpoint PtzView()
    {
        var state = Robot.State;
        var (pose, head) = (state.Pose, state.Ptz);
        return new(pose.X, pose.Y, pose.Height + PtzAboveBody, pose.Yaw - head.Pan, head.Tilt, head.Zoom);
    }

    private Viewpoint FirstPersonView()
    {
        var pose = Robot.State.Pose;
        return new(pose.X, pose.Y, pose.Height + FirstPersonAboveBody, pose.Yaw);
    }
}
