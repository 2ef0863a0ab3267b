/*
 * Draws scenes into memory and checks single pixels, the screen's counters or the error log. The
 * scene is 1920 by 1080 units and the screen 960 by 600 pixels, so a picture is halved to 960 by
 * 540 and has bars of 30 pixels above and below. Tests add nodes with Add and call Draw, which
 * steps the scene, draws it and reads the screen back. Text sizes, artwork and screen share one
 * DesktopMetrics, whose art folder WriteArt fills.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Pralix.Desktop;
using Pralix.Host;

namespace Pralix.Tests.Desktop;

public sealed class DrawingTests : IDisposable
{
    private static readonly Color Red = new(200, 30, 40), Green = new(20, 180, 60);

    private readonly TestLog log = new();
    private readonly TempFolder art = new();
    private readonly DesktopMetrics metrics;
    private readonly Scene scene;
    private readonly MemoryScreen screen;

    public DrawingTests()
    {
        metrics = new(art.Path, log.Log);
        scene = new(new(1920, 1080), new(log.Log), new FakeTimeProvider(), metrics, new FakeTextInput());
        screen = new(960, 600, metrics);
    }

    public void Dispose()
    {
        screen.Dispose();
        art.Dispose();
        log.Dispose();
    }

    [Fact]
    public void A_box_is_drawn_scaled_and_letterboxed_with_its_border_corners_and_shade()
    {
        // Halved, the panel covers x 0 to 200 and y 470 to 570, with corners of radius 20 and a
        // border 2 pixels wide.
        var style = new BoxStyle(Red, Green, Radius: 40, BorderWidth: 4);
        Add(new Panel { Width = 400, Height = 200, Anchor = Anchors.BottomLeft, Style = style });
        Add(new Panel { Width = 1720, Height = 1080, Anchor = Anchors.Right, Style = new(Color.Black.Faded(0.5f)) });

        var frame = Draw();

        // Row 29 is the last of the upper bar, and row 30 the first of the scene.
        AssertPixel(Color.Black, frame, 50, 29);
        AssertPixel(Theme.Ground, frame, 50, 30);
        // This point lies in the panel's rectangle but outside its rounded corner, so the ground
        // shows through.
        AssertPixel(Theme.Ground, frame, 1, 471);
        // Rows 470 and 471 are the border, and the fill starts at row 472.
        AssertPixel(Green, frame, 50, 471);
        AssertPixel(Red, frame, 50, 472);
        AssertPixel(Red, frame, 15, 485);
        // The shade is 860 pixels wide and starts at x 100. It covers the panel here, while the
        // points to the left of it keep their full colours.
        AssertPixel(Red.Toward(Color.Black, 0.5f), frame, 150, 520);
        AssertPixel(Theme.Ground.Toward(Color.Black, 0.5f), frame, 959, 569);
    }

    [Fact]
    public void Only_what_changed_is_drawn_or_rasterised_again_and_what_is_unused_is_let_go()
    {
        var label = Add(new Label("Battery 电量"));
        var bar = Add(new Panel { Width = 100, Height = 20, Style = new(Red, Radius: Theme.Round) });
        Draw();
        Draw();
        // The second Draw finds nothing changed and adds no frame.
        Assert.Equal((1, 1, 1), (screen.Counts.Frames, screen.Counts.Texts, screen.Counts.Shapes));

        (bar.Width, label.Color) = (300, Green);
        Draw();
        Assert.Equal((2, 1, 1), (screen.Counts.Frames, screen.Counts.Texts, screen.Counts.Shapes));

        for (var i = 0; i < 300; i++)
        {
            label.Text = $"{i}";
            scene.Step();
            screen.Draw(scene);
        }
        // The first label and 300 new texts make 301, while the bar's one shape serves throughout.
        Assert.Equal((301, 1), (screen.Counts.Texts, screen.Counts.Shapes));
        // At least the present text and the shape are held. Without letting go there would be
        // about 300 textures.
        Assert.InRange(screen.Counts.Textures, 2, 150);
    }

    [Fact]
    public void Video_keeps_its_colours_and_proportions_through_changes_of_format_and_is_uploaded_once()
    {
        var feed = new VideoFeed();
        Add(new VideoSurface { Width = 1920, Height = 1080, Feed = feed });
        (int, YuvMatrix, bool)[] formats =
        [
            (64, YuvMatrix.Bt601, false), (64, YuvMatrix.Bt709, false), (33, YuvMatrix.Bt601, true), (64, YuvMatrix.Bt709, true),
        ];
        foreach (var (size, matrix, fullRange) in formats)
        {
            var picture = feed.Begin(size, size);
            (picture.Matrix, picture.FullRange) = (matrix, fullRange);
            Array.Fill(picture.Y, (byte)120);
            Array.Fill(picture.U, (byte)90);
            Array.Fill(picture.V, (byte)190);
            feed.Publish();
            Draw();
            // The new label forces another frame with the same picture, so a picture uploaded per
            // frame would be counted twice.
            Add(new Label("over it") { Anchor = Anchors.Top });

            var (frame, (r, g, b)) = (Draw(), picture.PixelAt(0, 0));
            // A square picture fills the height of 540 pixels and is centred, so it starts at x
            // (960 - 540) / 2 = 210, and 209 is still ground. The expected colour is the picture's
            // own conversion, so both conversions have to agree.
            AssertPixel(new(r, g, b), frame, 210, 300);
            AssertPixel(Theme.Ground, frame, 209, 300);
        }
        Assert.Equal(formats.Length, screen.Counts.VideoFrames);
    }

    [Fact]
    public void A_stream_that_reconnects_shows_its_new_picture_on_the_texture_that_it_had()
    {
        var surface = Add(new VideoSurface { Width = 1920, Height = 1080 });
        foreach (var grey in (byte[])[60, 200, 120])
        {
            // A new feed stands for a stream that was opened again. The surface must keep its
            // texture and still show the new picture.
            surface.Feed = new();
            var picture = surface.Feed.Begin(64, 64);
            picture.FullRange = true;
            Array.Fill(picture.Y, grey);
            // With 128 in both colour planes and full range, red, green and blue equal the
            // brightness, so grey 60 must come out as (60, 60, 60).
            Array.Fill(picture.U, (byte)128);
            Array.Fill(picture.V, (byte)128);
            surface.Feed.Publish();

            AssertPixel(new(grey, grey, grey), Draw(), 400, 200);
            Assert.Equal(1, screen.Counts.Textures);
        }
    }

    [Fact]
    public void Digits_are_of_one_width_and_Chinese_has_real_glyphs()
    {
        Assert.Equal(metrics.TextWidth("1.11", Theme.Body), metrics.TextWidth("4.08", Theme.Body), 0.1f);
        // A Chinese character is as wide as the font size, so four of them make four times the
        // size.
        Assert.Equal(4 * Theme.Body.Size, metrics.TextWidth("紧急停止", Theme.Body), 0.01f);
        Assert.True(metrics.TextWidth("Walk", new(28, FontWeight.Bold)) > metrics.TextWidth("Walk", new(28, FontWeight.Regular)));
        // The first character is half of a surrogate pair, which must be measured without failing.
        Assert.True(metrics.TextWidth("\ud83d broken \U0001F916", Theme.Body) > 0);
    }

    [Fact]
    public void Artwork_is_found_by_name_tinted_and_turned()
    {
        WriteArt("load", """<rect width="100" height="20" fill="#fff"/>""");
        var image = Add(new Image("load", 200) { Tint = Red });
        // The image covers x 430 to 530 and y 250 to 350. The bar is the top fifth of the artwork,
        // so it takes rows 250 to 270.
        AssertPixel(Red, Draw(), 480, 260);

        image.Sprite = "load/23";
        AssertPixel(Theme.Ground, Draw(), 480, 260);
        // After a quarter turn clockwise the bar stands at the right edge, from x 510 to 530, and
        // its old place is bare.
        AssertPixel(Red, Draw(), 520, 300);
    }

    [Fact]
    public void Artwork_draws_its_Chinese_words()
    {
        var image = Add(new Image("", 400));
        // If the characters had no glyphs, both pictures would show the same substitute after the
        // A. Each has a sprite name of its own, so the second is not answered with the first one's
        // artwork, and ToList makes both drawings happen before they are compared.
        var pictures = "停止".Select(character =>
        {
            image.Sprite = $"words/{character}";
            WriteArt(image.Sprite, $"""<text y="60" font-family="Inter" font-size="40" fill="#fff">A{character}</text>""");
            return Draw().Pixels.ToArray();
        }).ToList();

        Assert.False(pictures[0].AsSpan().SequenceEqual(pictures[1]));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("broken")]
    [InlineData("load/91")]
    public void Artwork_that_cannot_be_had_has_no_size_and_one_error_line(string name)
    {
        File.WriteAllText(art["broken.svg"], "<svg");
        log.Expect(name);

        // The size is asked for twice on purpose: the failure has to be remembered, so that the
        // second request logs nothing.
        Assert.Equal(default, metrics.SpriteSize(name) + metrics.SpriteSize(name));
        Assert.Single(log.Lines, line => line.Contains(name));
    }

    [Fact]
    public void A_saved_screenshot_decodes_scaled_to_fit_but_a_cut_or_absurd_file_does_not()
    {
        Add(new Panel { Width = 1920, Height = 540, Anchor = Anchors.Top, Style = new(Red) });
        scene.Step();
        // A quarter of the scene is 480 by 270 pixels. Fitted into 160 by 160 that gives 160 by
        // 90, and a larger limit does not enlarge it.
        Screenshot.Save(Screenshot.Take(scene, metrics, 0.25f), art["frame.png"]);
        var (file, decoder) = (File.ReadAllBytes(art["frame.png"]), new PictureDecoder());

        var picture = decoder.Decode(file, 160, 160)!;
        Assert.Equal((160, 90), (picture.Width, picture.Height));
        AssertPixel(Red, picture, 80, 10);
        Assert.Equal(480, decoder.Decode(file, 4000, 4000)!.Width);
        Assert.Null(decoder.Decode(file[..(file.Length / 2)], 160, 160));
        Assert.Null(decoder.Decode([], 160, 160));

        // A valid picture whose file is small but which has 81 million pixels, so it must be
        // refused for its dimensions.
        using var huge = new SkiaSharp.SKBitmap(9000, 9000, SkiaSharp.SKColorType.Gray8, SkiaSharp.SKAlphaType.Opaque);
        huge.Erase(SkiaSharp.SKColors.Black);
        Assert.Null(decoder.Decode(huge.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 1).ToArray(), 160, 160));
    }

    [Theory]
    [InlineData("Measuring")]
    [InlineData("Laying out")]
    [InlineData("Drawing")]
    [InlineData("Painting")]
    public void A_widget_that_fails_is_one_error_line_and_the_rest_stays_live(string step)
    {
        var panel = new Panel { Width = 400, Height = 400 };
        Add(new Row { new Failing(step), panel });

        // The colour changes in each round, so a frame that was left standing after the failure
        // would be noticed.
        foreach (var colour in (Color[])[Red, Green, Red])
        {
            panel.Style = new(colour);
            AssertPixel(colour, Draw(), 480, 300);
        }

        // The widget fails in all three rounds, but one line may be logged. It is looked up while
        // it still counts as unexpected, and is declared expected afterwards.
        Assert.StartsWith(step, Assert.Single(log.UnexpectedErrors));
        log.Expect(step);
    }

    private static void AssertPixel(Color expected, Bitmap picture, int x, int y)
    {
        // A pixel is four bytes in the order red, green, blue, alpha, and rows follow each other
        // without a gap.
        var pixel = picture.Pixels.Slice((y * picture.Width + x) * 4, 4);
        var found = new Color(pixel[0], pixel[1], pixel[2], pixel[3]);
        int[] errors = [expected.R - found.R, expected.G - found.G, expected.B - found.B, expected.A - found.A];
        // Scaling and blending round, so each channel may be off by up to 3.
        Assert.True(errors.Max(Math.Abs) <= 3, $"({x}, {y}) is {found}, not {expected}");
    }

    private T Add<T>(T node) where T : Node
    {
        scene.Root.Add(node);
        return node;
    }

    private void WriteArt(string name, string content)
    {
        // A name such as words/A has a folder in it, which must exist before the file is written.
        Directory.CreateDirectory(Path.GetDirectoryName(art[name])!);
        File.WriteAllText(art[name + ".svg"],
            $"""<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100">{content}</svg>""");
    }

    private Bitmap Draw()
    {
        scene.Step();
        screen.Draw(scene);
        return screen.Read();
    }

    /// <summary>
    /// Throws in the step whose name it is given and is otherwise a widget of 10 by 10 units.
    /// </summary>
    private sealed class Failing(string step) : Node
    {
        protected override Vector2 MeasureContent(float room) => step == "Measuring" ? throw new FormatException() : new(10);

        protected override void PlaceChildren(Rect area) => ArgumentOutOfRangeException.ThrowIfEqual(step, "Laying out");

        protected override void Draw(ICanvas canvas)
        {
            ArgumentOutOfRangeException.ThrowIfEqual(step, "Drawing");
            // Drawing itself goes through here. The failure is to come later, when the recorded
            // bitmap is painted over its enormous area.
            if (step == "Painting")
                canvas.DrawBitmap(new(1, 1, new byte[4]), new(0, 0, 1e7f, 1e7f));
        }
    }
}
