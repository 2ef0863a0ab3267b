/*
 * Answers version queries with the text of a named file and runs the simulated Wi-Fi uplink. A
 * version text comes from the simulator's VersionFiles if one is set there, and otherwise is built
 * as JSON from the robot's current state. Joining and leaving a network change the robot, and the
 * status rpc reads the resulting Uplink back, link flag and error code included.
 */
using System.Text.Json.Nodes;
using Grpc.Core;
using Robot.Middleware;
using Robot.Middleware.Ota;
using Robot.Middleware.Snmp;

namespace Pralix.Simulator;

/// <summary>The middleware's versions and Wi-Fi uplink. Its other rpcs stand with their features.</summary>
internal sealed partial class MiddlewareRpcs(RobotSimulator simulator) : RobotServiceMiddleware.RobotServiceMiddlewareBase
{
    private static readonly string[] SystemAParts =
    [
        "DPJ-MB", "DPJ-PB", "SYSA-CAMSHA", "SYSA-CHARGE", "SYSA-IMU", "SYSA-JOINT", "SYSA-JOYBK", "SYSA-MCS", "SYSA-OWTC",
        "SYSA-OWTS", "SYSA-RPS", "SYSA-SYSTEM",
    ];

    private static readonly string[] SystemBParts = ["SYSB-VOICE", "SYSB-PERCEPTION", "SYSB-NAV"];

    public override Task<RobotVersionInfoResponse> GetRobotVersionInfo(RobotVersionInfoRequest request, ServerCallContext _)
    {
        var s = simulator.Robot.State;
        // The switch binds tighter than the ?? and runs only when no text is set for that name. A
        // set text can therefore replace a built file or add a name that the switch does not know.
        var text = simulator.VersionFiles.GetValueOrDefault(request.FilePath) ?? request.FilePath switch
        {
            "now_version.txt" => VersionFile(new() { ["NV-SYSA"] = s.SystemAVersion, ["SN"] = "SIM-0001" }, SystemAParts),
            "sysb_version.txt" => VersionFile(new() { ["NV-SYSB"] = s.SystemBVersion }, SystemBParts),
            _ => null,
        };
        // Only null means a missing file; an empty text that was set on purpose still goes out as
        // JsonData.
        return Task.FromResult<RobotVersionInfoResponse>(
            text is null ? new() { Message = "no such file" } : new() { JsonData = text });
    }

    public override Task<SnmpResponse> ConnectWifi(ConnectWifiRequest request, ServerCallContext _)
    {
        // Every type other than Wifi5G counts as not 5G.
        simulator.Robot.JoinNetwork(request.Ssid, request.Password, on5G: request.WifiType == WifiType.Wifi5G);
        return Task.FromResult(new SnmpResponse { Success = true });
    }

    public override Task<SnmpResponse> DisconnectWifi(SnmpRequest request, ServerCallContext _)
    {
        simulator.Robot.LeaveNetwork();
        return Task.FromResult(new SnmpResponse { Success = true });
    }

    public override Task<WifiStatusResponse> GetWifiStatus(SnmpRequest request, ServerCallContext _)
    {
        var uplink = simulator.Robot.State.Uplink;
        return Task.FromResult(new WifiStatusResponse
        {
            Wifi24GName = uplink.Name24G,
            Wifi24GPass = uplink.Password24G,
            Wifi5GName = uplink.Name5G,
            Wifi5GPass = uplink.Password5G,
            IsLinked = uplink.IsLinked,
            ErrorCode = uplink.ErrorCode,
        });
    }

    /// <summary>
    /// Adds the parts to the object it is given and serialises that, so each caller passes a fresh
    /// one.
    /// </summary>
    private static string VersionFile(JsonObject versions, string[] parts)
    {
        foreach (var part in parts)
            versions[part] = "1.0.0";
        return versions.ToJsonString();
    }
}
