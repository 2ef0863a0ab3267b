namespace Pralix.Host;

public enum YuvMatrix { Bt601, Bt709 }

/// <summary>One picture as three planes without padding: Y whole, U and V at half the width and height, rounded up.</summary>
public sealed class VideoFrame(int width, int height)
{
    public int Width => width;

    public int Height => height;

    public int ChromaWidth => (width + 1) / 2;

    public YuvMatrix Matrix { get; set; }

    /// <summary>Y runs from 0 to 255 rather than from 16 to 235.</summary>
    public bool FullRange { get; set; }

    public byte[] Y { get; } = new byte[width * height];

    public byte[] U { get; } = new byte[(width + 1) / 2 * ((height + 1) / 2)];

    public byte[] V { get; } = new byte[(width + 1) / 2 * ((height + 1) / 2)];

    public Rgb PixelAt(int x, int y)
    {
        var chroma = y / 2 * ChromaWidth + x / 2;
        return Rgb.FromYuv(Y[y * width + x], U[chroma], V[chroma], Matrix, FullRange);
    }

    public void CopyTo(VideoFrame other)
    {
        Y.CopyTo(other.Y, 0);
        U.CopyTo(other.U, 0);
        V.CopyTo(other.V, 0);
        (other.Matrix, other.FullRange) = (Matrix, FullRange);
    }

    public VideoFrame Clone()
    {
        var copy = new VideoFrame(width, height);
        CopyTo(copy);
        return copy;
    }
}
