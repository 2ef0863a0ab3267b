using Pralix.Host;

namespace Pralix.Screen;

/// <summary>The result pictures as thumbnails, and one of them large. Both keep clear of STOP.</summary>
public sealed class GalleryView : Page
{
    public static readonly Phrase Title = new("结果图片", "Result Pictures");

    public static readonly Phrase NoPicturesYet = new("回放路线后，图片会显示在这里。", "Pictures appear here when a route is replayed.");

    public readonly Column photoContent = new();

    /// <summary>Wraps, since it may instead tell why a replay's pictures could not be saved.</summary>
    public readonly Label emptyText = new(NoPicturesYet)
    {
        Font = Theme.Large,
        Color = Theme.DimText,
        Wrap = true,
        MaxWidth = 1200,
        Align = TextAlign.Center,
    };
    public readonly Label pressText = Hint(new("点击图片可放大查看。", "Press a picture to see it large."));

    /// <summary>How many pictures of the replay are missing, and why; empty when none is.</summary>
    public readonly Label missingText = new() { Color = Theme.Warning, Shown = false };
    public readonly BigImageView bigImagePanel = new();

    public GalleryView() : base(Title, "LNPhotoShowPanel")
    {
        (Shown, pressText.Anchor, missingText.Anchor) = (false, Anchors.Left, Anchors.Left);
        // A row of thumbnails is as wide as the list area, so the first begins below STOP.
        body.Padding = body.Padding with { Bottom = AdaptiveScreen.Margin.Y };
        body.Add(new Column(gap: 24).Filling().With(
            new Node { Width = Length.Fill, Height = StopButton.Diameter }.With(
                new Column(gap: 8) { Anchor = Anchors.Left }.With(pressText, missingText)),
            new ScrollView(photoContent).Filling()));
        Add(emptyText, bigImagePanel);
    }

    private static Label Hint(Phrase text) => new(text) { Font = Theme.Large, Color = Theme.DimText };

    public sealed class BigImageView : Page
    {
        public readonly Image bigImage = new Image().Filling();
        public readonly Button preImgaeBtn = Buttons.Icon("back"), nextImageBtn = Buttons.Icon("forward");
        public readonly Label numberText = new() { MinWidth = 120, Align = TextAlign.Center };

        public BigImageView() : base(Title, "bigImagePanel")
        {
            Shown = false;
            returnButton.Icon.Sprite = "close";
            body.Padding = new(StopButton.Diameter + 84, 140);
            body.Add(bigImage);
            actions.Add(preImgaeBtn, numberText, nextImageBtn);
        }

        public Button bigImageReturnBtn => returnButton;
    }
}
