/*
 * Names captures by the local time and hands the slow work on: a screenshot is encoded and written
 * in the background, and a recording gets a delegate that makes its file.
 */
namespace Pralix.Media;

/// <summary>The first-person screenshots and recordings in the download folder.</summary>
internal sealed class Captures(string folder, MediaContext context)
{
    /// <param name="frame">The caller's to give away.</param>
    public async Task<SavedPicture> SaveScreenshotAsync(VideoFrame frame)
    {
        var stem = Stem("FirstVisionImage");
        var saved = SavedPicture.None;
        await context.Run(_ =>
        {
            try
            {
                saved = new(NewFile.Write(stem, ".png", Png.Encode(frame)), null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A failed write becomes part of the result, so the caller's await does not throw
                // for it.
                context.Log.Warning($"The screenshot failed: {e.Message}");
                saved = new(null, WriteFailure.Reason(e, folder, stem + ".png"));
            }
            return Task.CompletedTask;
        });
        return saved;
    }

    public Recording StartRecording(RecordingFormat format)
    {
        var stem = Stem("FirstVisionVideo");
        return new(CreateFile, stem + ".webm", format, context);

        // Closes the new file at once and returns its path, so the name is taken but no handle
        // stays open.
        string CreateFile()
        {
            using var file = NewFile.Create(stem, ".webm");
            return file.Name;
        }
    }

    private string Stem(string kind) => Path.Combine(folder, $"{kind}_{context.Time.GetLocalNow():yyyyMMdd_HHmmssfff}");
}
