/*
 * Runs the app against a simulator with cameras and judges it by the rendered frame and by the
 * notices, toasts, log lines and files that go with it. A test starts an AppHarness, either
 * directly or through WatchingAsync or WatchingFirstPersonAsync, which return once the streams are
 * on screen; it then presses a button or breaks something in the simulator, waits, and checks.
 * Each stream has its own plain colour, so Shows and IsAt can tell from a few pixels which one is
 * where. Choose the wait with care: the local Until moves the app's clock in step with real time,
 * which arriving video needs, while app.UntilWithoutClock is for results that must come without
 * that clock moving.
 */
using Pralix.Desktop;
using Pralix.Host;
using Pralix.Media;
using Pralix.Screen;
using Pralix.Simulator;

namespace Pralix.Tests.Screen;

/// <summary>The simulator's cameras, through the real players, into the rendered frame.</summary>
public sealed class VideoPictureTests
{
    /// <summary>
    /// The three differ widely, so a tolerance cannot take one for another. The closest pair, Teal
    /// and Violet, is still 110 apart in red and in green, far more than the widest tolerance used
    /// here, 24.
    /// </summary>
    private static readonly Rgb Orange = new(230, 120, 30), Teal = new(20, 160, 150), Violet = new(130, 50, 200);

    /// <summary>
    /// The two sizes have different shapes: 1280 by 720 is 16:9, while 322 by 242 is close to 4:3
    /// and neither side is a multiple of 16. A stretched or cropped picture would miss the edges
    /// computed below.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(322, 242)]
    public async Task Each_stream_shows_its_colour_whole_and_undistorted(int width, int height)
    {
        await using var app = await WatchingAsync(new(width, height));
        var video = app.View.driving.videoPanel;
        Assert.False(app.View.driving.robotBgImage.Shown);
        var frame = app.Render();
        // Fit gives the rectangle that a picture of this shape should cover inside the surface, so
        // the expected edge follows from the stream's size and not from a fixed number.
        var picture = video.yuntaivideoImage1.Bounds.Fit(new(width, height));
        // Heights count upwards from the bottom of the frame, so Top - 6 lies just inside the
        // picture and Top + 6 just outside. Orange inside proves the picture reaches its edge, and
        // no orange outside proves it is not stretched past it.
        Assert.True(IsAt(frame, Orange, 6, picture.Top - 6, within: 24) && !IsAt(frame, Orange, 6, picture.Top + 6, within: 24));
        // The two pictures meet near x = 960, the middle of the frame. Looking 10 pixels to either
        // side shows that both run right up to the seam; the wider tolerance of 24 allows for some
        // blur near an edge.
        Assert.True(IsAt(frame, Orange, 950, 540, within: 24) && IsAt(frame, Violet, 970, 540, within: 24));

        // The button becomes usable some time after the camera pictures are up, so a press without
        // this wait could come too early.
        await Until(app, () => video.turnToFirstVision.Interactable);
        app.Press(video.turnToFirstVision);
        await Until(app, () => Shows(app, Teal, Teal));
        app.Press(video.turnToYuntai);
        await Until(app, () => Shows(app, Orange, Violet));

        foreach (var (surface, colour) in new[] { (video.yuntaivideoImage1, Orange), (video.yuntaivideoImage2, Violet) })
        {
            // Two presses make the surface fill the width, so the same colour is found at both
            // sample points; one more press brings the pair back. Both surfaces go through this,
            // so neither can get stuck or cover the other for good.
            app.Press(surface);
            app.Press(surface);
            Assert.True(Shows(app, colour, colour));
            app.Press(surface);
            Assert.True(Shows(app, Orange, Violet));
        }
    }

