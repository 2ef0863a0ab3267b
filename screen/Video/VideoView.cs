using Pralix.Host;

namespace Pralix.Screen;

/// <summary>The video behind the driving controls: the PTZ camera's two pictures side by side, or the first-person one.</summary>
public sealed class VideoView : Node
{
    public readonly Node yuntaiPanel = new("yuntaiPanel"), firstVisionPanel = new("firstVisionPanel") { Shown = false };
    public readonly VideoSurface yuntaivideoImage1 = new("yuntaivideoImage1") { Pivot = Anchors.Right };
    public readonly VideoSurface yuntaivideoImage2 = new("yuntaivideoImage2") { Pivot = Anchors.Left };
    public readonly VideoSurface firstVisionImage = new("firstVisionImage");

    public readonly Button turnToFirstVision = Buttons.Icon("first_vision"), screenshotButton1 = Buttons.Icon("screenshot");
    public readonly Button lightButton = Buttons.Icon("dark"), zeroYuntaiLocButton = Buttons.Icon("zero");
    public readonly Button turnToYuntai = Buttons.Icon("yuntai"), screenshotButton2 = Buttons.Icon("screenshot");
    public readonly Button recoderButton1 = Buttons.Icon("recorder");

    /// <summary>The length of the last recording.</summary>
    public readonly Label recoderTimeText = new() { Shown = false };

    /// <summary>Stands beside the light button until the first video comes.</summary>
    public readonly Label lightButtonObject =
        new(new Phrase("暂无视频", "No video yet")) { Font = Theme.Small, Color = Theme.DimText, Padding = new(12, 0) };

    /// <summary>Over each picture while it has none: why.</summary>
    public readonly VideoNotice yuntaiImage1Notice = new(), yuntaiImage2Notice = new();

    /// <summary>Wider, over the whole screen: it may name a file with its folder.</summary>
    public readonly VideoNotice firstVisionNotice = new(maxWidth: 1040);

    /// <summary>Beside the first-person buttons while that view stands in for a PTZ camera that refuses the login.</summary>
    public readonly VideoNotice yuntaiRefusedNotice = new(inRow: true);

    private readonly ScreenSize screen;
    private readonly Node yuntaiPictures;
    private readonly Row lastRecording = new(gap: 14) { Style = Theme.Chip, Height = Buttons.IconSize, Padding = new(24, 0) };
    private readonly Row yuntaiButtons, firstVisionButtons;

    public VideoView(ScreenSize screen) : base("videoPanel")
    {
        (this.screen, Width, Height, Layer) = (screen, Length.Fill, Length.Fill, Layers.Video);
        yuntaiPictures = new Node
        {
            yuntaivideoImage1.With(yuntaiImage1Notice), yuntaivideoImage2.With(yuntaiImage2Notice),
        };
        yuntaiButtons =
            new(gap: 10) { turnToFirstVision, screenshotButton1, lightButton, zeroYuntaiLocButton, lightButtonObject };
        firstVisionButtons = new(gap: 10) { turnToYuntai, screenshotButton2 };
        Add(
            yuntaiPanel.Filling().With(yuntaiPictures.Filling()),
            firstVisionPanel.Filling().With(firstVisionImage.Filling().With(firstVisionNotice)),
            new Row(gap: 10) { yuntaiButtons, firstVisionButtons, recoderButton1, yuntaiRefusedNotice }
                .InCorner(Anchors.TopLeft, inward: new(0, 114)),
            lastRecording.With(new Image("recorder", 34) { Tint = Theme.DimText }, recoderTimeText).InCorner(Anchors.Top));
        SetFullScreen(yuntaivideoImage2, false);
        SetFullScreen(yuntaivideoImage1, false);
        Arrange(recording: false);
    }

    /// <summary>What the first-person view covers is not drawn. A running recording can be stopped from either view.</summary>
    public void Arrange(bool recording)
    {
        yuntaiPictures.Shown = yuntaiButtons.Shown = !firstVisionPanel.Shown;
        firstVisionButtons.Shown = firstVisionPanel.Shown;
        recoderButton1.Shown = firstVisionPanel.Shown || recording;
        lastRecording.Shown = recoderTimeText.Shown;
        recoderButton1.Icon.Sprite = recording ? "video_pause" : "recorder";
        recoderButton1.Look = recording ? ButtonLook.Open : ButtonLook.Quiet;
    }

    public bool IsFullScreen(VideoSurface picture) => picture.Width.Units == screen.Width;

    /// <summary>Each of the two PTZ pictures hangs on its inner edge, which full screen moves to the screen's far side.</summary>
    public void SetFullScreen(VideoSurface picture, bool full)
    {
        var (other, farSide) = picture == yuntaivideoImage1 ? (yuntaivideoImage2, screen.Width) : (yuntaivideoImage1, 0);
        (picture.Width, picture.Height) = (full ? screen.Width : screen.Width / 2, screen.Height);
        (picture.Anchor, picture.Position) = (Anchors.BottomLeft, new(full ? farSide : screen.Width / 2, screen.Height / 2));
        other.MoveToBack();
        // It would show wherever the large picture leaves a margin.
        other.Shown = !full;
    }
}

/// <summary>Says why a picture is missing; a fault comes with its sign, the wait for a first picture without.</summary>
public sealed class VideoNotice : Row
{
    public readonly Image sign = new("icon_error_white", 34) { Tint = Theme.Fault };
    public readonly Label text;

    /// <param name="inRow">One line as high as the buttons beside it, in place of a block over a picture.</param>
    /// <param name="maxWidth">Of the text of a block.</param>
    public VideoNotice(bool inRow = false, float maxWidth = 640) : base(gap: 16)
    {
        (Style, Shown, LetsPressesThrough) = (Theme.Chip, false, true);
        text = inRow ? new() { Font = Theme.Small } : new() { Wrap = true, MaxLines = 4, MaxWidth = maxWidth };
        (Padding, Height) = inRow ? (new Edges(24, 0), Buttons.IconSize) : (new Edges(28, 18), default(Length));
        Add(sign, text);
    }

    /// <param name="reason">Null hides the notice.</param>
    public void Show(string? reason, bool isFault = true)
    {
        Shown = reason is not null;
        (text.Text, sign.Shown) = (reason ?? "", isFault);
    }
}
