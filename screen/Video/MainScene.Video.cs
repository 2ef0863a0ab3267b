/*
 * Keeps the video panel in step with the three streams and answers its buttons and picture clicks.
 * BindVideo wires the handlers; updateVideoPanel, which counts one frame's time per call, then
 * reads the players, the first-person client and the recorder state and sets what is shown. The
 * two sides meet in fields such as videoMode_, recorderState and lightState_. Snapshots and
 * recordings run as async tasks, and their outcome comes back as a toast worded through
 * robotCommands.
 */
using Pralix.Host;

namespace Pralix.Screen;

// The video panel: which view is shown, full screen, snapshots, recording, and the PTZ head's light and zero position.
public sealed partial class MainScene
{
    private static readonly TimeSpan doubleClickThreshold = TimeSpan.FromSeconds(0.3);
    private static readonly Phrase ScreenshotFailed = new("截图失败。", "Screenshot failed.");
    private static readonly Phrase ScreenshotFailedBecause = new("截图失败，未保存图片：{0}。", "Screenshot failed. No picture was saved: {0}.");
    private static readonly Phrase PictureSaved = new("{0}已保存为 {1}。", "The {0} was saved as {1}.");
    private static readonly Phrase PictureNotSaved = new("{0}未保存：{1}。", "The {0} was not saved: {1}.");
    private static readonly Phrase PicturesNotSaved = new("{0}未保存：{1}。", "The {0} were not saved: {1}.");
    /// <summary>What stands between two sentences: nothing in Chinese.</summary>
    private static readonly Phrase SentenceGap = new("", " ");

    /// <summary>
    /// Joins names inside PicturesNotSaved, whose English wording already opens with "The": two
    /// names give "The colour picture and the infrared picture were not saved".
    /// </summary>
    private static readonly Phrase And = new("和", " and the ");
    private static readonly Phrase FirstPersonPicture = new("第一视角画面", "first-person picture");
    /// <summary>
    /// In the order of CaptureGimbal's results, player1 then player2, because names are matched to
    /// results by index.
    /// </summary>
    private static readonly Phrase[] GimbalPictures = [new("彩色画面", "colour picture"), new("红外画面", "infrared picture")];
    private static readonly Phrase RecorderFailed = new("录像出错，详见日志", "the recorder failed, which the log names");
    private static readonly Phrase RecordingFailed = new("录像失败，未保存视频。", "Recording failed. No video was saved.");
    private static readonly Phrase RecordingFailedBecause = new("录像失败：{0}。未保存视频。", "Recording failed: {0}. No video was saved.");
    private static readonly Phrase RecordingCutOff = new(
        "录像被中断：{0}。中断前的部分已保存为 {1}。", "The recording was cut off: {0}. The part before is saved as {1}.");

    private static readonly Phrase CameraRefusedLogin = new(
        "相机拒绝了登录。请检查 CameraLogin 设置，或实验室“IP设置”中的“相机账号密码”。",
        "The camera refused the login. Check the CameraLogin setting, or Camera Login in the lab's IP Settings.");

    private static readonly Phrase WaitingForFirstPerson = new("正在等待机器人的视频", "Waiting for the robot's video");
    private static readonly Phrase SignallingRefused = new("信令服务器拒绝了登录。", "The signalling server refused the login.");
    private static readonly Phrase StreamUnreadable = new("无法读取机器人的视频流。", "The robot's stream cannot be read.");

    /// <summary>
    /// What was last asked for, not what is on screen: in hik the first-person view can stand in
    /// while player1 has no connection.
    /// </summary>
    private VideoMode videoMode_ = VideoMode.hik;
    private SwitchState recorderState = SwitchState.off;
    /// <summary>
    /// Length of the running recording, not a moment: zeroed at the start and grown by one frame's
    /// time per update.
    /// </summary>
    private TimeSpan recorderStartTime;
    /// <summary>
    /// Null until the first click. Each picture has its own time, so a click on one does not pair
    /// with a click on the other.
    /// </summary>
    private TimeSpan? rgbImageLastClickTime, IRImageLastClickTime;
    private bool lightState_;