    /// <summary>
    /// Covers two ways to lose the video: the RTSP server stops, or it stays up while its streams
    /// send nothing. The second gives no closed connection to notice, yet both must end in the same
    /// blank view.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_killed_or_silent_camera_goes_blank_and_comes_back(bool killed)
    {
        // First-person video is off, since otherwise it would take the place of the lost cameras
        // and the blank view could not be seen.
        await using var app = await WatchingAsync(new(320, 180), firstPerson: false);
        var (cameras, video) = (app.Simulator.Cameras, app.View.driving.videoPanel);
        if (killed)
            await cameras.Rtsp.StopAsync();
        else
            cameras.Colour.Silent = cameras.Infrared.Silent = true;

        await app.Until(() => !video.yuntaivideoImage1.HasPicture && !video.yuntaivideoImage2.HasPicture);
        // HasPicture alone does not show what is drawn, so the frame is checked too: the last
        // picture must not stay on screen as if it were live.
        Assert.False(IsAt(app.Render(), Orange, 480, 540) || IsAt(app.Render(), Violet, 1440, 540));
        // With no picture to capture, the call must report -1 and not hand back an old one.
        Assert.Equal(-1, await app.Main.player1.captureGimImage());
        await app.Until(() => app.View.driving.robotBgImage.Shown);

        // Both cases take the same way back, so in the silent case StartAsync is called on a
        // server that was never stopped.
        cameras.Colour.Silent = cameras.Infrared.Silent = false;
        await cameras.Rtsp.StartAsync();
        await Until(app, () => Shows(app, Orange, Violet) && !app.View.driving.robotBgImage.Shown);
    }

    [Fact]
    public async Task First_person_video_stands_in_for_a_lost_camera_and_goes_blank_when_it_dies_too()
    {
        await using var app = await WatchingAsync(new(320, 180));
        var (cameras, video) = (app.Simulator.Cameras, app.View.driving.videoPanel);
        await cameras.Rtsp.StopAsync();
        // Nothing has been pressed: the first-person panel has to come up by itself once the
        // camera is gone.
        await app.Until(() => video.firstVisionPanel.Shown);
        await Until(app, () => Shows(app, Teal, Teal));
        // While the camera is lost there is nothing to turn back to, so the button must not react.
        Assert.False(video.turnToYuntai.Interactable);

        await cameras.Signalling.StopAsync();
        await app.Until(() => !video.firstVisionImage.HasPicture);
        // Even with the panel still up, a dead stream may not leave its last teal picture behind.
        Assert.False(Shows(app, Teal, Teal));
        await cameras.Signalling.StartAsync();
        await Until(app, () => Shows(app, Teal, Teal));
    }

    [Fact]
    public async Task The_first_person_picture_goes_blank_at_once_when_the_robot_closes_the_stream()
    {
        await using var app = await WatchingAsync(new(320, 180));
        var (signalling, video) = (app.Simulator.Cameras.Signalling, app.View.driving.videoPanel);
        await Until(app, () => video.turnToFirstVision.Interactable);
        app.Press(video.turnToFirstVision);
        await Until(app, () => Shows(app, Teal, Teal));

        signalling.Client.Send(new PeerMessage(PeerMessage.Closed));

        // The app's clock stands still here, so the picture has to go because of the Closed
        // message itself. With a moving clock, a timeout for missing frames could blank it as well
        // and hide a message that was ignored.
        await app.UntilWithoutClock(() => !video.firstVisionImage.HasPicture);
        Assert.False(IsAt(app.Render(), Teal, 960, 540, within: 24));
        signalling.Client.OfferAgain();
        await Until(app, () => Shows(app, Teal, Teal));
    }

