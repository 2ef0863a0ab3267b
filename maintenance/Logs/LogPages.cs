using System.Text;
using Pralix.Host;

namespace Pralix.Maintenance;

/// <summary>
/// Where each page of a text file begins, found by one pass over it, so that a page is read alone. What it holds is
/// bounded whatever the file's size: a file of more pages than <see cref="MostPages"/> shows only its first ones, and a
/// line only its first <see cref="LineBytes"/> bytes.
/// </summary>
public sealed class LogPages
{
    public const int MostPages = 500_000, LineBytes = 1024;

    /// <summary>A page whose bytes are fewer than this is read at once, where its reader waits.</summary>
    public const int SmallPageBytes = 64 * 1024;

    private const int BufferBytes = 1 << 20;
    private static readonly byte[] Utf8Mark = [0xEF, 0xBB, 0xBF];

    private readonly string path;
    private readonly long[] starts;

    private LogPages(string path, int linesPerPage, long[] starts, long lines, long length, bool whole) =>
        (this.path, LinesPerPage, this.starts, Lines, Length, IsWhole) = (path, linesPerPage, starts, lines, length, whole);

    /// <summary>A missing file: one empty line.</summary>
    public static LogPages Empty(string path, int linesPerPage) => new(path, linesPerPage, [0], 1, 0, whole: true);

    public int LinesPerPage { get; }

    public int Count => starts.Length;

    /// <summary>The lines that the pages hold, the empty one after a last line break included.</summary>
    public long Lines { get; }

    /// <summary>The bytes that the pages cover.</summary>
    public long Length { get; }

    /// <summary>False when the file holds more pages than are shown.</summary>
    public bool IsWhole { get; }

    /// <summary>Whether the file holds no text at all.</summary>
    public bool IsBlank => Lines == 1 && Length <= starts[0];

    /// <exception cref="StoredFileException">Not a regular file.</exception>
    public static LogPages Find(string path, int linesPerPage, CancellationToken cancel = default)
    {
        using var file = Open(path);
        var buffer = new byte[BufferBytes];
        var starts = new List<long>();
        var (lines, position, whole) = (1L, 0L, true);
        var read = file.ReadAtLeast(buffer, Utf8Mark.Length, throwOnEndOfStream: false);
        var first = buffer.AsSpan(0, read).StartsWith(Utf8Mark) ? Utf8Mark.Length : 0;
        starts.Add(first);
        for (var offset = first; read > 0; read = file.Read(buffer), offset = 0)
        {
            cancel.ThrowIfCancellationRequested();
            for (var chunk = buffer.AsSpan(offset, read - offset); chunk.IndexOf((byte)'\n') is >= 0 and var at; chunk = chunk[(at + 1)..])
            {
                offset += at + 1;
                if (lines++ % linesPerPage != 0)
                    continue;
                if (starts.Count == MostPages)
                {
                    (whole, lines) = (false, lines - 1);
                    return new(path, linesPerPage, [.. starts], lines, position + offset - 1, whole);
                }
                starts.Add(position + offset);
            }
            position += read;
        }
        return new(path, linesPerPage, [.. starts], lines, position, whole);
    }

    /// <summary>How many bytes a page covers, for a reader to choose whether it may wait for them.</summary>
    public long BytesOf(int page) => (page + 1 < Count ? starts[page + 1] : Length) - starts[page];

    /// <summary>The lines of a page, each cut after <see cref="LineBytes"/> bytes with an ellipsis.</summary>
    /// <exception cref="StoredFileException">The file was replaced by something else than a file.</exception>
    public List<string> Read(int page)
    {
        if (IsBlank)
            return [""];
        var end = page + 1 < Count ? starts[page + 1] : Length;
        using var file = Open(path);
        file.Position = starts[page];
        var lines = new List<string>(LinesPerPage);
        var line = new byte[LineBytes];
        var buffer = new byte[Math.Min(BufferBytes, Math.Max(1, end - starts[page]))];
        var (kept, cut, position) = (0, false, starts[page]);
        while (lines.Count < LinesPerPage && position < end && file.Read(buffer, 0, (int)Math.Min(buffer.Length, end - position)) is > 0 and var read)
        {
            position += read;
            for (var chunk = buffer.AsSpan(0, read); lines.Count < LinesPerPage;)
            {
                var at = chunk.IndexOf((byte)'\n');
                var piece = at < 0 ? chunk : chunk[..at];
                var room = Math.Min(piece.Length, LineBytes - kept);
                piece[..room].CopyTo(line.AsSpan(kept));
                (kept, cut) = (kept + room, cut || room < piece.Length);
                if (at < 0)
                    break;
                lines.Add(Text(line.AsSpan(0, kept), cut));
                (kept, cut) = (0, false);
                chunk = chunk[(at + 1)..];
            }
        }
        // The last line of the file, or of what the pages cover, has no break after it.
        if (lines.Count < LinesPerPage)
            lines.Add(Text(line.AsSpan(0, kept), cut));
        return lines;
    }

    private static FileStream Open(string path) =>
        StoredFile.OpenRead(path, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    private static string Text(ReadOnlySpan<byte> bytes, bool cut)
    {
        if (!cut)
            return Encoding.UTF8.GetString(bytes);
        // A character that the cut went through is left out whole.
        var length = bytes.Length;
        while (length > 0 && (bytes[length - 1] & 0xC0) == 0x80)
            length--;
        if (length > 0 && bytes[length - 1] >= 0xC0)
            length--;
        return Encoding.UTF8.GetString(bytes[..length]) + "…";
    }
}
