namespace Pralix.Link;

/// <summary>The files on the robot that hold the versions of its two systems.</summary>
public static class VersionFiles
{
    public const string SYSTEMA_VERSION_FILE_NAME = "now_version.txt";
    public const string SYSTEMB_VERSION_FILE_NAME = "sysb_version.txt";
}
