using Hpdentry;

namespace Pralix.Link;

// The camera head. Its loop has no gate, and its failures are not logged.
public sealed partial class GrpcClient
{
    private const string HpdReplyText = "HpdCommonReply: ";

    private readonly PeriodicLoop ptzLoop;

    public Direction PanDirection { get; set; } = Direction.Stop;

    public Direction TiltDirection { get; set; } = Direction.Stop;

    public Direction ZoomDirection { get; set; } = Direction.Stop;

    public bool IslinkToHikSuccess => true;

    /// <summary>Whether the light is on after the latest <see cref="SetLightOnOff"/>; off when that failed.</summary>
    public HpdCommonReply? LightReply { get; private set; }

    public void StartControlHik() => ptzLoop.Start();

    public void StopControlHik() => ptzLoop.Stop();

    public Task<CommandOutcome> SetLightOnOff(bool onoff) =>
        Send(async () => LightReply = await hpdLight(new() { State = onoff }).ConfigureAwait(false));

    public Task<CommandOutcome> HpdReset() => Send(() => hpdReset(new()));

    public Task<HpdCommonReply> hpdPan(MoveRequest request) => Poll(hikPtzDriverEntryClient_.hpdPanAsync, request);

    public Task<HpdCommonReply> hpdTilt(MoveRequest request) => Poll(hikPtzDriverEntryClient_.hpdTiltAsync, request);

    public Task<HpdCommonReply> hpdZoom(MoveRequest request) => Poll(hikPtzDriverEntryClient_.hpdZoomAsync, request);

    public Task<HpdCommonReply> hpdFocus(SintRequest request) =>
        Call(hikPtzDriverEntryClient_.hpdFocusAsync, request, before: "hpdFocus", after: HpdReplyText);

    public Task<HpdCommonReply> hpdLight(BoolRequest request) =>
        Call(hikPtzDriverEntryClient_.hpdLightAsync, request, before: "hpdLight", after: HpdReplyText);

    public Task<HpdCommonReply> hpdReset(HpdNullRequest request) =>
        Call(hikPtzDriverEntryClient_.hpdResetAsync, request, before: "hpdReset", after: HpdReplyText);

    private async Task SendPtzDirections()
    {
        var (pan, tilt, zoom) = (PanDirection, TiltDirection, ZoomDirection);
        await hpdPan(new() { Direction = pan }).ConfigureAwait(false);
        await hpdTilt(new() { Direction = tilt }).ConfigureAwait(false);
        await hpdZoom(new() { Direction = zoom }).ConfigureAwait(false);
    }
}
