using System.Numerics;
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>The driving panel. Its controls float over the video, and STOP lies over everything.</summary>
public sealed class DrivingView : Panel
{
    private const float NoticesClearance = 24;

    public readonly Control robotBgImage = new("robotBgImage") { Layer = Layers.Backdrop };
    public readonly VideoView videoPanel;
    public readonly Image leftStopBarrierImage = Barrier("left", Anchors.Left, 480, Length.Fill);
    public readonly Image rightStopBarrierImage = Barrier("right", Anchors.Right, 480, Length.Fill);
    public readonly Image frontStopBarrierImage = Barrier("front", Anchors.Top, Length.Fill, 480);
    public readonly Image rearStopBarrierImage = Barrier("rear", Anchors.Bottom, Length.Fill, 480);

    public readonly Button returnButton = Buttons.Icon("back");
    public readonly StatusChip status = new();
    public readonly BatteryChip battery = new();
    public readonly Button emergencyButton = Buttons.Icon("gas"), extraOperationButton = Buttons.Icon("star");
    public readonly Button kmLabButton = Buttons.Icon("lab"), versionInfoButton = Buttons.Icon("upgrade");
    public readonly Button infoButton = Buttons.Icon("info"), operaInfoButton = Buttons.Icon("menu");
    public readonly StopButton urgencyButton = new();

    public readonly Node joyStickParent = new Node("joyStickParent").Filling();
    public readonly Stick leftJoystick = new() { Name = "leftJoystick", Keys = new(Key.W, Key.S, Key.A, Key.D) };
    public readonly Stick rightJoystick = new() { Name = "rightJoystick", Keys = new(null, null, Key.Q, Key.E) };

    public readonly Row mainleftbottom = new(gap: 14);
    public readonly Button postureButton = Buttons.Quiet(Texts.Of("enable"));
    public readonly Button speedButton = Buttons.Quiet(Texts.Of("speed_limit"));
    public readonly Button heightButton = Buttons.Quiet(Texts.Of("body_height"));
    public readonly Button rechargeButton = Square("button_Pile_up"), rmsButton = Square("button_controller");

    public readonly PosturePopup postureBgImage = new();
    public readonly SpeedPopup speedBgImage = new();
    public readonly HeightPopup heightBgImage = new();
    public readonly InfoPopup infoBgImage = new();

    /// <summary>The gas demo puts its readings in here.</summary>
    public readonly Popup emergency_demo = new("emergency_demo");

    /// <summary>
    /// Messages that stay, one below the other, under the place of the toast and above the controls at the bottom.
    /// Those for which there is no room there now wait until there is.
    /// </summary>
    public readonly FittingColumn notices =
        new(gap: 12, "notices") { Pivot = Anchors.Top, Position = new(0, 264), MaxWidth = 1080, Layer = Layers.Popup - 1 };
    /// <summary>A stop, or a release, that the robot has not reported taking; its caption says which.</summary>
    public readonly Notice stopUnconfirmedNotice = new("stopUnconfirmedNotice", alarm: Theme.Fault) { Shown = false };
    /// <summary>A stop that the robot ended by itself.</summary>
    public readonly Notice stopReleasedNotice = new("stopReleasedNotice", alarm: Theme.Warning) { Shown = false };
    /// <summary>A step off the pile that the robot reports for longer than it takes.</summary>
    public readonly Notice dockingStalledNotice = new("dockingStalledNotice", alarm: Theme.Warning) { Shown = false };
    public readonly Notice perceptionLostNotice = new("perceptionLostNotice", alarm: Theme.Warning) { Shown = false };
    public readonly Notice toastLowerBattery20 = LowBattery("toastLowerBattery20", Theme.Warning);
    public readonly Notice toastLowerBattery5 = LowBattery("toastLowerBattery5", Theme.Fault);
    public readonly RobotErrorNotice lastRobotError = new();
    public readonly Notice focusLostNotice = Warning("focusLostNotice", new(
        "窗口失去了焦点，驾驶已停止。点击窗口即可继续驾驶。",
        "Driving has stopped: the window lost the focus. Click into it to drive again."));
    /// <summary>Motion was held back and a control is still pushed: it drives again only once let go and moved anew.</summary>
    public readonly Notice letGoNotice = Warning("letGoNotice", new(
        "请松开操纵控件，再重新操作即可驾驶。", "Let go of the controls and move again to drive."));
    /// <summary>A status without its charging field cannot tell that no docking step is under way, so nothing drives.</summary>
    public readonly Notice noChargeStatusNotice = Warning("noChargeStatusNotice", new(
        "机器人未报告充电桩状态，因此不能驾驶。", "The robot does not report its docking state, so it is not driven."));
    public readonly Notice noHandheldNotice = Warning("noHandheldNotice", new(
        "未连接手持遥控器或游戏手柄，这一布局只能用它们驾驶。",
        "No handheld unit or game pad is connected, and on this layout nothing else drives."));

