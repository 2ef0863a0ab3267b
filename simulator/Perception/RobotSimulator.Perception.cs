/*
 * Sets up the perception side of the simulated robot: two socket services, grouped so that they
 * can go away together. The navigation service gets TakeResultPicture as a callback and draws a
 * picture with it at each way point reached.
 */
using System.Diagnostics.CodeAnalysis;
using Pralix.Host;

namespace Pralix.Simulator;

public sealed partial class RobotSimulator
{
    public StatusService Status { get; private set; }

    public NavigationService Navigation { get; private set; }

    /// <summary>The status and navigation services, whose sockets go away together when the perception computer does.</summary>
    public ServerGroup PerceptionComputer { get; private set; }

    [MemberNotNull(nameof(Status), nameof(Navigation), nameof(PerceptionComputer))]
    private void AddPerceptionComputer()
    {
        // VisionOnline is set before Serve gets the service, so its report reaches no client.
        Status = Serve(new StatusService(Address) { VisionOnline = Options.Cameras });
        Navigation = Serve(new NavigationService(Address, Robot, Time, TakeResultPicture));
        PerceptionComputer = new("the perception computer", [Status, Navigation]);
    }

    private byte[] TakeResultPicture()
    {
        var frame = new VideoFrame(960, 540);
        GroundScene.Daylight.Draw(frame, PtzView());
        return Png.Encode(frame);
    }
}
