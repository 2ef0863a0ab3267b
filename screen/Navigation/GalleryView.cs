using Pralix.Host;

namespace Pralix.Screen;

/// <summary>The result pictures as thumbnails, and one of them large. Both keep to the left, clear of STOP.</summary>
public sealed class GalleryView : Page
{
    public static readonly Phrase Title = new("结果图片", "Result Pictures");

    public readonly Column photoContent = new();
    public readonly Label emptyText = new()
    {
        Caption = new("回放路线后，图片会显示在这里。", "Pictures appear here when a route is replayed."),
        Font = Theme.Large,
        Color = Theme.DimText,
    };

    public readonly BigImageView bigImagePanel = new();

    public GalleryView() : base(Title, "LNPhotoShowPanel")
    {
        Shown = false;
        body.Padding = ClearOfStop;
        body.Add(new ScrollView(photoContent).Filling());
        Add(emptyText, bigImagePanel);
    }

    private static Edges ClearOfStop => new(60, 140, 280, 140);

    public sealed class BigImageView : Page
    {
        public readonly Image bigImage = new Image().Filling();
        public readonly Button preImgaeBtn = Buttons.Icon("back"), nextImageBtn = Buttons.Icon("forward");
        public readonly Label numberText = new() { MinWidth = 120, Align = TextAlign.Center };

        public BigImageView() : base(Title, "bigImagePanel")
        {
            Shown = false;
            returnButton.Icon.Sprite = "close";
            body.Padding = ClearOfStop;
            body.Add(bigImage);
            actions.Add(preImgaeBtn, numberText, nextImageBtn);
        }

        public Button bigImageReturnBtn => returnButton;
    }
}
