using Microsoft.Extensions.Logging;
using Pralix.Host;
using Pralix.Simulator;

namespace Pralix.Tests.Screen;

/// <summary>The main screen's dealings with its players, which are fakes here.</summary>
public sealed class VideoPanelTests
{
    private const string Refused = "The server refused the login: 2120";
    private const string Whole1 = "rtsp://u:s3cret@127.0.0.9:8554/a", Whole2 = "rtsp://u:s3cret@127.0.0.9:8554/b";

    [Theory]
    [InlineData("127.0.0.9", "u:s3cret", "rtsp://u:s3cret@127.0.0.9:554/h264/ch1/sub/av_tream", "ch2/sub/av_tream")]
    [InlineData("127.0.0.9", "u:s3cret@/ #?s3cret", "rtsp://u:s3cret@/ #?s3cret@127.0.0.9:554/h264/ch1/sub/av_tream", "av_tream")]
    [InlineData(Whole1, Whole2, Whole1, Whole2)]
    [InlineData(Whole1, "u:s3cret", Whole1, ":554/h264/ch2/sub/av_tream")]
    [InlineData("127.0.0.9", Whole2, $"rtsp://{Whole2}@127.0.0.9:554/h264/ch1/sub/av_tream", Whole2)]
    [InlineData("127.0.0.9", "rtspuser:s3cret", "rtsp://rtspuser:s3cret@127.0.0.9:554/h264/ch1/sub/av_tream", "rtspuser:s3cret")]
    public async Task The_players_get_the_login_and_the_log_does_not(string host, string pass, string colour, string infraredEnd)
    {
        await using var app = await AppHarness.LinkedAsync(new() { LogLevel = LogLevel.Trace, Prepare = Cameras(host, pass) });

        Assert.Equal(colour, app.Media.Players[0].Url);
        Assert.EndsWith(infraredEnd, app.Media.Players[1].Url);
        Assert.All(app.Media.Players, player => Assert.True(player is { IsPlaying: true, Options.Count: 22 }));
        Assert.True(app.Log.Has("hik player2.live_url : "));
        Assert.False(app.Log.Has("s3cret"));
    }

    [Fact]
    public async Task Video_and_sockets_that_cannot_start_do_not_stop_the_link()
    {
        await using var app = await AppHarness.LinkedAsync(new()
        {
            Settings = settings => settings with { DefaultPerceptionHost = "no host" },
            Prepare = app =>
            {
                app.Media.Failure = new DllNotFoundException("no GStreamer");
                File.WriteAllLines(
                    app.Data["netip.txt"], File.ReadAllLines(app.Data["netip.txt"]).Where(line => !line.StartsWith("PerceptionHost:")));
                app.Log.Expect("cannot start", "status connection");
            },
        });
        await app.Pass(12);

        Assert.True(app.Main.mainPanel.Shown && app.View.driving.robotBgImage.Shown);
        Assert.Equal(4, app.Log.Lines.Count(line => line.Contains("cannot start")));
    }

    [Fact]
    public async Task A_camera_without_video_is_tried_every_five_seconds_and_one_with_video_is_left_alone()
    {
        await using var app = await AppHarness.LinkedAsync();
        var players = app.Media.Players;
        var colour = players[0];
        colour.VideoCachedDuration = 40;
        players[1].OnPreparedAction!();
        async Task<double> NextTry()
        {
            var (count, from) = (players.Count, app.Scene.Clock.Now);
            await app.Until(() => players.Count > count);
            return (app.Scene.Clock.Now - from).TotalSeconds;
        }

        Assert.InRange(await NextTry(), 14, 15.1);
        Assert.InRange(await NextTry(), 4.9, 5.1);
        await app.Pass(70);
        Assert.InRange(players.Count, 2 + 13, 2 + 17);
        Assert.Equal([colour, players[^1]], players.Where(player => player.IsPlaying));

        players[^1].VideoCachedDuration = 40;
        colour.VideoCachedDuration = 0;
        colour.OnCompletionAction!();
        Assert.InRange(await NextTry(), 4.9, 5.1);
        Assert.Equal(colour.Url, players[^1].Url);
    }

