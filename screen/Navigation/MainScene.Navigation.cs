using Pralix.Host;
using Pralix.Proto.Navigation;
using Rcentry;
using LNCommand = Pralix.Proto.Navigation.MessageType;

namespace Pralix.Screen;

// Local navigation: its switch and buttons, its state, and who has control of the robot.
public sealed partial class MainScene
{
    private const string webSocketProtoPort = "8085";
    private const string LNUnreachable = "LN service connected failed", LNBusy = "LN service is busy";

    private static readonly Phrase LNCommandLost = new(
        "导航指令未送达：与导航服务的连接已断开。连接恢复后请再按一次。",
        "The navigation command did not arrive: the connection to the navigation service broke. "
        + "Press it again once the connection is back.");

    private static readonly Phrase ResultPicturesUnsaved = new(
        "本次回放的结果图片无法保存：{0}。", "This replay's result pictures cannot be saved: {0}.");

    private static readonly Phrase SomePicturesUnsaved = new(
        "本次回放有 {0} 张图片未保存：{1}。", "{0} of this replay's pictures were not saved: {1}.");

    private static readonly Phrase OnePictureUnsaved = new(
        "本次回放有 1 张图片未保存：{0}。", "1 of this replay's pictures was not saved: {0}.");

    /// <summary>After this a way point's acknowledgement counts as lost, and another point may be added.</summary>
    private static readonly TimeSpan WayPointPatience = TimeSpan.FromSeconds(2);

    private readonly LNResultPhotoManager gallery;
    private SwitchState localNavigationSwitchState = SwitchState.off;
    private STATE preLNState_;

    /// <summary>The state that is no task for which the cancel went out, while the service goes on reporting it.</summary>
    private STATE? cancelledState;
    private TimeSpan wayPointAskedAt;
    private bool isWebSocketProtoOpened_, receiveResultImage_, unsavedPicturesTold;
    private Phrase? unsavedWhy;

    /// <summary>The pictures of the route in the gallery, in their order.</summary>
    private List<string> routePictures = [];

    /// <summary>What a cancel took from the gallery, to be given back should the cancel be lost.</summary>
    private (bool Collecting, List<string> Pictures)? clearedRoute;

    /// <summary>The control source that the robot reported when the cancel notice came up.</summary>
    private NavOrJoy? sourceWhenNotCancelled;

    public WebSocketProtoClient? webSocketProtoClient { get; private set; }

    private bool IsLocalNavigationOn => localNavigationSwitchState == SwitchState.on;

    private NavigationView Navigation => Driving.localNavigationBgImage;

    private void BindNavigation()
    {
        Driving.infoBgImage.localNavigationSwitchButton.Clicked += OnlocalNavigationSwitchBtnClick;
        Navigation.startMappingButton.Clicked += OnStartMappingBtnClick;
        Navigation.addLNPointButton.Clicked += OnAddLNPointBtnClick;
        Navigation.startLNButton.Clicked += OnStartLNBtnClick;
        Navigation.clearLNButton.Clicked += OnClearLNBtnClick;
        Navigation.checkPhotoButton.Clicked += OnCheckPhotoBtnClick;
        Driving.LNPhotoShowPanel.returnButton.Clicked += OnLNPhotoShowReturnBtnClick;
        Driving.clearPointConfirmPanel.confirmButton.Clicked += OnClearPointConfirmBtnClick;
        Driving.clearPointConfirmPanel.cancelButton.Clicked += OnClearPointCancelBtnClick;
    }

    private void OpenWebSocketProto()
    {
        isWebSocketProtoOpened_ = true;
        if (webSocketProtoClient is null)
        {
            webSocketProtoClient = new(Context.Settings.DataFolder, Context.Scene.Ui, Context.Time, Log);
            webSocketProtoClient.CommandLost += OnLNCommandLost;
        }
        webSocketProtoClient.Init($"ws://{Context.Addresses.PerceptionHostOrDefault()}:{webSocketProtoPort}/nav");
    }

    private void CloseWebSocketProto()
    {
        isWebSocketProtoOpened_ = false;
        webSocketProtoClient?.Close();
        webSocketProtoClient = null;
    }

    private void updateLNPhotoShowPanel()
    {
        updateNavigationCancelNotice();
        while (receiveResultImage_ && webSocketProtoClient?.TakeImageName() is { } name)
        {
            routePictures.Add(name);
            gallery.AddResultPhoto(name);
        }
        if (!receiveResultImage_ || webSocketProtoClient is not { } client)
            return;
        // Once a replay: each picture of it fails alike.
        if (client.TakeUnsaved() is var (e, file) && !unsavedPicturesTold)
        {
            unsavedPicturesTold = true;
            unsavedWhy = WriteFailure.Reason(e, Context.Settings.DataFolder, file);
            var text = string.Format(robotCommands[ResultPicturesUnsaved], robotCommands[unsavedWhy]);
            ErrorToast(text, seconds: 5);
            // Where the pictures are looked for, in place of the promise that they appear there.
            Driving.LNPhotoShowPanel.emptyText.Text = text;
        }
        // Beside the pictures that were saved, how many were not.
        if (unsavedWhy is { } why && client.UnsavedCount > 0)
        {
            Driving.LNPhotoShowPanel.missingText.Text = client.UnsavedCount == 1
                ? string.Format(robotCommands[OnePictureUnsaved], robotCommands[why])
                : string.Format(robotCommands[SomePicturesUnsaved], client.UnsavedCount, robotCommands[why]);
        }
    }

