using System.Diagnostics;

namespace Pralix.Tests.Support;

/// <summary>What can stand where the app expects a file of its own.</summary>
public static class SpecialFiles
{
    public static void MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Puts the named kind at the path: "pipe", "folder", "dangling link", "link to a device".</summary>
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "pipe":
                MakePipe(path);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, path + ".gone");
                break;
            case "link to a device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }
}
