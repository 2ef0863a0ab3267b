using Pralix.Host;
using SkiaSharp;

namespace Pralix.Desktop;

/// <summary>A frame as the window would show it, without a window. Any thread may take one of its own scene.</summary>
public static class Screenshot
{
    /// <param name="scale">Pixels for each layout unit.</param>
    public static Bitmap Take(Scene scene, DesktopMetrics metrics, float scale = 1)
    {
        using var screen = new MemoryScreen((int)MathF.Round(scene.Size.Width * scale), (int)MathF.Round(scene.Size.Height * scale), metrics);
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
