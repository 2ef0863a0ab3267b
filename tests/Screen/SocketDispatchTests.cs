using System.Net.WebSockets;
using System.Text;

namespace Pralix.Tests.Screen;

public sealed class SocketDispatchTests
{
    [Fact]
    public async Task A_listener_that_fails_on_a_message_costs_neither_the_messages_after_it_nor_the_rest_of_the_frame()
    {
        await using var app = await AppHarness.LinkedAsync();
        var (service, client, failures) = (app.Simulator.Status, app.Main.webSocketClient!, 0);
        app.Log.Expect("could not be handled");
        // It hears of the return from within the first message after it.
        client.OnConnectionRestored += () =>
        {
            failures++;
            throw new InvalidOperationException("a listener fails");
        };
        service.AnswersHeartbeats = false;
        await service.StopAsync();
        await app.Until(() => !client.IsConnected);
        await service.StartAsync();
        await app.Until(() => client.IsConnected);

        foreach (var result in (string[])["offline", "online"])
            service.Send(Encoding.UTF8.GetBytes($$"""{"type":"status","result":"{{result}}"}"""), WebSocketMessageType.Text);
        await app.UntilWithoutClock(() => client.ReceiveInfo.result == "online");

        Assert.Equal(1, failures);
        Assert.True(client.IsVisionOnline);
        // A failure that reached the frame would have been logged by it, which the harness fails on.
        Assert.False(app.Log.Has("MainScene.FrameStep"));
    }
}
