using static System.Environment;

namespace Pralix.Host;

/// <summary>The user's folders, as the desktop names them.</summary>
internal static class UserFolders
{
    public static string Data() => Path.Combine(Get(SpecialFolder.LocalApplicationData), "pralix");

    public static string Download()
    {
        const string Key = "XDG_DOWNLOAD_DIR=";
        var home = Get(SpecialFolder.UserProfile);
        try
        {
            // The desktop's own list of a few lines: a pipe in its place must not hold the start, nor a device fill the memory.
            var lines = StoredFile.ReadAllText(Path.Combine(Get(SpecialFolder.ApplicationData), "user-dirs.dirs"), 64 * 1024)
                .ReplaceLineEndings("\n").Split('\n');
            if (lines.LastOrDefault(line => line.StartsWith(Key, StringComparison.Ordinal)) is { } named)
                return Path.Combine(home, named[Key.Length..].Trim('"').Replace("$HOME", home));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not every desktop keeps that list, or keeps it whole.
        }
        return Path.Combine(home, "Downloads");
    }

    private static string Get(SpecialFolder folder) => GetFolderPath(folder, SpecialFolderOption.DoNotVerify);
}
