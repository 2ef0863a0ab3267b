namespace Pralix.Media;

/// <summary>The first-person screenshots and recordings in the download folder.</summary>
internal sealed class Captures(string folder, MediaContext context)
{
    private readonly Lock naming = new();

    /// <param name="frame">The caller's to give away.</param>
    public async Task<bool> SaveScreenshotAsync(VideoFrame frame)
    {
        var (stem, written) = (Stem("FirstVisionImage"), false);
        await context.Run(_ =>
        {
            try
            {
                var png = Png.Encode(frame);
                lock (naming)
                    AtomicFile.Write(FreePath(stem, ".png"), png);
                written = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                context.Log.Warning($"The screenshot failed: {e.Message}");
            }
            return Task.CompletedTask;
        });
        return written;
    }

    public Recording StartRecording(RecordingFormat format)
    {
        var stem = Stem("FirstVisionVideo");
        return new(CreateFile, format, context);

        string CreateFile()
        {
            Directory.CreateDirectory(folder);
            lock (naming)
            {
                using var file = new FileStream(FreePath(stem, ".webm"), FileMode.CreateNew);
                return file.Name;
            }
        }
    }

    private string Stem(string kind) => Path.Combine(folder, $"{kind}_{context.Time.GetLocalNow():yyyyMMdd_HHmmssfff}");

    private static string FreePath(string stem, string extension) =>
        Enumerable.Range(1, int.MaxValue).Select(n => (n == 1 ? stem : $"{stem}_{n}") + extension).First(path => !File.Exists(path));
}