    public enum VideoMode { none = 0, fv = 1, hik = 2 }

    private VideoView Video => Driving.videoPanel;

    /// <summary>
    /// To be called once: a second call would add the handlers again, and one click would then act
    /// twice. The async handlers go through Forget with the log, since a click event cannot await
    /// them.
    /// </summary>
    private void BindVideo()
    {
        Video.firstVisionImage.Clicked += OnWhitePlaceClick;
        Video.yuntaivideoImage1.Clicked += OnGimbalRgbImageClick;
        Video.yuntaivideoImage2.Clicked += OnGimbalIRImageClick;
        Video.screenshotButton1.Clicked += () => OnScreenShotButtonClick().Forget(Log);
        Video.screenshotButton2.Clicked += () => OnScreenShotButtonClick().Forget(Log);
        Video.turnToYuntai.Clicked += OnTurnToYuntaiButtonClick;
        Video.turnToFirstVision.Clicked += OnTurnToFirstVisionButtonClick;
        Video.zeroYuntaiLocButton.Clicked += OnZeroYuntaiLocBtnClick;
        Video.recoderButton1.Clicked += () => OnRecoderButton1Click().Forget(Log);
        Video.lightButton.Clicked += OnLightBtnClick;
    }

    private void updateRobotPicture() =>
        Driving.robotBgImage.Shown = !player1.isConnected && !player2.isConnected && !isFirstVisionAvailable_;

    private void updateVideoPanel()
    {
        Video.turnToFirstVision.Interactable = isFirstVisionAvailable_;
        Video.turnToYuntai.Interactable = player1.isConnected;
        if (Video.yuntaiPanel.Shown)
        {
            // A missing client or reply leaves the last known state, so the icon does not fall
            // back to dark.
            lightState_ = grpcClient?.LightReply?.State ?? lightState_;
            Video.lightButton.Icon.Sprite = lightState_ ? "light" : "dark";
            Video.lightButton.Look = lightState_ ? ButtonLook.Open : ButtonLook.Quiet;
        }
        // A broken recorder is stopped as if the button had been pressed. The handler sets
        // recorderState to off before its first await, so the time below stands still in this same
        // update and the next one does not stop it again.
        if (recorderState == SwitchState.on && FirstVisionClient().IsRecordingBroken)
            OnRecoderButton1Click().Forget(Log);
        if (recorderState == SwitchState.on)
            updateRecoderTime();

        // videoMode_ stays as it is when the first-person view stands in, so the PTZ picture
        // returns by itself once player1 connects. In fv, or with neither stream there, no branch
        // runs and the panel keeps its last setting.
        if (player1.isConnected && videoMode_ == VideoMode.hik)
            (Video.firstVisionPanel.Shown, Video.lightButtonObject.Shown) = (false, false);
        else if (isFirstVisionAvailable_ && videoMode_ != VideoMode.fv)
            (Video.firstVisionPanel.Shown, Video.lightButtonObject.Shown) = (true, false);
        Video.Arrange(recording: recorderState == SwitchState.on);
        ShowWhyNoPicture();
    }

    /// <summary>A picture that has none says why, as far as that is known.</summary>
    private void ShowWhyNoPicture()
    {
        ShowWhyNoPicture(Video.yuntaivideoImage1, Video.yuntaiImage1Notice, player1);
        ShowWhyNoPicture(Video.yuntaivideoImage2, Video.yuntaiImage2Notice, player2);
        // The first-person panel is shown although the PTZ camera is wanted, so a refused camera
        // login is told in a notice of its own, besides those of the two pictures.
        var standsIn = Video.firstVisionPanel.Shown && videoMode_ == VideoMode.hik;
        var refused = player1.LoginRefused || player2.LoginRefused;
        Video.yuntaiRefusedNotice.Show(standsIn && refused ? robotCommands[CameraRefusedLogin] : null);

        var trouble = owtClient?.Trouble ?? FirstPersonTrouble.None;
        var missing = Video.firstVisionPanel.Shown && !Video.firstVisionImage.HasPicture;
        Video.firstVisionNotice.Show(missing ? WhyNoFirstPerson(trouble) : null, isFault: trouble != FirstPersonTrouble.None);
        KeepFirstPersonReasonClear();
    }

