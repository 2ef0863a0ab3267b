using Pralix.Link;
using Rcentry;

namespace Pralix.Tests.Link;

/// <summary>A robot whose packets vanish, as on a Wi-Fi link that breaks off, rather than one that refuses.</summary>
public class DroppedPacketsTests : LinkRig
{
    [NetworkNamespaceFact]
    public async Task Connections_that_go_unanswered_are_dropped_and_the_first_poll_after_the_outage_succeeds()
    {
        if (!NetworkNamespace.IsInside)
        {
            await NetworkNamespace.RunInsideAsync(GetType());
            return;
        }
        Client.StartGetStatus();
        _ = Client.EnableRobot(true);
        await Periods();
        Assert.Equal(messageStatus.success, Client.MotionHostStatus);

        await NetworkNamespace.DropAsync(Simulator.Address);
        // Both go into connections that were up. The app's clock stands still, so only the kernel can give them up.
        _ = Client.SetScene(SceneType.Walking);
        Advance(100);
        await Answered();
        Assert.Equal(messageStatus.failure, Client.MotionHostStatus);
        Assert.False(Client.HasUnansweredCommands);
        await Periods(3);
        Assert.Equal(messageStatus.failure, Client.MotionHostStatus);

        await NetworkNamespace.RestoreAsync();
        await Periods();
        Assert.Equal(messageStatus.success, Client.MotionHostStatus);
        _ = Client.EnableRobot(false);
        await Answered();

        Assert.Equal([true, false], Received.Requests<EnableRequest>("rcDriverEnable").Select(request => request.Enable));
        Assert.Equal(0, Received.Count("rcSetScene"));
    }
}
