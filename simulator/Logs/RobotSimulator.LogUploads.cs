using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Pralix.Host;

namespace Pralix.Simulator;

/// <param name="Sha256">Of the body, which is not kept; in lower-case hexadecimal.</param>
public sealed record LogUpload(string? FileName, string Sha256);

public sealed partial class RobotSimulator
{
    public Recent<LogUpload> LogUploads { get; } = [];

    /// <summary>What the receiver of log uploads answers.</summary>
    public int LogUploadStatus { get; set; } = StatusCodes.Status200OK;

    /// <summary>While set, an upload is taken whole and then left unanswered, until this is cleared.</summary>
    public bool HoldsLogUploads
    {
        get => !logUploadsLetGo.Task.IsCompleted;
        set
        {
            if (value == HoldsLogUploads)
                return;
            if (value)
                logUploadsLetGo = new(TaskCreationOptions.RunContinuationsAsynchronously);
            else
                logUploadsLetGo.TrySetResult();
        }
    }

    private TaskCompletionSource logUploadsLetGo = Answered();

    private void AddLogUploadReceiver()
    {
        Outside.Map(app => app.MapPost("/logs", ReceiveLogAsync));
        SettingsForApp[nameof(AppSettings.LogUploadUrl)] = $"{OutsideUrl}/logs";
    }

    private async Task ReceiveLogAsync(HttpContext http)
    {
        var hash = await SHA256.HashDataAsync(http.Request.Body, http.RequestAborted);
        var name = http.Request.GetTypedHeaders().ContentDisposition?.FileNameStar.Value;
        LogUploads.Add(new(name, Convert.ToHexStringLower(hash)));
        await logUploadsLetGo.Task.WaitAsync(http.RequestAborted);
        http.Response.StatusCode = LogUploadStatus;
        // As a network's sign-in page would, this leads to something that answers a GET with success.
        if (LogUploadStatus == StatusCodes.Status302Found)
            http.Response.Headers.Location = $"{UpdatesUrl}pralix_version.txt";
    }

    private static TaskCompletionSource Answered()
    {
        var answered = new TaskCompletionSource();
        answered.SetResult();
        return answered;
    }
}