    public readonly Notice navigationCancelNotice = Warning("navigationCancelNotice", new(
        "导航任务未能取消：与导航服务的连接已断开。按右下角的控制源按钮可收回控制权；连接恢复后再按一次“新建路线”即可取消。",
        "The navigation task could not be cancelled: the connection to the navigation service is down. The control-source "
        + "button at the bottom right takes control back; press New Route again once the connection is back."));

    public readonly Notice handOverNotice = new("handOverNotice", alarm: Theme.Warning) { Shown = false };

    /// <summary>A posture switch, or an enabling, that the robot has not ended in the time it takes.</summary>
    public readonly Notice postureOverdueNotice = new("postureOverdueNotice", alarm: Theme.Warning) { Shown = false };
    public readonly Notice enablingOverdueNotice = new("enablingOverdueNotice", alarm: Theme.Warning) { Shown = false };

    /// <summary>Which lines of netip.txt the link does not use, and what stands in for them.</summary>
    public readonly Notice netIpNotice = new("netIpNotice", alarm: Theme.Warning) { Shown = false };

    /// <summary>What is not kept while the data folder takes no new file, and why.</summary>
    public readonly Notice dataFolderNotice = new("dataFolderNotice", alarm: Theme.Warning) { Shown = false };

    /// <summary>For as long as stops and resumes cannot be written into their record, why.</summary>
    public readonly Notice stopRecordNotice = new("stopRecordNotice", alarm: Theme.Warning) { Shown = false };

    public readonly NavigationView localNavigationBgImage = new();
    public readonly Notice navigationingToast = new("navigationingToast", Texts.Of("toast_navigation_mode")) { Shown = false };
    public readonly Question clearPointConfirmPanel = new("clearPointConfirmPanel", Texts.Of("tip_clear_point"));
    public readonly GalleryView LNPhotoShowPanel = new();

    public readonly DockingCard autoChargeBgImage = new();
    public readonly WaitingOverlay loadingPanel = new("loadingPanel", Texts.Of("loading"), liftable: true);
    public readonly WaitingOverlay demoLoadingPanel = new("demoLoadingPanel", new("动作执行中...", "Performing the pose..."));
    public readonly WaitingOverlay exitChargeLoadingPanel = new("exitChargeLoadingPanel", Texts.Of("exit_charge_tip"));
    public readonly ExitQuestion returnPanel = new("returnPanel");

    public readonly ExtraOperationView MXextraOperationPanel = new("MXextraOperationPanel", withFaces: false);
    public readonly ExtraOperationView NVextraOperationPanel = new("NVextraOperationPanel", withFaces: true);

