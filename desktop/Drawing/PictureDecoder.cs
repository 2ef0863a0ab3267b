/*
 * Decodes a PNG or JPEG file and shrinks it to fit the given bounds, returning null for other
 * formats, oversized pictures and failed decoding.
 */
using Pralix.Host;
using SkiaSharp;

namespace Pralix.Desktop;

public sealed class PictureDecoder : IPictureDecoder
{
    // A file of a few bytes can announce gigabytes of pixels.
    private const long MostPixels = 64_000_000;

    public Bitmap? Decode(byte[] file, int maxWidth, int maxHeight)
    {
        using var data = SKData.CreateCopy(file);
        using var codec = SKCodec.Create(data);
        // The announced size is checked before any pixels are allocated, and as a long, since the
        // product can exceed an int.
        if (codec is not { EncodedFormat: SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg, Info: var info }
            || (long)info.Width * info.Height > MostPixels)
            return null;
        using var whole = new SKBitmap();
        if (!whole.TryAllocPixels(Pixels.Rgba(info.Width, info.Height))
            || codec.GetPixels(whole.Info, whole.GetPixels()) != SKCodecResult.Success)
            return null;

        // The 1 keeps small pictures from being enlarged. 4000 by 3000 within 1000 by 1000 gives
        // 0.25, so 1000 by 750.
        var scale = Math.Min(1, Math.Min((double)maxWidth / info.Width, (double)maxHeight / info.Height));
        using var fitted = whole.Resize(Pixels.Rgba(Scaled(info.Width), Scaled(info.Height)), Pixels.Smooth);
        return fitted is null ? null : new(fitted.Width, fitted.Height, fitted.Bytes);

        // A very thin picture would round to nothing: 5000 by 2 at a scale of 0.02 becomes 100 by
        // 1.
        int Scaled(int length) => Math.Max(1, (int)Math.Round(length * scale));
    }
}
