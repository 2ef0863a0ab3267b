using System.Runtime.InteropServices;

namespace Pralix.Host;

/// <summary>What stands at a path.</summary>
public enum FileKind
{
    None,
    Regular,
    Folder,
    Pipe,
    Socket,
    Device,
    /// <summary>A link whose target does not exist.</summary>
    DanglingLink,
}

public static partial class FileKinds
{
    /// <summary>What stands at the path, a link taken for what it leads to.</summary>
    public static FileKind Of(string path) => Stat(path, followLinks: true);

    /// <summary>Whether the path itself is a symbolic link, whatever it leads to.</summary>
    public static bool IsLink(string path) => Stat(path, followLinks: false) == LinkKind;

    // statx's buffer has one layout on every architecture, which stat's does not.
    private const int AtCurrentFolder = -100, AtNoFollow = 0x100, StatxType = 1, StatxBufferSize = 256, ModeOffset = 28;
    private const int TypeMask = 0xF000, RegularType = 0x8000, FolderType = 0x4000, PipeType = 0x1000,
        SocketType = 0xC000, CharacterDevice = 0x2000, BlockDevice = 0x6000, LinkType = 0xA000;
    private const int NoEntry = 2, NotAFolder = 20, TooManyLinks = 40;
    private const FileKind LinkKind = (FileKind)(-1);

    private static FileKind Stat(string path, bool followLinks)
    {
        if (!OperatingSystem.IsLinux())
            return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.None;
        Span<byte> buffer = stackalloc byte[StatxBufferSize];
        if (statx(AtCurrentFolder, path, followLinks ? 0 : AtNoFollow, StatxType, buffer) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (followLinks && error is NoEntry or TooManyLinks && Stat(path, followLinks: false) == LinkKind)
                return FileKind.DanglingLink;
            if (error is NoEntry or NotAFolder)
                return FileKind.None;
            throw new IOException($"{path} cannot be looked at: {Marshal.GetPInvokeErrorMessage(error)}", error);
        }
        return (BitConverter.ToUInt16(buffer[ModeOffset..]) & TypeMask) switch
        {
            RegularType => FileKind.Regular,
            FolderType => FileKind.Folder,
            PipeType => FileKind.Pipe,
            SocketType => FileKind.Socket,
            CharacterDevice or BlockDevice => FileKind.Device,
            LinkType => LinkKind,
            _ => FileKind.Device,
        };
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int folder, string path, int flags, uint mask, Span<byte> buffer);
}