    /// <summary>
    /// The notice that a cancel did not go out lasts while its cause does: it goes once the service reports that no task
    /// runs, or once the robot reports the joystick in control where navigation had it.
    /// </summary>
    private void updateNavigationCancelNotice()
    {
        if (!Driving.navigationCancelNotice.Shown)
            return;
        var taskEnded = webSocketProtoClient is { LNWebSocketState: true, LNState: STATE.Idle };
        var controlTaken = sourceWhenNotCancelled != NavOrJoy.JoyControl
            && grpcClient?.CommonStatusReply?.JoyMode == NavOrJoy.JoyControl;
        if (taskEnded || controlTaken)
        {
            Log.Info($"{TAG}The navigation task {(taskEnded ? "has ended" : "no longer has control")}: its cancel is no longer needed");
            Driving.navigationCancelNotice.Shown = false;
        }
    }

    private void updateLNState()
    {
        if (webSocketProtoClient is not { LNWebSocketState: true, LNState: var state } client)
        {
            Driving.navigationingToast.Shown = false;
            // A connection anew reports its state anew.
            cancelledState = null;
            return;
        }
        if (state is STATE.Idle or STATE.Mapping or STATE.Navitating)
            cancelledState = null;
        switch (state)
        {
            case STATE.Idle:
                (client.WayPointCounts, client.IsAddingPoint) = (0, false);
                (Navigation.startMappingButton.Shown, Navigation.StartLNBg.Shown) = (true, false);
                EnterLNState(client, toNavigation: false);
                break;
            case STATE.Mapping:
                (Navigation.startMappingButton.Shown, Navigation.StartLNBg.Shown) = (false, true);
                Navigation.wayPointText.Text = $"{client.WayPointCounts}";
                EnterLNState(client, toNavigation: false);
                break;
            case STATE.Navitating:
                EnterLNState(client, toNavigation: true);
                break;
            default:
                // Once when the state begins: the service answers it by a state of its own, not in the next frame.
                if (cancelledState != state)
                    client.SendCommand(LNCommand.CancleTask);
                cancelledState = state;
                Navigation.StartLNBg.Shown = false;
                break;
        }

        if (grpcClient?.CommonStatusReply is not { JoyMode: var source })
            return;
        Log.Trace($"webSocketProtoClient.LNState: {state}");
        Log.Trace($"grpcClient.CommonStatusReply.JoyMode: {source}");
        Driving.navigationingToast.Shown = state == STATE.Navitating && source == NavOrJoy.NavControl;
    }

    /// <param name="toNavigation">Whether entering the state hands the driving to navigation, or else to the joystick.</param>
    private void EnterLNState(WebSocketProtoClient client, bool toNavigation)
    {
        var open = client.LNState != STATE.Navitating;
        var awaitingPoint = client.IsAddingPoint && Clock.Now - wayPointAskedAt < WayPointPatience;
        Navigation.startMappingButton.Interactable = Navigation.startLNButton.Interactable = open;
        Navigation.addLNPointButton.Interactable = open && !awaitingPoint;
        if (preLNState_ != client.LNState)
        {
            if (toNavigation)
                TurnToNav();
            else
                TurnToJoy();
        }
        preLNState_ = client.LNState;
    }

    private void TurnToJoy() => HandOver(nameof(TurnToJoy), from: NavOrJoy.NavControl, to: NavOrJoy.JoyControl);

    private void TurnToNav() => HandOver(nameof(TurnToNav), from: NavOrJoy.JoyControl, to: NavOrJoy.NavControl);

    /// <summary>Through the control-source button's own hand-over, so that one the robot does not follow is told.</summary>
    private void HandOver(string name, NavOrJoy from, NavOrJoy to)
    {
        Log.Debug(TAG + name);
        if (grpcClient?.CommonStatusReply?.JoyMode == from)
            HandOver(to);
    }