    /// <summary>
    /// The first-person view's reason stands in the middle of the picture, or lower where the driving panel's notices
    /// reach that far: they would cover it. It goes no lower than the controls at the bottom.
    /// </summary>
    private void KeepFirstPersonReasonClear()
    {
        const float gap = 24, aboveControls = 140;
        var (reason, notices, picture) = (Video.firstVisionNotice, Driving.notices, Video.firstVisionImage.Bounds);
        float offset = 0;
        if (reason.IsActive && notices.IsActive && notices.Bounds.Height > 0)
        {
            var half = reason.Bounds.Height / 2;
            // Offsets count from the picture's centre, upwards positive. For a picture from 0 to
            // 720, centre 360, and a reason 40 high, lowest is 0 + 140 + 20 - 360 = -200.
            var lowest = picture.Y + aboveControls + half - picture.Center.Y;
            // Puts the reason's top edge one gap below the notices. In the same picture, notices
            // whose lower edge is at 300 give 300 - 24 - 20 - 360 = -104; at 100 they would give
            // -304, and lowest holds the reason at -200.
            offset = Math.Max(lowest, Math.Min(0, notices.Bounds.Y - gap - half - picture.Center.Y));
        }
        if (reason.Position.Y != offset)
            reason.Position = new(0, offset);
    }

    /// <summary>
    /// A picture still on screen outranks the refusal: a refused login is told only where there is
    /// nothing to see.
    /// </summary>
    private void ShowWhyNoPicture(VideoSurface picture, VideoNotice notice, IJKPlayerBehaviour player) =>
        notice.Show(player.LoginRefused && !picture.HasPicture ? robotCommands[CameraRefusedLogin] : null);

    /// <summary>
    /// For NotHttps {0} is the whole URL, since ServerAuthority is empty for a text that does not
    /// parse as an absolute one. A phrase without {1} ignores the second argument.
    /// </summary>
    private string WhyNoFirstPerson(FirstPersonTrouble trouble) => trouble switch
    {
        // A certificate's cause names its file, and why it cannot be written where that is the cause; the others, where
        // the server is.
        FirstPersonTrouble.Unreachable when owtClient is { Failure: var (cause, file, why) } client => string.Format(
            robotCommands[WhyUnreachable(cause, why)],
            file != "" ? file : cause == SignallingFailure.NotHttps ? client.ServerURL : client.ServerAuthority,
            why is null ? "" : robotCommands[why]),
        FirstPersonTrouble.LoginRefused => robotCommands[SignallingRefused],
        FirstPersonTrouble.StreamUnreadable => robotCommands[StreamUnreadable],
        _ => robotCommands[WaitingForFirstPerson],
    };