    [Theory]
    [InlineData("refused refused refused refused refused refused", "5 10 20 40 60 60")]
    [InlineData("refused refused taken refused refused", "5 10 5 10")]
    [InlineData("refused refused changed refused refused", "5 10 5 10")]
    [InlineData("refused refused linked refused", "5 10 20")]
    public async Task A_camera_that_refuses_the_login_is_asked_again_after_5_s_doubling_to_60_s_until_it_is_taken_or_changed(
        string happenings, string waits)
    {
        await using var app = await AppHarness.LinkedAsync(new() { Prepare = Cameras("127.0.0.9", "u:s3cret") });
        var (players, colour, notice) = (app.Media.Players, app.Main.player1, app.View.driving.videoPanel.yuntaiImage1Notice);
        var infrared = players[1];
        infrared.VideoCachedDuration = 40;
        FakeRtspPlayer Camera() => players.Last(player => player.IsPlaying && player != infrared);

        var seen = new List<double>();
        foreach (var happening in happenings.Split(' '))
        {
            var (count, from) = (players.Count, app.Scene.Clock.Now);
            switch (happening)
            {
                case "taken":
                    Camera().OnPreparedAction!();
                    app.Frame();
                    Assert.False(notice.IsActive);
                    continue;
                case "changed" or "linked":
                    colour.live_url = happening == "changed" ? colour.live_url.Replace("s3cret", "n3w") : colour.live_url;
                    colour.Init();
                    colour.Play();
                    continue;
            }
            Camera().OnLoginRefusedAction!();
            app.Frame();
            Assert.True(notice.IsActive);
            // Minutes pass, in frames of a quarter of a second.
            await Wait.Until(() => players.Count > count, () => app.Tick(TimeSpan.FromSeconds(0.25)));
            seen.Add((app.Scene.Clock.Now - from).TotalSeconds);
        }

        Assert.Equal(waits.Split(' ').Length, seen.Count);
        Assert.All(
            seen.Zip(waits.Split(' ').Select(double.Parse)), pair => Assert.InRange(pair.First, pair.Second, pair.Second + 0.3));
        Assert.False(app.Log.Has("s3cret") || app.Log.Has("n3w"));
    }

    [Theory]
    [InlineData("dropped dropped dropped", "1 2 4")]
    [InlineData("refused dropped refused", "1 2 4")]
    [InlineData("failed failed", "5 5")]
    [InlineData("dropped dropped streamed dropped failed dropped", "1 2 1 5 2")]
    public async Task First_person_video_logs_in_again_after_a_wait_that_grows_until_a_stream_has_run(
        string happenings, string waits)
    {
        await using var app = await AppHarness.LinkedAsync();
        var plugin = app.Media.FirstPerson;
        Assert.Equal([$"BotController at https://{app.Simulator.PtzAddress}:8096"], plugin.Connects);

        var seen = new List<double>();
        foreach (var happening in happenings.Split(' '))
        {
            if (happening == "streamed")
            {
                plugin.Events.onConnectSuccess("BotController");
                plugin.AnnounceFrame();
                await app.Pass(30);
                plugin.AnnounceFrame();
                continue;
            }
            var (count, from) = (plugin.Connects.Count, app.Scene.Clock.Now);
            Action happen = happening switch
            {
                "dropped" => plugin.Events.onServerDisconnected,
                "refused" => () => plugin.Events.onLoginRefused(Refused),
                _ => () => plugin.Events.onConnectFailed("The server did not answer.", SignallingFailure.NoAnswer, "", null),
            };
            happen();
            await app.Until(() => plugin.Connects.Count > count);
            seen.Add((app.Scene.Clock.Now - from).TotalSeconds);
        }

        var expected = waits.Split(' ').Select(double.Parse).ToList();
        Assert.Equal(expected.Count, seen.Count);
        Assert.All(seen.Zip(expected), pair => Assert.InRange(pair.First, pair.Second, pair.Second + 0.1));
        Assert.Equal(seen.Count, plugin.Connects.Count - 1);
    }