    /// <summary>
    /// Checks both what the user is told about a refused login and how often the app asks again,
    /// since a camera should not be flooded with logins that it refuses.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_camera_that_refuses_the_login_says_so_and_is_asked_at_most_3_times_in_the_second_minute(bool english)
    {
        await using var app = await AppHarness.StartAsync(new() { English = english, Simulator = WithCameras });
        var (rtsp, video) = (app.Simulator.Cameras.Rtsp, app.View.driving.videoPanel);
        await rtsp.StopAsync();
        // Set while the server is stopped, so every connection taken after the restart meets the
        // refusal.
        rtsp.RefusesLogin = true;
        await rtsp.StartAsync();
        // Keeps the first-person view from standing in, so that the two camera notices stay in
        // sight; the last part of the test turns it on.
        app.Simulator.Status.VisionOnline = false;
        // Counts the answers the app has logged. With 3 connections and 2 such lines, one answer
        // is still on its way and the clock is held; at 3 and 3 it runs on. Changing the log text
        // breaks this count and so the timing of the test.
        int Refusals() => app.Log.Lines.Count(line => line.Contains("camera refused the login; trying again"));
        // Each attempt's answer comes in real time, while minutes pass on the app's clock.
        app.HoldsClock = () => rtsp.Connections > Refusals();
        app.Media.EndSplash();
        VideoNotice[] notices = [video.yuntaiImage1Notice, video.yuntaiImage2Notice];
        await app.Until(() => notices.All(notice => notice.IsActive));

        foreach (var notice in notices)
        {
            Assert.StartsWith(english ? "The camera refused the login." : "相机拒绝了登录。", notice.text.Text);
            // The name of the setting stands untranslated in both languages, so that the user can
            // find it.
            Assert.Contains("CameraLogin", notice.text.Text);
        }
        app.Look("video-login-refused");
        await app.Pass(60);
        // The attempts of the first minute are taken off below, so quick early retries do not
        // count against the limit. The lower bound of 1 shows that the app still keeps trying.
        var firstMinute = rtsp.Connections;
        await app.Pass(60);

        Assert.InRange(rtsp.Connections - firstMinute, 1, 3);
        // The log reports the refusals, but must not contain the password.
        Assert.False(app.Log.Has(rtsp.Password));
        Assert.All(notices, notice => Assert.True(notice.IsActive));

        // Once the first-person view stands in for the PTZ one, it names the refusal too.
        app.Simulator.Status.VisionOnline = true;
        await app.Until(() => video.yuntaiRefusedNotice.IsActive && video.firstVisionImage.HasPicture);
        Assert.Equal(notices[0].text.Text, video.yuntaiRefusedNotice.text.Text);
        app.Look("video-login-refused-first-person");
    }

    /// <summary>
    /// Walks one session through three causes of a black view, in order: still waiting, a server
    /// that does not answer, and a stream that cannot be read. It ends with a good picture, which
    /// must take the notice away.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_black_first_person_view_says_whether_it_waits_the_server_is_silent_or_the_stream_unreadable(bool english)
    {
        await using var app = await AppHarness.StartAsync(new() { English = english, Simulator = WithCameras });
        var (signalling, video) = (app.Simulator.Cameras.Signalling, app.View.driving.videoPanel);
        signalling.SilentLogin = true;
        app.Simulator.Status.VisionOnline = true;
        app.Media.EndSplash();
        await Until(app, () => app.Main.player1.isConnected && video.turnToFirstVision is { IsActive: true, Interactable: true });
        app.Press(video.turnToFirstVision);
        var notice = video.firstVisionNotice;
        // The sign tells a fault from plain waiting: it is off at first and comes on with the two
        // faults that follow.
        Assert.True(notice.IsActive && !notice.sign.IsActive);
        Assert.Equal(english ? "Waiting for the robot's video" : "正在等待机器人的视频", notice.text.Text);
        app.Look("first-person-waiting");

        await Until(app, () => notice.sign.IsActive);
        var server = $"{app.Simulator.PtzAddress}:{SignallingServer.Port}";
        var silence = english ? $"The signalling server at {server} does not answer." : $"信令服务器 {server} 没有响应。";
        Assert.StartsWith(silence, notice.text.Text);
        app.Look("first-person-silent-server");

        (signalling.SilentLogin, signalling.Garbling) = (false, Garbling.Malformed);
        var unreadable = english ? "The robot's stream cannot be read." : "无法读取机器人的视频流。";
        await Until(app, () => notice.text.Text == unreadable);
        Assert.True(notice.sign.IsActive);
        app.Look("first-person-unreadable");

        signalling.Garbling = Garbling.None;
        // Ends the current session, so that the app logs in again and gets the stream without
        // garbling.
        signalling.Client.Send(SocketIoPacket.Emit("server-disconnect"));
        await Until(app, () => video.firstVisionImage.HasPicture);
        // The wait ends as soon as there is a picture, which can be before the notice has been
        // updated; one more frame gives it the chance.
        app.Frame();
        Assert.False(notice.IsActive);
    }

