/*
 * Builds a whole PNG in memory: the signature, then an IHDR, one IDAT and an IEND chunk, in that
 * order. Encode lays these out, CompressRows samples the frame and packs its rows for IDAT, and
 * WriteChunk frames each chunk with its length and checksum. No state is kept between calls but
 * the constant CRC table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pralix.Host;

/// <summary>
/// Turns a video frame into a 24-bit PNG. That takes tens of milliseconds: do it off the UI thread, with a clone.
/// </summary>
public static class Png
{
    private const byte TrueColour = 2, DifferenceToLeft = 1;

    private static readonly uint[] CrcTable =
    [
        .. Enumerable.Range(0, 256).Select(n =>
            Enumerable.Range(0, 8).Aggregate((uint)n, (crc, _) => (crc & 1) == 1 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1)),
    ];

    public static byte[] Encode(VideoFrame frame) => Encode(frame, frame.Width, frame.Height);

    /// <summary>The picture is stretched to the given size.</summary>
    public static byte[] Encode(VideoFrame frame, int width, int height)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9]) = (8, TrueColour);

        using var file = new MemoryStream();
        file.Write([0x89, .. "PNG\r\n\x1A\n"u8]);
        WriteChunk(file, [.. "IHDR"u8, .. header]);
        WriteChunk(file, [.. "IDAT"u8, .. CompressRows(frame, width, height)]);
        WriteChunk(file, "IEND"u8);
        return file.ToArray();
    }

    private static byte[] CompressRows(VideoFrame frame, int width, int height)
    {
        using var packed = new MemoryStream();
        // The inner block closes the zlib stream before the bytes are taken, since closing writes
        // the last compressed data and the checksum.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal))
        {
            var row = new byte[1 + 3 * width];
            row[0] = DifferenceToLeft;
            for (var y = 0; y < height; y++)
            {
                // Reset for each row, as a row's first pixel has no left neighbour and is stored
                // whole.
                Rgb left = default;
                for (var x = 0; x < width; x++)
                {
                    // Samples the frame at the middle of each output pixel: 4 columns shrunk to 2
                    // take columns 1 and 3, and an unchanged size gives x itself.
                    var pixel = frame.PixelAt((2 * x + 1) * frame.Width / (2 * width), (2 * y + 1) * frame.Height / (2 * height));
                    // Differences wrap modulo 256: 10 after 250 is stored as 16, and a reader gets
                    // 250 + 16 = 266, which is 10 again.
                    row[3 * x + 1] = (byte)(pixel.R - left.R);
                    row[3 * x + 2] = (byte)(pixel.G - left.G);
                    row[3 * x + 3] = (byte)(pixel.B - left.B);
                    left = pixel;
                }
                zlib.Write(row);
            }
        }
        return packed.ToArray();
    }

    private static void WriteChunk(Stream file, ReadOnlySpan<byte> typeAndData)
    {
        var crc = uint.MaxValue;
        foreach (var value in typeAndData)
            crc = CrcTable[(byte)(crc ^ value)] ^ (crc >> 8);

        Span<byte> number = stackalloc byte[4];
        // The length counts the data without the four type bytes, so IEND writes 0, while the
        // checksum covers both.
        BinaryPrimitives.WriteInt32BigEndian(number, typeAndData.Length - 4);
        file.Write(number);
        file.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(number, ~crc);
        file.Write(number);
    }
}
