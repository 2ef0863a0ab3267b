/*
 * Writes a snapshot of the scene to the debug log: which parts are null, then which of three
 * panels are shown, reading state without changing it.
 */
namespace Pralix.Screen;

public sealed partial class MainScene
{
    /// <summary>Logs which of the screen's parts exist, for use when hunting a failure of the frame step.</summary>
    public void checkMainSceneException()
    {
        // These two panels are listed under their own Name, the other parts under their member
        // names; each reference is only compared with null in the loop.
        var (mx, nv) = (Driving.MXextraOperationPanel, Driving.NVextraOperationPanel);
        (string Name, object? Part)[] parts =
        [
            (nameof(remoteControllerHelper), remoteControllerHelper),
            (nameof(webSocketClient), webSocketClient),
            (nameof(webSocketProtoClient), webSocketProtoClient),
            (nameof(mainPanel), mainPanel),
            (nameof(UpgradePanel), UpgradePanel),
            (nameof(WiFiPanel), WiFiPanel),
            (mx.Name, mx),
            (nv.Name, nv),
            (nameof(grpcClient), grpcClient),
        ];
        Log.Debug($"isH20_: {isH20_}");
        foreach (var (name, part) in parts)
            Log.Debug($"{name}: {(part is null ? "null" : "not null")}");
        Log.Debug($"Current panel states: mainPanel:{mainPanel.Shown}, MXPanel:{mx.Shown}, NVPanel:{nv.Shown}");
    }
}
