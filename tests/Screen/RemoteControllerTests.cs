/*
 * Runs the remote-controller bridge and its manager against a fake plugin, on a fake clock and in
 * a scene that is stepped by hand. Answers and failures are planted in the plugin, time moves only
 * through Pass, and the results are read from the plugin's recorded calls, the log and the
 * manager's properties. xUnit builds the class anew for each test case, so log, clock, plugin and
 * scene are not shared between cases.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Pralix.App;
using Pralix.Desktop;
using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Tests.Screen;

public sealed class RemoteControllerTests : IDisposable
{
    private readonly TestLog log = new();
    private readonly FakeTimeProvider time = new();
    private readonly FakeHandheld plugin = new();
    private readonly Scene scene;

    public RemoteControllerTests()
    {
        var metrics = new DesktopMetrics(OperatorApp.ArtFolder, log.Log);
        scene = new(ScreenSize.Handheld, new(log.Log), time, metrics, new FakeTextInput());
    }

    public void Dispose() => log.Dispose();

    [Theory]
    [InlineData("Timeout", 3)]
    [InlineData("broken", 1)]
    public void Only_a_time_out_is_tried_again_and_only_twice(string failure, int calls)
    {
        var bridge = new RemoteControllerHelper(plugin, scene.Clock, log.Log);
        List<string> errors = [];
        bridge.OnError += errors.Add;
        plugin.Failures["getChannels"] = new IOException(failure);
        log.Expect("获取通道数据失败");

        bridge.GetChannels(0);
        Pass(5);
        // The count takes in the first call, so 3 means two retries; the single error shows that
        // retries are not reported one by one.
        Assert.Equal(calls, plugin.Calls.Count(call => call == "getChannels"));
        Assert.Equal([$"获取通道数据失败: {failure}"], errors);
    }

    [Fact]
    public void A_controller_that_cannot_be_opened_is_complained_of_once_and_used_as_soon_as_it_can()
    {
        plugin.Failures["Open"] = new IOException("busy");
        log.Expect("busy");
        var bridge = new RemoteControllerHelper(plugin, scene.Clock, log.Log);
        bridge.GetChannels(0);
        var lines = log.Lines.Count();
        bridge.GetChannels(0);
        // The first failed opening has logged its complaint by now, so an unchanged count proves
        // the second added nothing.
        Assert.Equal(lines, log.Lines.Count());

        plugin.Failures.Clear();
        bridge.GetChannels(0);
        bridge.Dispose();
        bridge.GetChannels(0);
        // The next request after the failure clears opens the controller by itself, and the
        // request after Dispose leaves no call behind stopListening.
        Assert.Equal(["Open", "getChannels", "stopListening"], plugin.Calls[^3..]);
    }

    [Fact]
    public void The_manager_keeps_the_last_good_answers()
    {
        var manager = NewManager();
        Assert.NotSame(NewManager(), RemoteControllerManager.Instance(scene));
        plugin.Answer("custom", """{"channels":[0.04,1,1,1,1,0.5,0,0,0,0,0.3,0,-1,0,0,1]}""", "87", "TRUE");

        log.Expect("信号质量值格式错误: 5%", "通道数据为空或无效", "解析通道数据失败", "收到空的通道数据");
        foreach (var channels in new[] { "", "{}", "[", """{"channels":[1,0,0]}""" })
            plugin.Answer(channels: channels, quality: "5%");

        Assert.Equal((true, "custom", 87), (manager.IsConnected, manager.CurrentControlMode, manager.SignalQuality));
        // ChannelValues has taken over the last answer with its three entries, while sticks and
        // buttons still show the one with sixteen.
        Assert.Equal((new Vector2(0, 1), new Vector2(-1, 0), 3), (manager.LeftStick, manager.DPad, manager.ChannelValues.Length));
        Assert.Equal(1, manager.RightStick.Length(), 0.0001);
        Assert.Equal((true, false, true, 0.3f), (manager.ButtonA, manager.ButtonB, manager.ButtonStart, manager.TriggerL2));
    }

    [Fact]
    public void A_lost_controller_gets_one_run_of_ten_attempts_with_growing_pauses()
    {
        NewManager();
        var seconds = 0;
        for (; !log.Has("达到最大尝试次数 10") && seconds < 300; seconds++)
        {
            // Reporting the loss again every second shows that repeats start no second run, as the
            // count below stays at ten.
            if (!log.Has("(尝试 10/10)"))
                scene.Ui.Run(() => plugin.Answer(connected: "false"));
            Pass(1);
        }

        // The attempts take 2 x 3.5 s and 8 x 4.5 s, the pauses 4.5 + 6.75 + 10.125 + 15.1875 + 6 x 20 s.
        Assert.InRange(seconds, 199, 201);
        Assert.Equal(10, log.Lines.Count(line => line.Contains("尝试重连 (")));
    }

    [Fact]
    public void A_forced_reconnect_ends_the_other_routines_and_itself_once_the_controller_answers()
    {
        var manager = NewManager();
        scene.Ui.Run(() => plugin.Answer(connected: "false"));
        scene.Ui.Run(manager.ForceReconnect);
        Pass(9);
        Assert.True(log.Has("强制重连尝试 3/5"));
        plugin.Answer(connected: "true");
        Pass(2);
        Assert.True(log.Has("强制重连成功！"));

        // With the calls cleared, a minute that ends with nothing but the quit's stopListening
        // shows that no reconnect routine is still at work.
        plugin.Calls.Clear();
        Pass(60);
        scene.Quit();
        Assert.Equal(["stopListening"], plugin.Calls);
    }

    private RemoteControllerManager NewManager() => scene.Attach(new RemoteControllerManager(scene, plugin, log.Log));

    private void Pass(double seconds)
    {
        // A frame is 50 ms, so Pass(2) steps 40 times. The clock moves before the step, so that
        // the frame sees the new time.
        for (var frames = seconds * 20; frames > 0; frames--)
        {
            time.Advance(TimeSpan.FromMilliseconds(50));
            scene.Step();
        }
    }
}
