using System.Net.WebSockets;
using System.Text;
using Pralix.Screen;
using Pralix.Simulator;

namespace Pralix.Tests.Screen;

public sealed class StatusSocketTests
{
    [Fact]
    public async Task A_heartbeat_goes_out_at_once_and_every_second_until_the_exit()
    {
        await using var app = await AppHarness.LinkedAsync();
        var service = app.Simulator.Status;
        await app.UntilWithoutClock(() => service.Received.Total >= 1);
        for (var second = 0; second < 3; second++)
        {
            var before = service.Received.Total;
            await app.Pass(1);
            await app.UntilWithoutClock(() => service.Received.Total > before);
        }
        Assert.InRange(service.Received.Total, 4, 5);
        Assert.All(service.Received, text => Assert.Equal("""{"type":"heartBeat","action":"","result":""}""", text));

        app.Press(app.View.driving.returnButton);
        app.Press(app.View.driving.returnPanel.confirmButton);
        await app.Until(() => service.Clients == 0 && app.Simulator.Navigation.Clients == 0);
    }

    [Fact]
    public async Task The_first_person_view_is_available_from_online_until_offline_or_the_close()
    {
        await using var app = await AppHarness.LinkedAsync();
        var (service, client) = (app.Simulator.Status, app.Main.webSocketClient!);
        var button = app.View.driving.videoPanel.turnToFirstVision;
        app.Log.Expect("not understood", "status connection");
        await app.Until(() => client.ReceiveInfo.result == "offline");

        string[] texts = ["""{"type":"status","result":"online"}""", """{"type":"other","result":"offline"}""", "{no"];
        foreach (var text in texts)
            service.Send(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);
        await app.Until(() => app.Log.Has("not understood"));
        Assert.True(button.Interactable);
        Assert.Equal("other", client.ReceiveInfo.type);

        service.VisionOnline = false;
        await app.Until(() => !button.Interactable);
        service.VisionOnline = true;
        await app.Until(() => button.Interactable && !app.View.driving.robotBgImage.Shown);
        await service.StopAsync();
        await app.Until(() => !button.Interactable && app.View.driving.robotBgImage.Shown);

        await service.StartAsync();
        await app.Pass(30);
        Assert.False(client.IsConnected || button.Interactable);
    }

    [Fact]
    public async Task A_client_that_is_maintained_reconnects()
    {
        await using var app = await AppHarness.StartAsync();
        var (service, client, losses) = (app.Simulator.Status, new WebSocketClient(app.Scene, app.Clock, app.Log.Log), 0);
        app.Log.Expect("status connection");
        client.OnConnectionLost += () => losses++;
        client.InitWebSocket($"ws://{app.Simulator.Address}:{StatusService.Port}");
        await app.Until(() => client.IsConnected);

        await service.StopAsync();
        await app.Until(() => losses == 1);
        await service.StartAsync();
        await Wait.Until(() => client.IsConnected, () =>
        {
            app.Tick(AppHarness.FrameTime);
            client.MaintainConnection();
        });
        client.Close();
    }

    [Theory]
    [InlineData(1, Backlog.MostMessages)]
    [InlineData(Backlog.MostBytes / 4, 4)]
    public void Waiting_messages_are_bounded_and_the_oldest_give_way(int size, int kept)
    {
        var (backlog, messages) = (new Backlog(), Enumerable.Range(0, kept + 2).Select(_ => new byte[size]).ToList());
        messages.ForEach(backlog.Add);

        Assert.True(messages.Skip(2).SequenceEqual(backlog.TakeAll()));
        Assert.Empty(backlog.TakeAll());
    }
}
