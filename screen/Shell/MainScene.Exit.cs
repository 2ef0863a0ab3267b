namespace Pralix.Screen;

// The exit question and the exit.
public sealed partial class MainScene
{
    private void BindExit()
    {
        Driving.returnButton.Clicked += OnReturnBtnClick;
        Driving.returnPanel.confirmButton.Clicked += OnConfirmBtnClick;
        Driving.returnPanel.cancelButton.Clicked += OnCancelBtnClick;
    }

    private void OnReturnBtnClick()
    {
        Driving.returnPanel.Shown = true;
        grpcClient?.StopUpdateLog();
        OnWhitePlaceClick();
    }

    private void OnCancelBtnClick() => Driving.returnPanel.Shown = false;

    private void OnConfirmBtnClick()
    {
        // The app ends after one more frame, in which the Wi-Fi panel must not link again.
        nextLinkAttempt = TimeSpan.MaxValue;
        ReturnLinkPanel();
        ExitGrpc();
        SetLocalNavigation(SwitchState.off);
        CloseWebSocket();
        CloseWebSocketProto();
        Context.Devices.Activity.exitApp();
    }

    private void ExitGrpc()
    {
        if (grpcClient is null)
            return;
        grpcClient.StopGetStatus();
        grpcClient.StopGetLastError();
        grpcClient.StopSendMoveMessage();
        grpcClient.StopControlHik();
        grpcClient.StopUpdateLog();
        grpcClient = null;
        Log.Debug("exit grpc end!");
    }
}