    [Fact]
    public async Task A_first_person_drop_is_logged_once_and_then_only_when_the_reason_changes()
    {
        await using var app = await AppHarness.LinkedAsync();
        var plugin = app.Media.FirstPerson;
        foreach (var drop in new Action[]
        {
            plugin.Events.onServerDisconnected, plugin.Events.onServerDisconnected, plugin.Events.onServerDisconnected,
            () => plugin.Events.onLoginRefused(Refused), () => plugin.Events.onLoginRefused(Refused),
        })
        {
            var count = plugin.Connects.Count;
            drop();
            await app.Until(() => plugin.Connects.Count > count);
        }

        Assert.Equal(
            ["Server disconnected; logging in again in 1 s", $"{Refused}; logging in again in 8 s"],
            app.Log.Lines.Where(line => line.Contains("logging in again")).Select(line => line.Replace("OwtAndroidClientP2P", "")));

        app.Scene.SetPaused(true);
        Assert.False(plugin.IsAppActive);
        app.Main.OnGetRemoteFrame("no size");
        app.Main.OnGetRemoteFrame("""{"width": 641, "height": 360}""");
        Assert.Null(app.View.driving.videoPanel.firstVisionImage.Feed);
    }

    [Fact]
    public async Task A_snapshot_of_an_unnumbered_channel_is_named_after_its_camera_and_needs_a_picture()
    {
        await using var app = await AppHarness.LinkedAsync(new() { Prepare = Cameras(Whole1, "rtsp://u:ch1@127.0.0.9/b") });
        var button = app.View.driving.videoPanel.screenshotButton1;
        app.Press(button);
        await app.UntilWithoutClock(() => app.Log.Has("capture gim image failed!"));
        Assert.Null(app.Toast);

        foreach (var feed in app.Media.Players.Select(player => player.ExternalTexture))
        {
            feed.Begin(16, 16);
            feed.Publish();
        }
        app.Press(button);
        await app.UntilWithoutClock(() => app.Toast == app.Text("screenshot_hint"));
        var names = Directory.GetFiles(app.Settings.DownloadFolder).Select(path => Path.GetFileName(path)).Order();
        Assert.Matches(@"^GimIRImage_\d{8}_\d{9}\.png GimRGBImage_\d{8}_\d{9}\.png$", string.Join(' ', names));

        app.Log.Expect("The snapshot was not saved");
        Directory.Delete(app.Settings.DownloadFolder, recursive: true);
        File.WriteAllText(app.Settings.DownloadFolder, "in the folder's place");
        app.Press(button);
        await app.UntilWithoutClock(() => app.Toast?.StartsWith("Screenshot failed") == true);
    }

    public static TheoryData<bool, SignallingFailure, string> ConnectFailures => new()
    {
        { true, SignallingFailure.NoAnswer, "The signalling server at {server} does not answer. Check PTZ Host" },
        { false, SignallingFailure.NoAnswer, "信令服务器 {server} 没有响应。" },
        { true, SignallingFailure.NotHttps, "The signalling server's address https://{server} is not a valid https URL. Check" },
        { false, SignallingFailure.NotHttps, "信令服务器的地址 https://{server} 不是有效的 https 网址。" },
        { true, SignallingFailure.WebRtcMissing, "This computer lacks GStreamer's WebRTC parts" },
        { false, SignallingFailure.WebRtcMissing, "本机缺少 GStreamer 的 WebRTC 组件" },
        { true, SignallingFailure.NoCertificate, "The signalling server at {server} shows no certificate" },
        { false, SignallingFailure.NoCertificate, "信令服务器 {server} 没有出示证书" },
        { true, SignallingFailure.CertificateChanged, "The robot's certificate has changed, so its video is refused. If the robot was reinstalled, delete {file} " },
        { false, SignallingFailure.CertificateChanged, "机器人的证书已变更，其视频被拒绝。如果机器人已重装，请删除 {file}，" },
        { true, SignallingFailure.CertificateDamaged, "The remembered certificate {file} is damaged, so the robot's video is refused. Delete that file" },
        { false, SignallingFailure.CertificateDamaged, "保存的机器人证书 {file} 已损坏，机器人的视频被拒绝。请删除该文件" },
        { true, SignallingFailure.CertificateNotStored, "The robot's certificate cannot be stored as {file}, so its video is refused: the disk is full; free" },
        { false, SignallingFailure.CertificateNotStored, "无法将机器人的证书保存为 {file}，其视频被拒绝：磁盘已满，请腾出空间。" },
    };

