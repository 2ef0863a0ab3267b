namespace Pralix.Host;

public interface IPictureDecoder
{
    /// <summary>
    /// Decodes a PNG or JPEG file's bytes, scaled down where needed to fit the given size; null when they are no
    /// picture. Any thread may call it, and the UI thread should not.
    /// </summary>
    Bitmap? Decode(byte[] file, int maxWidth, int maxHeight);
}