    public DrivingView(ScreenSize screen) : base("mainPanel")
    {
        (Width, Height, Style) = (Length.Fill, Length.Fill, new(Theme.Ground));
        Add(robotBgImage.Filling().With(new Image(AdaptiveScreen.Backdrop(screen)) { Height = screen.Height }));
        Add(videoPanel = new(screen));
        Add(Barriers);
        Node[] topButtons = [emergencyButton, extraOperationButton, kmLabButton, versionInfoButton, infoButton, operaInfoButton];
        Add(
            new Row(gap: 14) { returnButton, status }.InCorner(Anchors.TopLeft),
            new Row(gap: 18) { battery, new Row(gap: 10).With(topButtons) }.InCorner(Anchors.TopRight),
            urgencyButton.InCorner(Anchors.TopRight, inward: new(0, 106)),
            joyStickParent.With(
                leftJoystick.InCorner(Anchors.BottomLeft, inward: new(30, 120)),
                rightJoystick.InCorner(Anchors.BottomRight, inward: new(30, 120))),
            mainleftbottom.With(postureButton, speedButton, heightButton).InCorner(Anchors.BottomLeft),
            localNavigationBgImage.InCorner(Anchors.BottomRight, inward: new(188, -4)),
            new Row(gap: 14) { rechargeButton, rmsButton }.InCorner(Anchors.BottomRight));

        // The popups keep clear of the sticks, of STOP and of the toast.
        foreach (var popup in new Popup[] { postureBgImage, speedBgImage, heightBgImage })
            Add(popup.InCorner(Anchors.BottomLeft, inward: new(400, 100)));
        foreach (var popup in new[] { infoBgImage, emergency_demo })
            Add(popup.InCorner(Anchors.TopRight, inward: new(0, 296)));

        // The one list of the notices, most urgent first, where a new one takes its rank: that driving has stopped, a stop
        // that the robot has not taken or has ended by itself, a navigation task that goes on, the robot's faults, a robot
        // about to lose power, a step that does not end, addresses not taken (which explain a computer that does not
        // answer), what driving lacks, what is not kept (the data folder as a whole, then the record of stops), a battery
        // running low, then news.
        Add(notices.With(
            focusLostNotice,
            letGoNotice,
            stopUnconfirmedNotice,
            stopReleasedNotice,
            navigationCancelNotice,
            lastRobotError,
            toastLowerBattery5,
            dockingStalledNotice,
            netIpNotice,
            perceptionLostNotice,
            noChargeStatusNotice,
            noHandheldNotice,
            enablingOverdueNotice,
            postureOverdueNotice,
            handOverNotice,
            dataFolderNotice,
            stopRecordNotice,
            toastLowerBattery20,
            navigationingToast));
        UnderNotices =
        [
            leftJoystick, rightJoystick, mainleftbottom, rechargeButton, rmsButton, localNavigationBgImage,
            postureBgImage, speedBgImage, heightBgImage,
        ];
        Add(autoChargeBgImage.InCorner(Anchors.Bottom, inward: new(0, 100)));
        Add(LNPhotoShowPanel, clearPointConfirmPanel);
        Add(MXextraOperationPanel, NVextraOperationPanel, loadingPanel, demoLoadingPanel, exitChargeLoadingPanel, returnPanel);
    }

    /// <summary>The controls at the bottom, popups included, whose tops the notices keep above.</summary>
    public Node[] UnderNotices { get; }

    public Node[] Barriers => [leftStopBarrierImage, rightStopBarrierImage, frontStopBarrierImage, rearStopBarrierImage];

    /// <summary>Moves the notices to the left while a popup at the right would cover their ends.</summary>
    public void KeepNoticesClear() =>
        notices.Position = notices.Position with { X = infoBgImage.Shown || emergency_demo.Shown ? -320 : 0 };

    /// <summary>
    /// The notices are laid out again once the controls below them, popups included, have their places, and only when
    /// that leaves them other room than the frame before: the first pass used that room.
    /// </summary>
    protected override void PlaceChildren(Rect area)
    {
        base.PlaceChildren(area);
        var floor = area.Y;
        foreach (var control in UnderNotices)
        {
            if (control.IsActive)
                floor = Math.Max(floor, control.Bounds.Top);
        }
        var room = Math.Max(0, area.At(notices.Anchor).Y + notices.Position.Y - floor - NoticesClearance);
        if (room == notices.MaxHeight)
            return;
        notices.MaxHeight = room;
        LayOutAgain(notices, area);
    }

    private static Button Square(string icon) =>
        new(icon: icon, iconSize: 44) { Width = Buttons.Height, Height = Buttons.Height };

    private static Notice LowBattery(string key, Color alarm) => new(key, Texts.Of(key), alarm) { Shown = false };

    private static Notice Warning(string name, Phrase caption) => new(name, caption, Theme.Warning) { Shown = false };

    private static Image Barrier(string side, Vector2 edge, Length width, Length height) =>
        new($"barrier/{side}") { Anchor = edge, Width = width, Height = height, Stretch = true, Shown = false };
}
