using Pralix.Host;
using SkiaSharp;

namespace Pralix.Desktop;

/// <summary>A frame as the window would show it, without a window. Any thread may take one of its own scene.</summary>
public static class Screenshot
{
    /// <param name="scale">Pixels for each layout unit.</param>
    public static Bitmap Take(Scene scene, DesktopMetrics metrics, float scale = 1)
    {
        var (width, height) = (Viewport.Snap(scene.Size.Width * scale), Viewport.Snap(scene.Size.Height * scale));
        using var screen = new MemoryScreen(width, height, metrics);
        screen.Draw(scene);
        return screen.Read();
    }

    public static void Save(Bitmap picture, string pngPath)
    {
        using var image = picture.ToSkia();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(pngPath))!);
        File.WriteAllBytes(pngPath, png.AsSpan());
    }
}