    private void OnlocalNavigationSwitchBtnClick()
    {
        Log.Debug($"{TAG}OnlocalNavigationSwitchBtnClick: {localNavigationSwitchState}");
        // Nothing is delivered while the switch is off, so the state at hand may be long out of date.
        webSocketProtoClient?.DispatchMessageQueue();
        if (IsLocalNavigationOn)
        {
            // A task that the service still runs would go on: the switch stays on until its cancel goes out.
            var cancelled = webSocketProtoClient?.Command(LNCommand.CancleTask) == true;
            ShowNotCancelled(!cancelled);
            if (!cancelled)
                return;
            SetLocalNavigation(SwitchState.off);
            ClearRoute();
        }
        else if (webSocketProtoClient is { LNWebSocketState: true, LNState: STATE.Idle or STATE.Mapping or STATE.Navitating })
        {
            SetLocalNavigation(SwitchState.on);
        }
        else
        {
            var reason = webSocketProtoClient?.LNWebSocketState == true ? LNBusy : LNUnreachable;
            Log.Debug(reason == LNBusy ? TAG + reason : $"{TAG}{reason} ");
            webSocketProtoClient?.SendCommand(LNCommand.None);
            ErrorToast(reason);
        }
    }

    private void SetLocalNavigation(SwitchState state)
    {
        localNavigationSwitchState = state;
        Navigation.Shown = Driving.infoBgImage.localNavigationSwitchButton.IsOn = IsLocalNavigationOn;
        rotateMaxSpeedCoe = IsLocalNavigationOn ? 0.6 : 1;
    }

    private void OnStartMappingBtnClick() => CommandLN(nameof(OnStartMappingBtnClick), LNCommand.StartMapping);

    private void OnAddLNPointBtnClick()
    {
        if (CommandLN(nameof(OnAddLNPointBtnClick), LNCommand.AddWaypoint))
            (webSocketProtoClient!.IsAddingPoint, wayPointAskedAt) = (true, Clock.Now);
    }

    private void OnStartLNBtnClick()
    {
        if (CommandLN(nameof(OnStartLNBtnClick), LNCommand.StartReplay))
            EmptyGallery(collect: true);
    }

    private void OnClearLNBtnClick()
    {
        Log.Debug($"{TAG}OnClearLNBtnClick");
        Driving.clearPointConfirmPanel.Shown = true;
    }

    private void OnClearPointConfirmBtnClick()
    {
        CommandLN(nameof(OnClearPointConfirmBtnClick), LNCommand.CancleTask);
        ClearRoute();
    }

    private void OnClearPointCancelBtnClick() => Driving.clearPointConfirmPanel.Shown = false;

    private void OnCheckPhotoBtnClick() => Driving.LNPhotoShowPanel.Shown = true;

    private void OnLNPhotoShowReturnBtnClick() => Driving.LNPhotoShowPanel.Shown = false;

    /// <summary>Tells the operator when the command cannot go out.</summary>
    private bool CommandLN(string handler, LNCommand command)
    {
        Log.Debug(TAG + handler);
        var sent = webSocketProtoClient?.Command(command) == true;
        if (!sent)
            ErrorToast(LNUnreachable);
        return sent;
    }

    private void OnLNCommandLost(LNCommand command)
    {
        // The task goes on, and with it its pictures.
        if (command == LNCommand.CancleTask)
            RestoreRoute();
        // With the switch off, the only command that can have gone out is the switch's own cancel.
        if (command == LNCommand.CancleTask && !IsLocalNavigationOn)
        {
            SetLocalNavigation(SwitchState.on);
            ShowNotCancelled(true);
            return;
        }
        // Its acknowledgement will not come, so another point may be added at once.
        if (command == LNCommand.AddWaypoint)
            webSocketProtoClient?.IsAddingPoint = false;
        ErrorToast(robotCommands[LNCommandLost], seconds: 5);
    }

    private void ShowNotCancelled(bool shown)
    {
        if (shown)
        {
            Log.Warning($"{TAG}The navigation task could not be cancelled: the connection to the navigation service is down");
            sourceWhenNotCancelled = grpcClient?.CommonStatusReply?.JoyMode;
        }
        Driving.navigationCancelNotice.Shown = shown;
    }

    private void ClearRoute()
    {
        Navigation.StartLNBg.Shown = Driving.clearPointConfirmPanel.Shown = false;
        var cleared = (receiveResultImage_, routePictures);
        EmptyGallery(collect: false);
        clearedRoute = cleared;
    }

    /// <summary>Gives the gallery back what a cancel that was lost took from it, and goes on collecting.</summary>
    private void RestoreRoute()
    {
        if (clearedRoute is not var (collecting, pictures))
            return;
        Log.Info($"{TAG}The cancel was lost: the route's {pictures.Count} pictures are shown again");
        clearedRoute = null;
        receiveResultImage_ = collecting;
        routePictures = pictures;
        pictures.ForEach(gallery.AddResultPhoto);
    }

    private void EmptyGallery(bool collect)
    {
        (receiveResultImage_, unsavedPicturesTold, unsavedWhy, routePictures, clearedRoute) = (collect, false, null, [], null);
        (Driving.LNPhotoShowPanel.emptyText.Text, Driving.LNPhotoShowPanel.missingText.Text) =
            (robotCommands[GalleryView.NoPicturesYet], "");
        webSocketProtoClient?.ForgetImages();
        gallery.ResetLNResultPhotoManager();
    }
}