    /// <summary>
    /// Order matters for CertificateDamaged: the arm with a known reason must stand before the one
    /// that takes any. Causes without an arm of their own end in the last one, as a server that
    /// does not answer.
    /// </summary>
    private static Phrase WhyUnreachable(SignallingFailure cause, Phrase? why) => (cause, why) switch
    {
        (SignallingFailure.CertificateDamaged, not null) => new(
            "保存的机器人证书 {0} 无法读取，机器人的视频被拒绝：{1}。请删除它，以重新记住机器人的证书。",
            "The remembered certificate {0} cannot be read, so the robot's video is refused: {1}. "
            + "Delete it to remember the robot's certificate anew."),
        (SignallingFailure.NotHttps, _) => new(
            "信令服务器的地址 {0} 不是有效的 https 网址。请检查实验室“IP设置”中的“云台控制主机”，或 DefaultPerceptionHost 设置。",
            "The signalling server's address {0} is not a valid https URL. "
            + "Check PTZ Host in the lab's IP Settings, or the DefaultPerceptionHost setting."),
        (SignallingFailure.WebRtcMissing, _) => new(
            "本机缺少 GStreamer 的 WebRTC 组件，无法接收第一视角视频。./run 会安装所需的软件包。",
            "This computer lacks GStreamer's WebRTC parts, so first-person video cannot be received. "
            + "./run installs the packages needed."),
        (SignallingFailure.NoCertificate, _) => new(
            "信令服务器 {0} 没有出示证书，其视频被拒绝。请检查实验室“IP设置”中的“云台控制主机”。",
            "The signalling server at {0} shows no certificate, so its video is refused. "
            + "Check PTZ Host in the lab's IP Settings."),
        (SignallingFailure.CertificateChanged, _) => new(
            "机器人的证书已变更，其视频被拒绝。如果机器人已重装，请删除 {0}，以忘记旧证书。",
            "The robot's certificate has changed, so its video is refused. If the robot was reinstalled, delete {0} "
            + "to forget the old one."),
        (SignallingFailure.CertificateDamaged, _) => new(
            "保存的机器人证书 {0} 已损坏，机器人的视频被拒绝。请删除该文件，以重新记住机器人的证书。",
            "The remembered certificate {0} is damaged, so the robot's video is refused. "
            + "Delete that file to remember the robot's certificate anew."),
        (SignallingFailure.CertificateNotStored, _) => new(
            "无法将机器人的证书保存为 {0}，其视频被拒绝：{1}。",
            "The robot's certificate cannot be stored as {0}, so its video is refused: {1}."),
        _ => new(
            "信令服务器 {0} 没有响应。请检查实验室“IP设置”中的“云台控制主机”，或 DefaultPerceptionHost 设置。",
            "The signalling server at {0} does not answer. "
            + "Check PTZ Host in the lab's IP Settings, or the DefaultPerceptionHost setting."),
    };

    private void updateRecoderTime()
    {
        recorderStartTime += Clock.FrameTime;
        // Whole seconds, rounded down, then split by division and remainder: 3725.9 becomes 3725,
        // which gives 3725 / 3600 = 1, 125 / 60 = 2 and 3725 % 60 = 5, shown as 01:02:05.
        var seconds = (int)recorderStartTime.TotalSeconds;
        Video.recoderTimeText.Text = $"{seconds / 3600:D2}:{seconds % 3600 / 60:D2}:{seconds % 60:D2}";
    }

    private void OnTurnToYuntaiButtonClick() => (videoMode_, Video.firstVisionPanel.Shown) = (VideoMode.hik, false);

    private void OnTurnToFirstVisionButtonClick() => (videoMode_, Video.firstVisionPanel.Shown) = (VideoMode.fv, true);

    /// <summary>
    /// Asks for the opposite of the last known state but leaves lightState_ alone: the icon turns
    /// when the robot's reply says so.
    /// </summary>
    private void OnLightBtnClick() => Tell(CommandTexts.Light(!lightState_), grpcClient?.SetLightOnOff(!lightState_));

    private void OnZeroYuntaiLocBtnClick() => Tell(CommandTexts.CentreCameraHead, grpcClient?.HpdReset());

    private void OnGimbalRgbImageClick() => OnGimbalImageClick(Video.yuntaivideoImage1, ref rgbImageLastClickTime);

    private void OnGimbalIRImageClick() => OnGimbalImageClick(Video.yuntaivideoImage2, ref IRImageLastClickTime);

    private void OnGimbalImageClick(VideoSurface picture, ref TimeSpan? lastClickTime)
    {
        OnWhitePlaceClick();
        // With no earlier click the comparison with null is false, so the click only notes its
        // time. Clicks at 10.0 s and 10.2 s toggle full screen; a second one at 10.5 s is too late
        // and starts a new pair.
        if (Clock.Now - lastClickTime <= doubleClickThreshold)
            Video.SetFullScreen(picture, !Video.IsFullScreen(picture));
        else
            lastClickTime = Clock.Now;
    }

