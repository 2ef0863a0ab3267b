using Pralix.Host;

namespace Pralix.Maintenance;

/// <summary>How the upload ring's text shows a status of the upgrade client. The words are matched case-sensitively.</summary>
public static class UploadStatusLook
{
    private static readonly string[] FailureWords = ["失败", "错误", "failed", "error"];
    private static readonly string[] SuccessWords = ["完成", "成功", "completed", "success"];

    /// <returns>The text, its colour, and the ring's centre picture; null leaves the picture as it is.</returns>
    public static (string Text, Color Color, string? Sprite) Of(string status) =>
        FailureWords.Any(status.Contains) ? ($"错误: {status}", Theme.Fault, "versionPanel/white_upload")
        : SuccessWords.Any(status.Contains) ? ($"成功: {status}", Theme.Good, "versionPanel/upload_successful")
        : (status, Theme.Text, null);
}
