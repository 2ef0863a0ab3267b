namespace Pralix.Media;

/// <summary>The first-person screenshots and recordings in the download folder.</summary>
internal sealed class Captures(string folder, MediaContext context)
{
    /// <param name="frame">The caller's to give away.</param>
    public async Task<bool> SaveScreenshotAsync(VideoFrame frame)
    {
        var (stem, written) = (Stem("FirstVisionImage"), false);
        await context.Run(_ =>
        {
            try
            {
                NewFile.Write(stem, ".png", Png.Encode(frame));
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
            using var file = NewFile.Create(stem, ".webm");
            return file.Name;
        }
    }

    private string Stem(string kind) => Path.Combine(folder, $"{kind}_{context.Time.GetLocalNow():yyyyMMdd_HHmmssfff}");
}