    [Theory]
    [MemberData(nameof(ConnectFailures))]
    public async Task A_black_first_person_view_names_the_cause_of_a_failed_connection(
        bool english, SignallingFailure cause, string beginning)
    {
        await using var app = await AppHarness.LinkedAsync(new() { English = english });
        var (notice, plugin) = (app.View.driving.videoPanel.firstVisionNotice, app.Media.FirstPerson);
        app.Simulator.Status.VisionOnline = true;
        await app.Until(() => notice.IsActive);
        var file = Path.Combine(app.Data.Path, "certificates", "robot-Pralix_NV_01.sha256");
        var concernsFile = cause is SignallingFailure.CertificateChanged or SignallingFailure.CertificateDamaged
            or SignallingFailure.CertificateNotStored;

        var why = cause == SignallingFailure.CertificateNotStored
            ? WriteFailure.Reason(WriteFailure.DiskFull("No space left on device"), "")
            : null;
        plugin.Events.onConnectFailed("as the log tells it", cause, concernsFile ? file : "", why);
        app.Frame();

        var server = $"{app.Simulator.PtzAddress}:{SignallingServer.Port}";
        Assert.StartsWith(beginning.Replace("{server}", server).Replace("{file}", file), notice.text.Text);
        Assert.True(notice.sign.IsActive);
        app.Look($"first-person-{cause}");
    }

    /// <summary>On the handheld layout the first-person view is the one shown, under the driving panel's notices.</summary>
    [Theory]
    [InlineData(1080, true)]
    [InlineData(1200, true)]
    [InlineData(1200, false)]
    public async Task The_reason_of_a_black_first_person_view_stands_clear_of_the_notices(int height, bool english)
    {
        await using var app = await AppHarness.LinkedAsync(new()
        {
            English = english,
            Screen = new(1920, height),
            Prepare = a => File.WriteAllText(a.Data["netip.txt"], "MotionHost 1\nmotionhost: 2\nNote: 3\nPerceptionHost: x\n"),
        });
        var (reason, notices, plugin) =
            (app.View.driving.videoPanel.firstVisionNotice, app.View.driving.notices, app.Media.FirstPerson);
        app.Simulator.Status.VisionOnline = true;
        await app.Until(() => reason.IsActive && app.View.driving.netIpNotice.IsActive);
        plugin.Events.onConnectFailed("as the log tells it", SignallingFailure.CertificateNotStored,
            Path.Combine(app.Data.Path, "certificates", "robot-Pralix_NV_01.sha256"),
            WriteFailure.Reason(WriteFailure.DiskFull("No space left on device"), ""));
        app.Frame();
        app.Frame();

        Assert.True(reason.sign.IsActive);
        Assert.False(reason.Bounds.Overlaps(notices.Bounds), $"{reason.Bounds} under {notices.Bounds}");
        app.Look($"first-person-reason-under-notices-{height}");
    }

    [Fact]
    public async Task A_first_person_screenshot_or_recording_that_wrote_nothing_says_so()
    {
        await using var app = await AppHarness.LinkedAsync();
        var video = app.View.driving.videoPanel;
        app.Simulator.Status.VisionOnline = true;
        await app.Until(() => video.screenshotButton2.IsActive);

        app.Press(video.screenshotButton2);
        Assert.StartsWith("Screenshot failed", app.Toast);
        app.Press(video.recoderButton1);
        await app.Pass(3.2);
        Assert.False(video.recoderTimeText.Shown);
        app.Press(video.recoderButton1);
        Assert.StartsWith("Recording failed", app.Toast);
        Assert.Contains("00:00:03", app.ShownTexts);

        await app.Until(() => app.Toast is null);
        app.Press(video.recoderButton1);
        app.Media.FirstPerson.IsRecordingBroken = true;
        app.Frame();
        Assert.StartsWith("Recording failed", app.Toast);
    }

    [Fact]
    public async Task The_light_follows_the_head_s_answer_and_the_head_returns_to_zero()
    {
        await using var app = await AppHarness.LinkedAsync();
        var video = app.View.driving.videoPanel;
        foreach (var (picture, on) in new[] { ("light", true), ("dark", false) })
        {
            app.Press(video.lightButton);
            await app.Until(() => video.lightButton.Icon.Sprite == picture);
            Assert.Equal(on, app.Robot.Ptz.Light);
        }

        app.Simulator.Robot.Set(s => s with { Ptz = s.Ptz with { Pan = 1 } });
        app.Press(video.zeroYuntaiLocButton);
        await app.Until(() => app.Robot.Ptz.Pan == 0);
    }

    private static Action<AppHarness> Cameras(string host, string pass) =>
        app => File.AppendAllText(app.Data["netip.txt"], $"HikRtspHost: {host}\nHikPass: {pass}\n");
}
