namespace Pralix.Host;

/// <summary>Files that must not replace one another: a name that is taken gets "_2", "_3" and so on.</summary>
public static class NewFile
{
    public static FileStream Create(string stem, string extension)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(stem))!);
        for (var n = 1; ; n++)
        {
            var path = (n == 1 ? stem : $"{stem}_{n}") + extension;
            try
            {
                return new(path, FileMode.CreateNew);
            }
            catch (IOException) when (Path.Exists(path))
            {
                // Taken, perhaps by another thread just now.
            }
        }
    }

    /// <returns>The file's path. A failure leaves no file.</returns>
    public static string Write(string stem, string extension, ReadOnlySpan<byte> content)
    {
        using var reserved = Create(stem, extension);
        try
        {
            AtomicFile.Write(reserved.Name, content);
            return reserved.Name;
        }
        catch
        {
            File.Delete(reserved.Name);
            throw;
        }
    }
}
