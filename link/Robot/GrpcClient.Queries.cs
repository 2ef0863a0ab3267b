using Pralix.Host;
using Rcentry;
using Robot.Middleware.Ota;

namespace Pralix.Link;

// One-shot questions. Each text is empty until its answer has come, and again after a failed call.
public sealed partial class GrpcClient
{
    public string RobotName { get; private set; } = "";

    /// <summary>The motion controller's version.</summary>
    public string RobotVersion { get; private set; } = "";

    /// <summary>A JSON object, as the robot sent it.</summary>
    public string RobotSystemAVersion { get; private set; } = "";

    /// <summary>A JSON object, as the robot sent it.</summary>
    public string RobotSystemBVersion { get; private set; } = "";

    public void GetRobotName() =>
        Run(async () => RobotName = (await rcGetRobotName(new() { Index = 1 }).ConfigureAwait(false)).Name);

    public void GetRobotVersion() =>
        Run(async () => RobotVersion = (await rcGetMcVersion(new() { Index = 1 }).ConfigureAwait(false)).Version);

    /// <param name="fileName">One of <see cref="VersionFiles"/>.</param>
    /// <param name="system_type">0 publishes the answer as system A's, 1 as system B's.</param>
    public void GetRobotSystemAVersion(string fileName, int system_type) => FetchSystemVersion(fileName, system_type).Forget(log);

    /// <summary>As <see cref="GetRobotSystemAVersion"/>, and ends when the answer has been published.</summary>
    public Task FetchSystemVersion(string fileName, int system_type) => Counted(async () =>
    {
        var json = (await rcGetRobotSystemAVersion(new() { FilePath = fileName }).ConfigureAwait(false)).JsonData;
        switch (system_type)
        {
            case 0:
                RobotSystemAVersion = json;
                log.Debug($"robotSystemAVersionInfo : {Excerpt.Of(json)}");
                break;
            case 1:
                RobotSystemBVersion = json;
                log.Debug($"robotSystemBVersionInfo : {Excerpt.Of(json)}");
                break;
        }
    });

    public Task<RobotNameReply> rcGetRobotName(McIndexRequest request) =>
        Query(stateFeedbackEntryClient_.rcGetRobotNameAsync, request, "rcGetRobotName", after: "RobotNameReply: ");

    public Task<McVersionReply> rcGetMcVersion(McIndexRequest request) =>
        Query(stateFeedbackEntryClient_.rcGetMcVersionAsync, request, "rcGetMcVersion", after: "McVersionReply: ");

    public Task<ErrorListReply> rcGetHistoryError(NullRequest request) =>
        Query(stateFeedbackEntryClient_.rcGetHistoryErrorAsync, request, "rcGetHistoryError", after: "ErrorListReply: ");

    public Task<RobotVersionInfoResponse> rcGetRobotSystemAVersion(RobotVersionInfoRequest request) =>
        Query(robotSDKClient.GetRobotVersionInfoAsync, request, "rcGetRobotSystemAVersion", after: "rcGetRobotSystemAVersion: ");

    private Task<TReply> Query<TRequest, TReply>(Rpc<TRequest, TReply> rpc, TRequest request, string name, string after)
        where TReply : new() =>
        Call(rpc, request, before: name, after, failed: $"{name} failure", error: Muex, name: name);
}