    /// <summary>
    /// Each row gives the start of the notice, with {file} and {folder} filled in during the test.
    /// In the first three rows the app has already stored a certificate, which then stops matching
    /// or being readable; in the last it cannot store one at all.
    /// </summary>
    [Theory]
    [InlineData("changed", "The robot's certificate has changed, so its video is refused.")]
    [InlineData("damaged", "The remembered certificate {file} is damaged, so the robot's video is refused.")]
    [InlineData("a pipe", "The remembered certificate {file} cannot be read, so the robot's video is refused: it is a named pipe, not a file. Delete it")]
    [InlineData("not stored", "The robot's certificate cannot be stored as {file}, so its video is refused: {folder} is a file, not a folder.")]
    public async Task A_black_first_person_view_names_a_refused_certificate_and_its_file(string how, string beginning)
    {
        await using var app = await AppHarness.StartAsync(new() { Simulator = WithCameras });
        var (signalling, video) = (app.Simulator.Cameras.Signalling, app.View.driving.videoPanel);
        var folder = Path.Combine(app.Data.Path, "certificates");
        // Must be in place before the app first connects, because that is when the certificate
        // would be stored.
        if (how == "not stored")
            File.WriteAllText(folder, "A file stands where the folder should be.");
        app.Simulator.Status.VisionOnline = true;
        app.Media.EndSplash();
        await Until(app, () => app.Main.player1.isConnected && video.turnToFirstVision is { IsActive: true, Interactable: true });
        app.Press(video.turnToFirstVision);
        if (how != "not stored")
        {
            await Until(app, () => video.firstVisionImage.HasPicture);
            // Also proves that the first connection stored exactly one certificate.
            var remembered = Assert.Single(Directory.GetFiles(folder));
            if (how == "changed")
                signalling.ChangeCertificate();
            else if (how == "a pipe")
            {
                File.Delete(remembered);
                // Opening a named pipe for reading can block until something writes to it, so the
                // app has to recognise the pipe and not simply read it.
                SpecialFiles.MakePipe(remembered);
            }
            else
                File.WriteAllText(remembered, "garbage");
            // The running session has already accepted its certificate. Dropping it makes the app
            // connect again and compare anew.
            signalling.Client.Send(SocketIoPacket.Emit("server-disconnect"));
        }

        var notice = video.firstVisionNotice;
        var file = Path.Combine(folder, "robot-Pralix_NV_01.sha256");
        await Until(app, () => notice.IsActive && notice.sign.IsActive);
        Assert.StartsWith(beginning.Replace("{file}", file).Replace("{folder}", folder), notice.text.Text);
        Assert.Contains(file, notice.text.Text);
        // The two causes call for different action by the user, so the log may not name a changed
        // certificate as damaged, nor one of the others as changed.
        Assert.False(app.Log.Has(how == "changed" ? "is damaged" : "has changed"));
        app.Look($"first-person-certificate-{how.Replace(' ', '-')}");
    }

    [SmallDiskTheory]
    [InlineData(true, "The robot's certificate cannot be stored as {file}, so its video is refused: the disk is full; free some room on it.")]
    [InlineData(false, "无法将机器人的证书保存为 {file}，其视频被拒绝：磁盘已满，请腾出空间。")]
    public async Task A_certificate_that_a_full_data_folder_cannot_store_is_told_so(bool english, string text)
    {
        using var disk = new SmallDisk();
        await using var app = await AppHarness.StartAsync(new()
        {
            English = english,
            Simulator = WithCameras,
            Settings = settings =>
            {
                var onDisk = disk.AsDataFolder(settings);
                // Filled after the data folder is set up on the disk but before the app runs, so
                // that storing the certificate meets a full disk.
                disk.Fill();
                return onDisk;
            },
        });
        app.Log.Expect("No space left on device");
        var video = app.View.driving.videoPanel;
        app.Simulator.Status.VisionOnline = true;
        app.Media.EndSplash();
        await Until(app, () => app.Main.player1.isConnected && video.turnToFirstVision is { IsActive: true, Interactable: true });
        app.Press(video.turnToFirstVision);

        var notice = video.firstVisionNotice;
        await Until(app, () => notice.IsActive && notice.sign.IsActive);
        Assert.Equal(text.Replace("{file}", disk["certificates/robot-Pralix_NV_01.sha256"]), notice.text.Text);
        app.Look("first-person-certificate-disk-full");
    }