    /// <summary>
    /// One toast for all pictures, so that the PTZ camera's success cannot replace the news of a failure: it names each
    /// picture saved and each not saved, with its cause. A press while no picture shows anything says nothing.
    /// </summary>
    private async Task OnScreenShotButtonClick()
    {
        // Started before the gimbal pictures are awaited, so the cameras need not wait for one
        // another; its result is awaited further down.
        var firstVision = Video.firstVisionPanel.Shown ? FirstVisionClient().ScreenShot() : null;
        var gimbal = Video.yuntaiPanel.Shown ? await CaptureGimbal() : [];
        var pictures = gimbal.Select((picture, i) => (GimbalPictures[i], picture)).ToList();
        // Once the first-person view takes part, even a missing picture is reported. Otherwise All
        // is also true of an empty list, so a press with both panels hidden ends here too.
        if (firstVision is not null)
            pictures.Insert(0, (FirstPersonPicture, await firstVision));
        else if (pictures.All(picture => picture.Item2.WhyNot == SavedPicture.NoPicture))
            return;
        if (pictures.All(picture => picture.Item2.Path is not null))
            Toast(robotCommands["screenshot_hint"]);
        else
            ErrorToast(SnapshotText(pictures), seconds: 6);
    }

    /// <summary>Those saved first, then those not saved, together where their cause is the same.</summary>
    private string SnapshotText(List<(Phrase What, SavedPicture Result)> pictures)
    {
        // A result without a Path must carry its WhyNot. Causes are grouped by their translated
        // text, so two pictures that failed alike share one sentence.
        var unsaved = pictures.Where(picture => picture.Result.Path is null)
            .GroupBy(picture => robotCommands[picture.Result.WhyNot!], picture => robotCommands[picture.What]).ToList();
        var noneSaved = pictures.All(picture => picture.Result.Path is null);
        if (noneSaved && unsaved is [var only])
            return string.Format(robotCommands[ScreenshotFailedBecause], only.Key);
        var sentences = pictures.Where(picture => picture.Result.Path is not null)
            .Select(picture => string.Format(robotCommands[PictureSaved], robotCommands[picture.What], picture.Result.Path))
            .Concat(unsaved.Select(group => group.Count() == 1
                ? string.Format(robotCommands[PictureNotSaved], group.Single(), group.Key)
                : string.Format(robotCommands[PicturesNotSaved], string.Join(robotCommands[And], group), group.Key)));
        // Nothing saved, for several causes: the plain failure leads, and a sentence for each
        // cause follows.
        if (noneSaved)
            sentences = sentences.Prepend(robotCommands[ScreenshotFailed]);
        return string.Join(robotCommands[SentenceGap], sentences);
    }

    private async Task<SavedPicture[]> CaptureGimbal()
    {
        // Both cameras are asked at once, and WhenAll keeps the order of its arguments: index 0 is
        // colour, 1 infrared.
        var results = await Task.WhenAll(player1.CaptureSnapshot(), player2.CaptureSnapshot());
        Log.Debug(results.Select(snapshot => snapshot.Path is not null).ToArray() switch
        {
            [true, true] => "capture gim image success!",
            [_, true] => "capture gim rgb image failed!",
            [true, _] => "capture gim ir image failed!",
            _ => "capture gim image failed!",
        });
        return results;
    }

    private async Task OnRecoderButton1Click()
    {
        if (recorderState == SwitchState.off)
        {
            // Comes before the state change: if it throws, recorderState stays off and no time is
            // counted.
            FirstVisionClient().StartRecoder();
            (recorderState, recorderStartTime, Video.recoderTimeText.Shown) = (SwitchState.on, TimeSpan.Zero, false);
            return;
        }
        (recorderState, Video.recoderTimeText.Shown) = (SwitchState.off, true);
        var outcome = await FirstVisionClient().StopRecoder();
        // The recorder's own words are in the log.
        var why = outcome.Why is { } phrase ? robotCommands[phrase] : null;
        // From best to worst: a whole file, a saved part, no file but a known cause, no file and
        // no cause. A cut-off recording without a cause is explained by RecorderFailed.
        if (outcome.IsWhole)
            Toast(robotCommands["recording_hint"]);
        else if (outcome.Path is { } part)
            ErrorToast(string.Format(robotCommands[RecordingCutOff], why ?? robotCommands[RecorderFailed], part), seconds: 6);
        else if (why is not null)
            ErrorToast(string.Format(robotCommands[RecordingFailedBecause], why), seconds: 5);
        else
            ErrorToast(robotCommands[RecordingFailed]);
    }
}
