using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Pralix.Simulator;

/// <summary>The bytes of a file that the simulator serves: given ones, or generated ones that take no memory.</summary>
public sealed class FileContent
{
    private readonly Action<long, Span<byte>> read;

    private FileContent(long length, Action<long, Span<byte>> read) => (Length, this.read) = (length, read);

    public long Length { get; }

    /// <summary>Tells this content from any other, as an HTTP entity tag does.</summary>
    public string Tag { get; } = $"\"{Guid.NewGuid():N}\"";

    public static FileContent Of(byte[] bytes) =>
        new(bytes.Length, (offset, target) => bytes.AsSpan((int)offset, target.Length).CopyTo(target));

    public static FileContent Of(string text) => Of(Encoding.UTF8.GetBytes(text));

    /// <summary>Noise that never repeats, so a piece in the wrong place shows; the same for the same seed.</summary>
    public static FileContent Generated(long length, int seed = 0) => new(length, (offset, target) =>
    {
        Span<ulong> words = stackalloc ulong[512];
        while (!target.IsEmpty)
        {
            var first = (ulong)(offset / sizeof(ulong)) + ((ulong)seed << 40);
            for (var i = 0; i < words.Length; i++)
            {
                var word = (first + (ulong)i + 1) * 0x9E3779B97F4A7C15;
                words[i] = word ^ word >> 29;
            }
            var block = MemoryMarshal.AsBytes(words)[(int)(offset % sizeof(ulong))..];
            var count = Math.Min(block.Length, target.Length);
            block[..count].CopyTo(target);
            target = target[count..];
            offset += count;
        }
    });

    /// <summary>A stretch of the file, its end excluded. Each piece overwrites the one before.</summary>
    public IEnumerable<ReadOnlyMemory<byte>> Pieces(long start, long end, int pieceSize)
    {
        var buffer = new byte[Math.Clamp(end - start, 0, pieceSize)];
        for (var offset = start; offset < end; offset += pieceSize)
        {
            var piece = buffer.AsMemory(0, (int)Math.Min(pieceSize, end - offset));
            read(offset, piece.Span);
            yield return piece;
        }
    }

    public byte[] ToArray()
    {
        var bytes = new byte[Length];
        read(0, bytes);
        return bytes;
    }

    /// <summary>In lower-case hexadecimal.</summary>
    public string Sha256()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var piece in Pieces(0, Length, 64 * 1024))
            hash.AppendData(piece.Span);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
