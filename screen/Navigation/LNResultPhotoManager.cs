/*
 * Loads picture files in the background and lays them out as rows of thumbnails, any of which
 * opens large. AddResultPhoto chains each load to the one before and ends in PlaceThumbnail, whose
 * click handler leads to showBigImage. Both kinds of load compare a counter after waiting, so a
 * result that a reset, a return or a newer request has overtaken is dropped. FrameStep derives the
 * texts and the buttons' state from the list and the loaded picture.
 */
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>The gallery of a replay's result pictures. It takes pictures also before it was first shown.</summary>
public sealed class LNResultPhotoManager(GalleryView view, ScreenContext context) : BasePanel(view, context)
{
    private const string TAG = "LNResultPhotoManager: ";
    private const int photoWidth = 384, photoHeight = 216, imageContainerHeight = 226;

    /// <summary>The pictures that have a thumbnail, in the thumbnails' order.</summary>
    private readonly List<string> imgPathList = [];

    /// <summary>
    /// The end of the chain of loads; each new one waits for it and takes its place.
    /// </summary>
    private Task lastAdded = Task.CompletedTask;
    /// <summary>
    /// Raised to make loads under way stale; each load remembers the value from its start.
    /// </summary>
    private int resets, bigImageRequests;

    public int currentBigImageIndex { get; private set; }

    private int containerWidth => Context.Scene.Size.Width - 340;

    private int lineCounts => containerWidth / photoWidth;

    /// <summary>
    /// The gap that spreads a row's leftover width: a screen 2340 wide gives a container of 2000, 5
    /// pictures in a row, 80 left over and 20 for each of 4 gaps. With one picture in a row the
    /// divisor is 0, and Quotient makes the gap 0.
    /// </summary>
    private int delta => Quotient(containerWidth % photoWidth, lineCounts - 1);

    private GalleryView.BigImageView bigImagePanel => view.bigImagePanel;

    /// <summary>The thumbnail appears once the file has been decoded, after those added before it.</summary>
    public void AddResultPhoto(string photoName)
    {
        if (photoName == "")
        {
            Log.Error("photoName is null or empty.");
            return;
        }
        var path = Path.Combine(Context.Settings.DataFolder, photoName);
        Log.Debug($"photoPath: {path}");
        (lastAdded = Add(lastAdded, resets)).Forget(Log);

        async Task Add(Task previous, int resetsAtStart)
        {
            // WhenAny does not throw when the previous task failed, so one failure does not stop
            // the pictures after it.
            await Task.WhenAny(previous);
            if (await Load(path, photoWidth, photoHeight) is { } picture && resets == resetsAtStart)
                PlaceThumbnail(path, picture);
        }
    }

    public void ResetLNResultPhotoManager()
    {
        // Comes first, so that loads still under way put no thumbnail into the emptied gallery.
        // ClearPhotoContent alone leaves them valid.
        resets++;
        OnBigImageReturn();
        ClearPhotoContent();
    }

    /// <summary>
    /// The rows and the list must be emptied together, since PlaceThumbnail compares a row number
    /// worked out from the list with the count of rows.
    /// </summary>
    public void ClearPhotoContent()
    {
        view.photoContent.DestroyChildren();
        imgPathList.Clear();
    }

    public void OnLNImageClick(int index)
    {
        Log.Debug($"{TAG}OnLNImageClick index : {index} mPhotoPath : {imgPathList.Count} "
            + $"bigImagePanel.active : {bigImagePanel.Shown}");
        if (bigImagePanel.Shown)
            return;
        bigImagePanel.Shown = true;
        showBigImage(index).Forget(Log);
    }

    /// <summary>Nothing changes when the picture cannot be read, or when another is asked for meanwhile.</summary>
    public async Task showBigImage(int imageIndex)
    {
        if (imageIndex < 0 || imageIndex >= imgPathList.Count)
            return;
        // The index changes only together with the picture, so the number shown fits it. Two quick
        // presses on next at index 2 therefore both ask for 3, and the later request wins.
        var (request, screen) = (++bigImageRequests, Context.Scene.Size);
        if (await Load(imgPathList[imageIndex], screen.Width, screen.Height) is { } picture && request == bigImageRequests)
            (bigImagePanel.bigImage.Picture, currentBigImageIndex) = (picture, imageIndex);
    }

    public void OnPreImageBtnClick()
    {
        Log.Debug($"{TAG}OnPreImageBtnClick : {currentBigImageIndex}");
        showBigImage(currentBigImageIndex - 1).Forget(Log);
    }