    /// <summary>
    /// A server that takes a login and then drops it could draw the app into a tight loop of new
    /// logins. The count must stay within 4 to 6: enough to show that it keeps trying, few enough
    /// to show that it waits in between.
    /// </summary>
    [Fact]
    public async Task A_signalling_server_that_drops_each_login_gets_at_most_6_logins_in_30_s()
    {
        await using var app = await AppHarness.StartAsync(new() { Simulator = sim => sim with { Cameras = true } });
        var signalling = app.Simulator.Cameras.Signalling;
        signalling.DropsEachLogin = true;
        app.Media.EndSplash();
        await app.Until(() => signalling.Logins > 0);

        // The 30 seconds are measured on the app's clock, not in real time. Logins made before
        // this point are counted too, which makes the upper bound slightly stricter.
        var end = app.Scene.Clock.Now + TimeSpan.FromSeconds(30);
        await app.Until(() => app.Scene.Clock.Now >= end);

        Assert.InRange(signalling.Logins, 4, 6);
        // Repeated drops may not fill the log: several logins, but one line.
        Assert.Single(app.Log.Lines, line => line.Contains("Server disconnected"));
    }

    /// <summary>
    /// The toast is the promise that the files exist, so they are looked up right after it without
    /// any further wait.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Snapshots_and_recordings_are_announced_once_their_files_are_there(bool english)
    {
        await using var app = await WatchingAsync(new(320, 180), english: english);
        var video = app.View.driving.videoPanel;
        app.Press(video.screenshotButton1);
        await app.UntilWithoutClock(() => app.Toast == app.Text("screenshot_hint"));
        foreach (var (name, colour) in new[] { ("GimRGBImage_*.png", Orange), ("GimIRImage_*.png", Violet) })
        {
            var saved = new PictureDecoder().Decode(File.ReadAllBytes(Assert.Single(Downloads(app, name))), 9999, 9999)!;
            // The cameras send 320 by 180 here, yet the saved picture is 1920 by 1080.
            Assert.Equal((1920, 1080), (saved.Width, saved.Height));
            Assert.True(IsAt(saved, colour, 960, 540));
        }
        app.Look("video-ptz");

        await Until(app, () => video.turnToFirstVision.Interactable);
        app.Press(video.turnToFirstVision);
        await Until(app, () => Shows(app, Teal, Teal));
        app.Press(video.recoderButton1);
        // Waits for more than ten further frames, so that the recording has content: from 40
        // published, it goes on until at least 51.
        var enough = video.firstVisionImage.Feed!.Published + 10;
        await Until(app, () => video.firstVisionImage.Feed.Published > enough);
        app.Look("video-recording");
        app.Press(video.recoderButton1);
        await app.UntilWithoutClock(() => app.Toast == app.Text("recording_hint"));
        Assert.Single(Downloads(app, "*.webm"));

        await Until(app, () => Shows(app, Teal, Teal));
        app.Press(video.screenshotButton2);
        // The last toast was the one for the recording, so this match cannot be left over from the
        // first snapshot.
        await app.UntilWithoutClock(() => app.Toast == app.Text("screenshot_hint"));
        Assert.Single(Downloads(app, "FirstVisionImage_*.png"));
    }

    [Theory]
    [InlineData(true, "Recording failed: {0} is a file, not a folder. No video was saved.")]
    [InlineData(false, "录像失败：{0} 是一个文件，而不是文件夹。未保存视频。")]
    public async Task A_recording_whose_folder_is_a_file_names_the_file(bool english, string text)
    {
        await using var app = await WatchingFirstPersonAsync(english);
        var video = app.View.driving.videoPanel;
        app.Log.Expect("The recording failed");
        // Works as long as nothing has created the download folder yet, since writing a file over
        // a directory throws.
        File.WriteAllText(app.Settings.DownloadFolder, "in the folder's place");

        app.Press(video.recoderButton1);

        await Until(app, () => app.Toast is not null);
        Assert.Equal(string.Format(text, app.Settings.DownloadFolder), app.Toast);
        app.Look("recording-folder-is-a-file");
    }

