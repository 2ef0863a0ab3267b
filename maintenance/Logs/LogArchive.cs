using System.Buffers.Binary;
using System.IO.Compression;
using Pralix.Host;

namespace Pralix.Maintenance;

/// <summary>An exported archive of the robot's log, checked whole before it leaves the app.</summary>
public static class LogArchive
{
    private static readonly byte[] GzipMark = [0x1F, 0x8B];

    /// <summary>Why the archive is not to be uploaded, after a colon; null when it is a whole archive of the folder.</summary>
    /// <remarks>
    /// A gzip stream that was cut short still decompresses without complaint, so the check is its trailer: the CRC-32
    /// and the length of all that it holds. An archive of several gzip members counts as cut.
    /// </remarks>
    public static Phrase? Refusal(string path, string dataFolder, Log log)
    {
        if (FileKinds.IsLink(path))
            return new("它是一个链接，而只有数据文件夹中的文件才会上传", "it is a link, and only files of the data folder are uploaded");
        if (Path.GetDirectoryName(Path.GetFullPath(path)) != Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder)))
            return new("它不在数据文件夹中，而只有数据文件夹中的文件才会上传", "it lies outside the data folder, whose files alone are uploaded");
        try
        {
            using var file = StoredFile.OpenRead(path, bufferSize: 0);
            Span<byte> trailer = stackalloc byte[8];
            var mark = new byte[2];
            if (file.Length < 18 || file.ReadAtLeast(mark, 2, throwOnEndOfStream: false) < 2 || !mark.AsSpan().SequenceEqual(GzipMark))
                return new("它不是 gzip 压缩包", "it is no gzip archive");
            file.Position = file.Length - trailer.Length;
            file.ReadExactly(trailer);
            file.Position = 0;
            var (crc, length) = (0u, 0L);
            using (var gzip = new GZipStream(file, CompressionMode.Decompress, leaveOpen: true))
            {
                var buffer = new byte[1 << 16];
                while (gzip.Read(buffer) is > 0 and var read)
                    (crc, length) = (Crc32.Append(crc, buffer.AsSpan(0, read)), length + read);
            }
            if (crc == BinaryPrimitives.ReadUInt32LittleEndian(trailer)
                && (uint)length == BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]))
                return null;
            log.Warning($"{path} is no whole gzip stream: it holds {length} bytes with CRC-32 {crc:x8}");
            return Cut;
        }
        catch (InvalidDataException e)
        {
            log.Warning($"{path} is no whole gzip stream: {e.Message}");
            return Cut;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path} cannot be read: {e.Message}");
            return ReadFailure.Reason(e);
        }
    }

    private static Phrase Cut => new("它不完整：不是完整的 gzip 数据流", "it is cut short: it is no whole gzip stream");

    private static class Crc32
    {
        private static readonly uint[] Table = [.. Enumerable.Range(0, 256).Select(n => Entry((uint)n))];

        public static uint Append(uint crc, ReadOnlySpan<byte> bytes)
        {
            crc = ~crc;
            foreach (var b in bytes)
                crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return ~crc;
        }

        private static uint Entry(uint n)
        {
            for (var bit = 0; bit < 8; bit++)
                n = (n & 1) != 0 ? 0xEDB88320 ^ (n >> 1) : n >> 1;
            return n;
        }
    }
}
