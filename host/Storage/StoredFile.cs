using System.Text;

namespace Pralix.Host;

/// <summary>
/// A file that the app reads back from its own folders. It is opened only when it is a regular file (a link to one
/// counts), so that a named pipe cannot hold a thread nor a device fill the memory, and it is read up to a bound.
/// </summary>
public static class StoredFile
{
    /// <summary>Opens a regular file for reading.</summary>
    /// <exception cref="FileNotFoundException">Nothing stands at the path.</exception>
    /// <exception cref="StoredFileException">Something else than a file stands there.</exception>
    public static FileStream OpenRead(string path, FileShare share = FileShare.Read, int bufferSize = 4096)
    {
        CheckRegular(path);
        return new FileStream(path, FileMode.Open, FileAccess.Read, share, bufferSize);
    }

    /// <summary>Throws unless a regular file stands at the path.</summary>
    /// <exception cref="FileNotFoundException">Nothing stands at the path.</exception>
    /// <exception cref="StoredFileException">Something else than a file stands there.</exception>
    public static void CheckRegular(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.None)
            throw new FileNotFoundException($"{path} does not exist", path);
        if (kind != FileKind.Regular)
            throw new StoredFileException(path, kind);
    }

    /// <summary>The whole file, where it holds at most <paramref name="limit"/> bytes.</summary>
    /// <exception cref="StoredFileException">Not a regular file, or larger than the limit.</exception>
    public static byte[] ReadAllBytes(string path, int limit, FileShare share = FileShare.Read)
    {
        using var file = OpenRead(path, share, bufferSize: 1);
        if (file.Length > limit)
            throw StoredFileException.TooLarge(path, limit);
        // The file may grow while it is read.
        var bytes = new byte[Math.Min(file.Length, limit) + 1];
        var length = 0;
        while (true)
        {
            length += file.ReadAtLeast(bytes.AsSpan(length), bytes.Length - length, throwOnEndOfStream: false);
            if (length < bytes.Length)
                return bytes[..length];
            if (length > limit)
                throw StoredFileException.TooLarge(path, limit);
            Array.Resize(ref bytes, (int)Math.Min((long)bytes.Length * 2, limit + 1L));
        }
    }

    /// <summary>
    /// The whole file as text, where it holds at most <paramref name="limit"/> bytes: UTF-8, or UTF-16 where a byte
    /// order mark says so; a UTF-8 mark is dropped.
    /// </summary>
    public static string ReadAllText(string path, int limit, FileShare share = FileShare.Read) =>
        Decode(ReadAllBytes(path, limit, share));

    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        foreach (var encoding in Marked)
        {
            var mark = encoding.Preamble;
            if (bytes.StartsWith(mark))
                return encoding.GetString(bytes[mark.Length..]);
        }
        return Encoding.UTF8.GetString(bytes);
    }

    private static readonly Encoding[] Marked = [Encoding.UTF8, Encoding.Unicode, Encoding.BigEndianUnicode];
}

/// <summary>A stored file that is not used: not a regular file, or larger than what fits it.</summary>
public sealed class StoredFileException : IOException
{
    public StoredFileException(string path, FileKind kind)
        : base($"{path} cannot be read: {Reasons(kind, null).English}")
    {
        Path = path;
        Kind = kind;
        Reason = Reasons(kind, null);
    }

    private StoredFileException(string path, long limit)
        : base($"{path} cannot be read: {Reasons(FileKind.Regular, limit).English}")
    {
        Path = path;
        Kind = FileKind.Regular;
        Limit = limit;
        Reason = Reasons(FileKind.Regular, limit);
    }

    public static StoredFileException TooLarge(string path, long limit) => new(path, limit);

    /// <summary>A link where only a file of the folder itself is used, whatever the link leads to.</summary>
    public static StoredFileException Link(string path) => new(path, FileKinds.Of(path), LinkReason);

    private static readonly Phrase LinkReason =
        new("它是一个链接，只使用文件夹中的文件本身", "it is a link, and only a file of the folder itself is used");

    private StoredFileException(string path, FileKind kind, Phrase reason)
        : base($"{path} is not used: {reason.English}")
    {
        Path = path;
        Kind = kind;
        Reason = reason;
    }

    public string Path { get; }

    public FileKind Kind { get; }

    /// <summary>The bound that the file is larger than; null where it is no regular file.</summary>
    public long? Limit { get; }

    /// <summary>Why, as the operator reads it after a colon: "it is a named pipe, not a file".</summary>
    public Phrase Reason { get; }

    /// <summary>Why a stored file of this kind is not used, as the operator reads it after a colon.</summary>
    public static Phrase Reasons(FileKind kind, long? limit) => kind switch
    {
        FileKind.Folder => new("它是一个文件夹，而不是文件", "it is a folder, not a file"),
        FileKind.Pipe => new("它是一个命名管道，而不是文件", "it is a named pipe, not a file"),
        FileKind.Socket => new("它是一个套接字，而不是文件", "it is a socket, not a file"),
        FileKind.Device => new("它是一个设备，而不是文件", "it is a device, not a file"),
        FileKind.DanglingLink => new("它是一个链接，指向的文件不存在", "it is a link to a file that does not exist"),
        FileKind.None => new("它不存在", "it does not exist"),
        _ => new($"它大于 {ByteSize.Text(limit ?? 0)}，未读取", $"it is larger than {ByteSize.Text(limit ?? 0)}, so it was not read"),
    };
}
