using System.Diagnostics.CodeAnalysis;
using Pralix.Host;

namespace Pralix.Simulator;

public sealed partial class RobotSimulator
{
    public StatusService Status { get; private set; }

    public NavigationService Navigation { get; private set; }

    [MemberNotNull(nameof(Status), nameof(Navigation))]
    private void AddPerceptionComputer()
    {
        Status = Serve(new StatusService(Address) { VisionOnline = Options.Cameras });
        Navigation = Serve(new NavigationService(Address, Robot, Time, TakeResultPicture));
    }

    private byte[] TakeResultPicture()
    {
        var frame = new VideoFrame(960, 540);
        GroundScene.Daylight.Draw(frame, PtzView());
        return Png.Encode(frame);
    }
}
