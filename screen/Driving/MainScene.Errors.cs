using Pralix.Link;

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
        if (link.TakeLastErrorContent() is not { } error)
            return;
        var notice = Driving.lastRobotError;
        if (error == "")
        {
            if (notice.Shown)
                Log.Debug("LastErrorContent cleared by the robot");
            notice.Shown = false;
            return;
        }
        // The robot repeats its error at every poll until it is cleared.
        if (!notice.Shown || notice.lastRobotErrorText.Text != error)
            Log.Debug($"LastErrorContent : {error}");
        (notice.Shown, notice.lastRobotErrorText.Text) = (true, error);
        if (PictureOf(error) is { } picture)
            createExceptionHintImage(picture);
    }

    // A method of its own: in the frame's step, the closure over the error would be made in every frame, error or none.
    private static string? PictureOf(string error) =>
        Array.Find(ExplainedErrors, known => error.Contains(known.Sentence)).Picture;

    private void OnKillRobotErrorToastBtnClick()
    {
        Driving.lastRobotError.Shown = false;
        Tell(CommandTexts.ClearError, grpcClient?.ClearLatestHistory());
    }
}