    [SmallDiskTheory]
    [InlineData(true, "Screenshot failed. No picture was saved: the disk is full; free some room on it.")]
    [InlineData(false, "截图失败，未保存图片：磁盘已满，请腾出空间。")]
    public async Task A_first_person_snapshot_that_saves_none_of_its_three_pictures_names_the_cause(bool english, string text)
    {
        using var disk = new SmallDisk(kilobytes: 4096);
        await using var app = await WatchingFirstPersonAsync(english, downloads: disk.Path);
        var video = app.View.driving.videoPanel;
        app.Log.Expect("No space left on device");
        // Filled after the app is up and showing video, so that the snapshot is what runs out of
        // room.
        disk.Fill();

        app.Press(video.screenshotButton2);

        await app.UntilWithoutClock(() => app.Toast is not null);
        Assert.Equal(text, app.Toast);
        // Failed writes may not leave empty or partial pictures behind.
        Assert.Empty(Directory.GetFiles(disk.Path, "*.png"));
        app.Look("snapshot-none-saved");
    }

    /// <summary>
    /// In the texts, {0} and {1} are the saved files and {2} is the download folder. A row uses
    /// those that apply to it, and string.Format ignores the rest.
    /// </summary>
    [Theory]
    [InlineData(true, false, "The colour picture was saved as {0}. The infrared picture was saved as {1}. "
        + "The first-person picture was not saved: it shows no picture.")]
    [InlineData(false, false, "彩色画面已保存为 {0}。红外画面已保存为 {1}。第一视角画面未保存：它没有画面。")]
    [InlineData(true, true, "Screenshot failed. The first-person picture was not saved: it shows no picture. "
        + "The colour picture and the infrared picture were not saved: {2} is a file, not a folder.")]
    [InlineData(false, true, "截图失败。第一视角画面未保存：它没有画面。彩色画面和红外画面未保存：{2} 是一个文件，而不是文件夹。")]
    public async Task A_first_person_snapshot_names_the_pictures_saved_and_those_not_saved_with_each_cause(
        bool english, bool folderIsFile, string text)
    {
        await using var app = await WatchingFirstPersonAsync(english);
        var video = app.View.driving.videoPanel;
        app.Simulator.Cameras.FirstPerson.Silent = true;
        await Until(app, () => !video.firstVisionImage.HasPicture);
        // Losing the stream does not close the first-person panel, so its snapshot button still
        // asks for all three pictures, one of which is now missing.
        Assert.True(video.firstVisionPanel.Shown && video.yuntaiPanel.Shown);
        var folder = app.Settings.DownloadFolder;
        if (folderIsFile)
        {
            app.Log.Expect("The snapshot was not saved");
            File.WriteAllText(folder, "in the folder's place");
        }

        app.Press(video.screenshotButton2);

        await app.UntilWithoutClock(() => app.Toast is not null);
        string[] saved = folderIsFile ? ["", ""] : [Assert.Single(Downloads(app, "GimRGBImage_*.png")), Assert.Single(Downloads(app, "GimIRImage_*.png"))];
        Assert.Equal(string.Format(text, saved[0], saved[1], folder), app.Toast);
        app.Look($"snapshot-first-person-lost{(folderIsFile ? "-all" : "")}");
    }

