using Robot.Middleware.Ota;

namespace Pralix.Maintenance;

/// <summary>The words in which the upload of a package and that of its additional file differ.</summary>
/// <param name="Verbose">Whether the steps get log lines of their own, and failures their details.</param>
internal sealed record UploadTexts(
    bool Verbose,
    string NotFound,
    string Preparing,
    string SendingMetadata,
    string Uploading,
    string? ProgressStatus,
    string ChunkLine,
    string Finalizing,
    string Accepted,
    string Rejected)
{
    public static readonly UploadTexts Package = new(
        Verbose: true,
        NotFound: "File not found: ",
        Preparing: "Preparing upload",
        SendingMetadata: "Sending metadata",
        Uploading: "Uploading file",
        ProgressStatus: null,
        ChunkLine: "Upload progress: ",
        Finalizing: "Finalizing upload",
        Accepted: "File uploaded successfully. File ID: ",
        Rejected: "Upload failed: ");

    public static readonly UploadTexts AdditionalFile = new(
        Verbose: false,
        NotFound: "Additional file not found: ",
        Preparing: "准备上传附加文件",
        SendingMetadata: "发送附加文件元数据",
        Uploading: "上传附加文件",
        ProgressStatus: "上传附加文件",
        ChunkLine: "Additional file upload progress: ",
        Finalizing: "完成附加文件上传",
        Accepted: "附加文件上传成功. File ID: ",
        Rejected: "附加文件上传失败: ");
}

/// <summary>The words in which the lines about the robot's processing of the two files differ.</summary>
/// <param name="Kind">Stands inside a sentence, before "upload" or "status".</param>
internal sealed record MonitorTexts(
    string Kind, string Upload, string Processing, string StatusCheck, Func<UploadStatusResponse, string> Answer)
{
    public static readonly MonitorTexts Package = new(
        Kind: "",
        Upload: "Upload",
        Processing: "Processing",
        StatusCheck: "Status check",
        Answer: reply => $"Got status response: Status={reply.Status}, Progress={reply.Progress}%, Message={reply.Message}");

    public static readonly MonitorTexts AdditionalFile = new(
        Kind: "additional file ",
        Upload: "Additional file upload",
        Processing: "Additional file processing",
        StatusCheck: "Additional file status check",
        Answer: reply => $"Got additional file status: Status={reply.Status}, Progress={reply.Progress}%");
}
