using Pralix.Link;
using Rcentry;

namespace Pralix.Screen;

// The robot's latest error, and the pictures that explain three of them.
public sealed partial class MainScene
{
    private const string EmergencyPicture = "Image/enable_failure_2";

    private static readonly (string Sentence, string Picture)[] ExplainedErrors =
    [
        ("The driver's position is beyond the limit.", "Image/enable_failure_1"),
        ("The Error index value beyond the max limit.", EmergencyPicture),
        ("The Driver has error, the status word is error.Maybe is 7303, but not sure. Please check log.",
            "Image/robot_exception_reboot"),
    ];

    public ExceptionHint? exceptionHintBGPanel { get; private set; }

    /// <summary>The robot's error as its last answered poll told it, empty for none; null until one is answered.</summary>
    private string? latestError;

    /// <summary>The error whose picture was shown: the robot's repeating it does not bring back a dismissed one.</summary>
    private string? explainedError;

    /// <summary>Takes the place of another picture that is on show.</summary>
    public void createExceptionHintImage(string exceptionImagePath)
    {
        if (exceptionHintBGPanel?.exceptionHintImage.Sprite == exceptionImagePath)
            return;
        destroyExceptionHintImage();
        mainPanel.Shown = true;
        mainPanel.Add(exceptionHintBGPanel = new(exceptionImagePath));
        exceptionHintBGPanel.exceptionHintBtn.Clicked += () =>
        {
            Log.Debug("exception image dismiss");
            destroyExceptionHintImage();
            Tell(CommandTexts.ClearError, grpcClient?.ClearLatestHistory());
        };
    }

    public void destroyExceptionHintImage()
    {
        exceptionHintBGPanel?.Destroy();
        exceptionHintBGPanel = null;
    }

    /// <summary>Follows each answered poll: an error shows until one tells none. A poll that fails tells nothing.</summary>
    private void CheckLastErrorReplyInMain(GrpcClient link)
    {
        if (link.TakeLastErrorContent() is { } error)
            ShowLastError(error, link.LiveStatus);
        DismissWhatNoLongerHolds(link.LiveStatus);
    }

    private void ShowLastError(string error, CommonStatusReply? live)
    {
        latestError = error;
        var notice = Driving.lastRobotError;
        if (error == "")
        {
            if (notice.Shown)
                Log.Debug("LastErrorContent cleared by the robot");
            (notice.Shown, explainedError) = (false, null);
            return;
        }
        // The robot repeats its error at every poll until it is cleared.
        if (!notice.Shown || notice.lastRobotErrorText.Text != error)
            Log.Debug($"LastErrorContent : {error}");
        (notice.Shown, notice.lastRobotErrorText.Text) = (true, error);
        if (error == explainedError || PictureOf(error) is not { } picture || live is null || !Holds(picture, live))
            return;
        explainedError = error;
        createExceptionHintImage(picture);
    }

    /// <summary>A picture goes once the robot no longer reports what it explains; with the link down nothing is known.</summary>
    private void DismissWhatNoLongerHolds(CommonStatusReply? live)
    {
        if (exceptionHintBGPanel?.exceptionHintImage.Sprite is not { } picture || live is null || Holds(picture, live))
            return;
        Log.Debug($"{TAG}The robot no longer reports what {picture} explains");
        destroyExceptionHintImage();
    }

    /// <summary>The stop's picture explains the stop, whatever showed it; the others explain their error.</summary>
    private bool Holds(string picture, CommonStatusReply live) => picture == EmergencyPicture
        ? live.Emergency
        : latestError is not { } error || PictureOf(error) == picture;

    // A method of its own: in the frame's step, the closure over the error would be made in every frame, error or none.
    private static string? PictureOf(string error) =>
        Array.Find(ExplainedErrors, known => error.Contains(known.Sentence)).Picture;

    private void OnKillRobotErrorToastBtnClick()
    {
        Driving.lastRobotError.Shown = false;
        Tell(CommandTexts.ClearError, grpcClient?.ClearLatestHistory());
    }
}