    [SmallDiskTheory]
    [InlineData(true, "The {0} picture was saved as {1}. The {2} picture was not saved: the disk is full; free some room on it.",
        "colour", "infrared")]
    [InlineData(false, "{0}画面已保存为 {1}。{2}画面未保存：磁盘已满，请腾出空间。", "彩色", "红外")]
    public async Task A_snapshot_of_which_one_picture_fits_on_the_disk_names_the_one_saved_and_why_the_other_is_not(
        bool english, string text, string colour, string infrared)
    {
        using var disk = new SmallDisk(kilobytes: 4096);
        await using var app = await WatchingAsync(new(320, 180), firstPerson: false, english, downloads: disk.Path);
        var video = app.View.driving.videoPanel;
        app.Press(video.screenshotButton1);
        await app.UntilWithoutClock(() => app.Toast == app.Text("screenshot_hint"));
        // The first snapshot is a measurement: it shows how many pages the two files take
        // together. They are deleted afterwards to free that room before the disk is filled.
        var pages = Directory.GetFiles(disk.Path, "Gim*.png").Sum(file => SmallDisk.Pages(new FileInfo(file).Length));
        Array.ForEach(Directory.GetFiles(disk.Path, "Gim*.png"), File.Delete);

        // Whichever is written first takes all its pages, and the other lacks one.
        disk.Fill(leavePages: pages - 1);
        app.Log.Expect("The snapshot was not saved: No space left on device");
        app.Press(video.screenshotButton1);
        // The toast of the first snapshot may still be showing, so the wait is for a different
        // one.
        await app.UntilWithoutClock(() => app.Toast is { } toast && toast != app.Text("screenshot_hint"));
        var saved = Assert.Single(Directory.GetFiles(disk.Path, "Gim*.png"));
        // Either picture may be the one that fits, so the expected text is built from the file
        // that is actually there.
        var (kept, lost) = Path.GetFileName(saved).StartsWith("GimRGB") ? (colour, infrared) : (infrared, colour);
        Assert.Equal(string.Format(text, kept, saved, lost), app.Toast);
        app.Look("snapshot-one-saved");
    }

    [SmallDiskTheory]
    [InlineData(true, false,
        "The recording was cut off: the disk is full; free some room on it. The part before is saved as {0}.")]
    [InlineData(false, false, "录像被中断：磁盘已满，请腾出空间。中断前的部分已保存为 {0}。")]
    [InlineData(true, true, "Recording failed: the disk is full; free some room on it. No video was saved.")]
    [InlineData(false, true, "录像失败：磁盘已满，请腾出空间。未保存视频。")]
    public async Task A_recording_cut_off_by_a_full_disk_keeps_the_part_before_where_it_plays_and_says_so(
        bool english, bool fullFromTheStart, string text)
    {
        using var disk = new SmallDisk(kilobytes: 4096);
        await using var app = await WatchingAsync(new(320, 180), english: english, downloads: disk.Path);
        app.Log.Expect("The recording was cut off", "The recording failed");
        var video = app.View.driving.videoPanel;
        await Until(app, () => video.turnToFirstVision.Interactable);
        app.Press(video.turnToFirstVision);
        await Until(app, () => Shows(app, Teal, Teal));
        if (fullFromTheStart)
            disk.Fill();
        app.Press(video.recoderButton1);
        if (!fullFromTheStart)
        {
            // Lets more than ten frames go by before the disk fills, so that there is a part worth
            // keeping.
            var enough = video.firstVisionImage.Feed!.Published + 10;
            await Until(app, () => video.firstVisionImage.Feed.Published > enough);
            disk.Fill();
        }

        // The recording stops by itself.
        await Until(app, () => app.Toast is { } toast && toast != app.Text("recording_hint"));
        var kept = Directory.GetFiles(disk.Path, "*.webm");
        // SingleOrDefault throws if there is more than one file and gives null if there is none;
        // the texts for a failed recording have no {0}, so null does no harm there.
        Assert.Equal(string.Format(text, kept.SingleOrDefault()), app.Toast);
        app.Look(fullFromTheStart ? "recording-failed" : "recording-cut-off");
        if (fullFromTheStart)
        {
            Assert.Empty(kept);
            return;
        }
        // The kept part must be a playable clip, not just a file. The player runs on system time,
        // since the wait below does not move the app's clock.
        await using var devices = new MediaDevices(app.Settings, app.Scene.Ui, TimeProvider.System, app.Log.Log);
        using var clip = devices.CreateClipPlayer(kept[0]);
        var outcomes = new List<string?>();
        // A normal end is noted as null and a failure as its message. Both handlers are attached
        // before Play, so an early event is not missed.
        clip.Ended += () => outcomes.Add(null);
        clip.Failed += outcomes.Add;
        clip.Play();
        await app.UntilWithoutClock(() => outcomes.Count > 0);
        // One null means the clip ended once and never failed; the published frames rule out a
        // clip that ends without showing anything.
        Assert.Equal((null, true), (Assert.Single(outcomes), clip.Feed.Published > 0));
    }

