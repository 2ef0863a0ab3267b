using Grpc.Core;
using Microsoft.Extensions.Logging;
using Pralix.Host;
using Pralix.Link;
using Pralix.Screen;

namespace Pralix.Maintenance;

/// <summary>Finds out whether the update server and the robot answer. For the UI thread.</summary>
public sealed class Reachability(HttpClient http, TimeProvider time, Log log)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    // The checks repeat, so each failure is logged once until its peer answers again.
    private readonly HashSet<string> cloudFailures = [], robotFailures = [];

    /// <summary>
    /// Whether the server has the selected package: null when it does. One request a check, whose redirects the client
    /// follows a few times; the checks repeat anyway. Throws only when it is cancelled.
    /// </summary>
    public async Task<ServerFault?> CheckCloudConnectionAsync(OtaFileSet files, CancellationToken token)
    {
        if (files.UpdateServer == "")
        {
            Failed(cloudFailures, LogLevel.Warning, "UpdateServer is not set, so no robot upgrade can be downloaded.");
            return ServerFault.Unreachable;
        }

        var url = files.RemoteApkUrl;
        using var watchdog = new Watchdog(Limit, time, token);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, url);
            using var response = await http.SendAsync(request, watchdog.Token);
            var fault = ServerFault.OfAnswer(response);
            // The check asks only whether the server answers: a sign-in page is told by the download.
            if (fault is null or { Kind: ServerFaultKind.WebPage })
            {
                log.Trace($"成功连接到: {url}");
                cloudFailures.Clear();
                return null;
            }
            Failed(cloudFailures, LogLevel.Warning, $"检测失败: {url}, 服务器回答: {fault.Detail}");
            return fault;
        }
        catch (Exception e)
        {
            token.ThrowIfCancellationRequested();
            Failed(cloudFailures, LogLevel.Warning, e switch
            {
                OperationCanceledException => $"检测超时: {url}, 尝试 1/1",
                HttpRequestException => $"HTTP请求失败: {url}, 错误: {e.Message}",
                _ => $"检测失败: {url}, 错误: {e.Message}",
            });
            Failed(cloudFailures, LogLevel.Error, "所有外网连接检测均失败");
            return ServerFault.Unreachable;
        }
    }

    /// <summary>Whether the robot's port takes a connection. Throws only when it is cancelled.</summary>
    public async Task<bool> CheckRobotConnectionAsync(string address, int port, CancellationToken token)
    {
        log.Trace($"Checking robot connection at {address}:{port}...");
        using var channel = new RobotChannel(address, port, RobotChannel.SmallReplies);
        using var watchdog = new Watchdog(Limit, time, token);
        try
        {
            await channel.ConnectAsync(watchdog.Token);
            var reachable = channel.State is ConnectivityState.Idle or ConnectivityState.Ready;
            log.Trace($"Robot connection state: {channel.State}, IsConnected: {reachable}");
            robotFailures.Clear();
            return reachable;
        }
        catch (Exception e)
        {
            token.ThrowIfCancellationRequested();
            if (watchdog.Expired)
                return Failed(robotFailures, LogLevel.Warning, "Connection to robot timed out after 5 seconds");
            Failed(robotFailures, LogLevel.Error, $"Error connecting to robot: {e.Message}");
            return Failed(robotFailures, LogLevel.Error, $"Robot connection check failed: {e.Message}");
        }
    }

    private bool Failed(HashSet<string> standing, LogLevel level, string line)
    {
        log.Write(standing.Add(line) ? level : LogLevel.Trace, line);
        return false;
    }
}