    public void OnNextImageBtnClick()
    {
        Log.Debug($"{TAG}OnNextImageBtnClick : {currentBigImageIndex}");
        showBigImage(currentBigImageIndex + 1).Forget(Log);
    }

    public void OnBigImageReturn()
    {
        Log.Debug($"{TAG}OnBigImageReturn");
        // Keeps a picture that is still loading from turning up after the panel was closed.
        bigImageRequests++;
        (bigImagePanel.Shown, bigImagePanel.bigImage.Picture) = (false, null);
    }

    public byte[] ReturnImgByte(string path)
    {
        Log.Debug($"UIPath1: {path}");
        var bytes = File.ReadAllBytes(path);
        Log.Debug($"UIPath2: {path}");
        return bytes;
    }

    protected override void Setup()
    {
        Log.Debug($"{TAG}{Context.Scene.Size}, containerWidth: {containerWidth}, lineCounts: {lineCounts}, delta: {delta}");
        bigImagePanel.bigImageReturnBtn.Clicked += OnBigImageReturn;
        bigImagePanel.preImgaeBtn.Clicked += OnPreImageBtnClick;
        bigImagePanel.nextImageBtn.Clicked += OnNextImageBtnClick;
    }

    /// <summary>
    /// Brings the texts and buttons up to date at once, without waiting for the next frame.
    /// </summary>
    protected override void OnShown() => FrameStep();

    protected override void FrameStep()
    {
        (view.emptyText.Shown, view.pressText.Shown) = (imgPathList.Count == 0, imgPathList.Count > 0);
        view.missingText.Shown = imgPathList.Count > 0 && view.missingText.Text != "";
        var loaded = bigImagePanel.bigImage.Picture is not null;
        bigImagePanel.numberText.Text = loaded ? $"{currentBigImageIndex + 1} / {imgPathList.Count}" : "";
        bigImagePanel.preImgaeBtn.Interactable = loaded && currentBigImageIndex > 0;
        bigImagePanel.nextImageBtn.Interactable = loaded && currentBigImageIndex + 1 < imgPathList.Count;
    }

    private static int Quotient(int dividend, int divisor) => divisor == 0 ? 0 : dividend / divisor;

    /// <summary>
    /// Reads and decodes on a pool thread, so the caller is not held up. A file that cannot be read
    /// or decoded is logged and gives null; exceptions of other kinds reach whoever awaits the
    /// task.
    /// </summary>
    private Task<Bitmap?> Load(string path, int maxWidth, int maxHeight) => Task.Run(() =>
    {
        try
        {
            var bytes = ReturnImgByte(path);
            if (Context.Devices.Pictures.Decode(bytes, maxWidth, maxHeight) is { } picture)
                return picture;
            Log.Error(bytes is [] ? "Image byte array is null or empty." : "Failed to load image from byte array.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{TAG}A picture cannot be read: {e.Message}");
        }
        return null;
    });

    private void PlaceThumbnail(string path, Bitmap picture)
    {
        // The click handler below captures this number, which stays right because pictures are
        // only appended until the whole list is cleared.
        var index = imgPathList.Count;
        imgPathList.Add(path);
        var row = Quotient(index, lineCounts);
        // Measured from the container's middle to the thumbnail's: with a container of 2000 and a
        // gap of 20, index 6 is the second in row 1, at 192 + 404 - 1000 = -404.
        var x = photoWidth / 2 + (photoWidth + delta) * (index - row * lineCounts) - containerWidth / 2;
        Log.Debug($"imgPathList Count : {imgPathList.Count}");
        Log.Debug($"{TAG}index: {index}, lineCounts: {lineCounts}, containerIndex: {row}, tempWidth: {x}");

        // Rows fill in order, so the number equals the count just when a row's first picture
        // arrives.
        if (row == view.photoContent.Children.Count)
        {
            Log.Debug($"{TAG}imageContainerName: imageContainer{row}");
            view.photoContent.Add(new Node($"imageContainer{row}") { Width = containerWidth, Height = imageContainerHeight });
        }
        var thumbnail = new Button { Name = $"image{index}", Width = photoWidth, Height = photoHeight, Position = new(x, 0) };
        (thumbnail.Padding, thumbnail.Look) = (6, ButtonLook.Quiet with { Box = Theme.Chip with { Radius = 8 } });
        thumbnail.Clicked += () => OnLNImageClick(index);
        view.photoContent.Children[row].Add(thumbnail.With(new Image { Picture = picture }.Filling()));
    }
}