    /// <summary>
    /// Returns with the link up and orange on the left, violet on the right. The caller owns the
    /// app and must dispose of it. Without a downloads path, the harness's own download folder is
    /// kept.
    /// </summary>
    private static async Task<AppHarness> WatchingAsync(
        ScreenSize size, bool firstPerson = true, bool english = true, string? downloads = null)
    {
        var app = await AppHarness.StartAsync(new()
        {
            English = english,
            Simulator = WithCameras,
            Settings = settings => settings with { DownloadFolder = downloads ?? settings.DownloadFolder },
        });
        var cameras = app.Simulator.Cameras;
        // Sizes, colours and the first-person state are set before the splash ends, and the wait
        // for the picture comes last, so a test starts from a known view.
        cameras.Colour.Size = cameras.Infrared.Size = cameras.FirstPerson.Size = size;
        (cameras.Colour.Colour, cameras.Infrared.Colour, cameras.FirstPerson.Colour) = (Orange, Violet, Teal);
        app.Simulator.Status.VisionOnline = firstPerson;
        app.Media.EndSplash();
        await app.Until(() => app.App.Link?.IsLinked == true);
        await Until(app, () => Shows(app, Orange, Violet));
        return app;
    }

    /// <summary>With the first-person view shown over the camera head's.</summary>
    private static async Task<AppHarness> WatchingFirstPersonAsync(bool english, string? downloads = null)
    {
        var app = await WatchingAsync(new(320, 180), firstPerson: true, english, downloads);
        var video = app.View.driving.videoPanel;
        await Until(app, () => video.turnToFirstVision.Interactable);
        app.Press(video.turnToFirstVision);
        await Until(app, () => Shows(app, Teal, Teal));
        return app;
    }

    private static SimulatorOptions WithCameras(SimulatorOptions options) => options with { Cameras = true };

    /// <summary>Video comes in real time, so the app's clock may not run ahead of it.</summary>
    private static Task Until(AppHarness app, Func<bool> condition)
    {
        var last = TimeProvider.System.GetTimestamp();
        return Wait.Until(condition, () =>
        {
            var passed = TimeProvider.System.GetElapsedTime(last);
            last = TimeProvider.System.GetTimestamp();
            // Moves the app by the real time since the last check, but by no more than 0.1 s: 30
            // ms passes as it is, while a slow render of 250 ms counts as 100 ms. Otherwise one
            // long pause could set off the app's timeouts for missing video.
            app.Tick(passed < TimeSpan.FromSeconds(0.1) ? passed : TimeSpan.FromSeconds(0.1));
        });
    }

    private static bool Shows(AppHarness app, Rgb left, Rgb right)
    {
        var video = app.View.driving.videoPanel;
        // Samples the middle of the left and of the right half; the same colour for both means
        // that one picture spans the view. The check for an active surface with a picture comes
        // first, so that no frame is rendered when there is nothing to see.
        return video.Descendants().OfType<VideoSurface>().Any(surface => surface.IsActive && surface.HasPicture)
            && app.Render() is var frame && IsAt(frame, left, 480, 540) && IsAt(frame, right, 1440, 540);
    }

    private static bool IsAt(Bitmap frame, Rgb colour, float x, float y, int within = 8)
    {
        // Four bytes make a pixel and rows are stored from the top, while y counts from the
        // bottom, hence the flip. In a 1920 by 1080 frame, (480, 540) is in row 539 and starts at
        // byte 4 * (539 * 1920 + 480) = 4141440.
        var pixel = frame.Pixels[(4 * ((frame.Height - 1 - (int)y) * frame.Width + (int)x))..];
        // The channel that is furthest off decides, not the sum: against Orange, a pixel of (226,
        // 125, 33) is off by 4, 5 and 3, so it counts as 5 and passes at 8. The fourth byte is not
        // looked at.
        return new[] { pixel[0] - colour.R, pixel[1] - colour.G, pixel[2] - colour.B }.Max(Math.Abs) <= within;
    }

    private static string[] Downloads(AppHarness app, string pattern) => Directory.GetFiles(app.Settings.DownloadFolder, pattern);
}
