using Pralix.Host;
using Pralix.Link;

namespace Pralix.Screen;

// The exit question and the exit.
public sealed partial class MainScene
{
    /// <summary>What the exit question names: the transfers, as <see cref="Transfers.RunningKinds"/>, and the entries missing
    /// from the record of stops; null to build it anew.</summary>
    private (int Transfers, int Unrecorded)? cutOffsShown;

    private static readonly Phrase StopsUnrecorded = new(
        $"有 {{0}} 条急停与恢复未能记入 {LoggerUtils.AppLogFile}：{{1}}。{{2}}",
        $"{{0}} entries of stops and resumes were not recorded in {LoggerUtils.AppLogFile}: {{1}}. {{2}}");
    private static readonly Phrase LossKept = new("该文件可写入时，会在其中注明缺失。", "It will say that they are missing once it can be written.");
    private static readonly Phrase LossNotKept = new("也无法在其中注明此事。", "This cannot be noted in it either.");

    private void BindExit()
    {
        Driving.returnButton.Clicked += OnReturnBtnClick;
        Driving.returnPanel.confirmButton.Clicked += OnConfirmBtnClick;
        Driving.returnPanel.cancelButton.Clicked += OnCancelBtnClick;
        Context.Scene.CloseRequested += OnWindowCloseRequested;
    }

    private void OnReturnBtnClick() => AskToExit(Driving);

    /// <summary>
    /// The window's close button asks what the return button asks. Where the driving panel is not on top, the question
    /// stands over everything, as there is no STOP to keep clear.
    /// </summary>
    private void OnWindowCloseRequested()
    {
        // SDL tells of a close twice: the window's, then the app's as its last window.
        if (Driving.returnPanel.IsActive)
            return;
        Log.Debug($"{TAG}The window's close asks the exit question");
        AskToExit(Context.Scene.CanReach(Driving.urgencyButton) ? Driving : View.exitQuestionSlot);
    }

    private void AskToExit(Node place)
    {
        var question = Driving.returnPanel;
        if (question.Parent != place)
            place.Add(question);
        question.Shown = true;
        cutOffsShown = null;
        ShowWhatExitCutsOff();
        grpcClient?.StopUpdateLog();
        OnWhitePlaceClick();
    }

    private void OnCancelBtnClick()
    {
        Log.Debug($"{TAG}OnCancelBtnClick");
        Driving.returnPanel.Shown = false;
    }

    private void OnConfirmBtnClick()
    {
        if (Context.Transfers.Running is { Count: > 0 } running)
            Log.Warning($"{TAG}The exit cuts off: {string.Join(", ", running)}");
        // The app ends after one more frame, in which the Wi-Fi panel must not link again.
        nextLinkAttempt = TimeSpan.MaxValue;
        ReturnLinkPanel();
        ExitGrpc();
        SetLocalNavigation(SwitchState.off);
        CloseWebSocket();
        CloseWebSocketProto();
        Context.Devices.Activity.exitApp();
    }

    /// <summary>
    /// In every frame while the question is up, since a transfer may begin or end meanwhile; its text is built anew only
    /// then.
    /// </summary>
    private void ShowWhatExitCutsOff()
    {
        var (question, kinds, unrecorded) = (Driving.returnPanel, Context.Transfers.RunningKinds, Context.FileLog.Unwritten);
        if (!question.Shown || (kinds, unrecorded) == cutOffsShown)
            return;
        cutOffsShown = (kinds, unrecorded);
        var lines = Transfers.Named(kinds).Select(kind => robotCommands[CutOffBy(kind)]).ToList();
        if (unrecorded > 0 && Context.FileLog.Failure is { } why)
        {
            var kept = robotCommands[Context.FileLog.IsLossKept ? LossKept : LossNotKept];
            lines.Add(string.Format(robotCommands[StopsUnrecorded], unrecorded, robotCommands[why], kept));
        }
        (question.cutOffText.Shown, question.cutOffText.Text) = (lines.Count > 0, string.Join("\n", lines));
    }

    private static Phrase CutOffBy(Transfer kind) => kind switch
    {
        Transfer.UploadToRobot => new("正在向机器人上传的升级包将被中断。", "The upload to the robot will be cut off."),
        Transfer.Download => new("正在进行的下载将被中断。", "The download under way will be cut off."),
        Transfer.LogExport => new("正在进行的日志导出将被中断。", "The log export under way will be cut off."),
        _ => new("正在进行的日志上传将被中断。", "The log upload under way will be cut off."),
    };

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
