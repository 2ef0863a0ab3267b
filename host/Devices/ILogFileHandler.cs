namespace Pralix.Host;

/// <summary>Takes log files out of the app.</summary>
public interface ILogFileHandler
{
    const string UploadSuccess = "upload success", UploadFailed = "upload failed", FileMissing = "log file not exist";

    /// <summary>Returns at once, never throws, and ends with one of the three answers.</summary>
    Task<string> uploadSystemLog(string archivePath, CancellationToken cancel);

    /// <summary>Shows a text file in the system's viewer.</summary>
    void View(string textFilePath);
}
