/*
 * Negotiates one end of a WebRTC connection by emitting signals on the pipeline's webrtcbin
 * element. The offering end calls OfferAsync and then AcceptAnswerAsync with the text that comes
 * back; the other end calls AnswerAsync, which takes the offer before it makes an answer. Both
 * pass incoming candidates to AddCandidate, while descriptions and local candidates go out through
 * the send callback. CallAsync turns GStreamer's promises into awaited tasks, and the mids of the
 * latest local description are shared with the candidate handler.
 */
using System.Net;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Pralix.Media;

/// <summary>The negotiation of one end of a WebRTC connection, whose element is named "peer" in its pipeline.</summary>
public sealed class WebRtcPeer
{
    /// <summary>Both ends are on one network, so there is no STUN server.</summary>
    public const string Element = "webrtcbin name=peer bundle-policy=max-bundle";

    /// <summary>What GStreamer needs for the negotiation and the transport.</summary>
    public static readonly string[] Elements = ["webrtcbin", "nicesrc", "dtlssrtpdec", "srtpdec", "rtpbin"];

    /// <summary>
    /// Values of GStreamer's own enums, so they must not be renumbered: the first two are kinds of
    /// description, the third the result of a promise that got a reply.
    /// </summary>
    private const int OfferType = 1, AnswerType = 3, Replied = 2;

    private readonly GObject peer;
    private readonly Action<PeerMessage> send;
    /// <summary>
    /// Replaced whole and never changed in place, so a candidate handler on another thread sees
    /// either the old list or the new one.
    /// </summary>
    private volatile List<string> mids = [];

    /// <param name="onlyAddress">The one local address to use; every interface but loopback when null.</param>
    /// <param name="send">Gets the messages for the other end, in order and on any thread.</param>
    public WebRtcPeer(Pipeline pipeline, IPAddress? onlyAddress, Action<PeerMessage> send)
    {
        GStreamerRuntime.Require(Elements);
        (peer, this.send) = (pipeline["peer"], send);
        using var ice = peer.GetObject("ice-agent");
        using var agent = ice.GetObject("agent");
        agent.Set("upnp", false);
        ice.Set("ice-tcp", false);
        if (onlyAddress is not null)
            ice.Emit("add-local-ip-address", onlyAddress.ToString());
        pipeline.On(peer, "on-ice-candidate", found =>
        {
            if (found.Text(1) is not "" and var candidate)
                send(PeerMessage.Candidate(candidate, mids.ElementAtOrDefault(found.Number(0)) ?? "", found.Number(0)));
        });
    }

    public Task OfferAsync(CancellationToken stop) => DescribeAsync("offer", OfferType, stop);

    public Task AcceptAnswerAsync(string sdp, CancellationToken stop) =>
        SetAsync("set-remote-description", AnswerType, sdp, stop);

    public async Task AnswerAsync(string offer, CancellationToken stop)
    {
        await SetAsync("set-remote-description", OfferType, offer, stop);
        await DescribeAsync("answer", AnswerType, stop);
    }

    public void AddCandidate(JsonNode? signal)
    {
        // The index wins when given; otherwise the mid's position in the local list is used. With
        // mids "a" and "b", a signal with only sdpMid "b" gives 1, and an unknown mid gives -1,
        // which becomes 0 below.
        var line = signal.Field("sdpMLineIndex").Number() ?? mids.IndexOf(signal.Field("sdpMid").Text() ?? "");
        if (signal.Field("candidate").Text() is { Length: > 0 } candidate)
            peer.Emit("add-ice-candidate", Math.Max(line, 0), candidate.StartsWith("a=") ? candidate[2..] : candidate);
    }

    private async Task DescribeAsync(string kind, int type, CancellationToken stop)
    {
        using var promise = await CallAsync($"create-{kind}", null, stop);
        var sdp = DescriptionIn(promise, kind);
        // Must be in place before the local description is set, as the candidates that follow look
        // their mids up here.
        mids = new SessionDescription(sdp).Mids;
        // Setting it starts the search for candidates, and those must not overtake it.
        send(PeerMessage.Description(kind, sdp));
        await SetAsync("set-local-description", type, sdp, stop);
    }

    private async Task SetAsync(string signal, int type, string sdp, CancellationToken stop)
    {
        if (new SessionDescription(sdp).IceUser is null || Gst.gst_sdp_message_new_from_text(sdp, out var message) != 0)
            throw new MediaException("The peer's session description is malformed.");
        // The description takes over the message, so freeing it below frees both.
        var description = Gst.gst_webrtc_session_description_new(type, message);
        try
        {
            (await CallAsync(signal, description, stop)).Dispose();
        }
        finally
        {
            Gst.gst_webrtc_session_description_free(description);
        }
    }

    /// <summary>Emits a signal that answers through a promise, and returns the promise once it is kept.</summary>
    private async Task<Boxed> CallAsync(string signal, nint? argument, CancellationToken stop)
    {
        // Without this flag the awaiting code could run inside OnSettled, on the GStreamer thread
        // that settles the promise.
        var settled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var promise = NewPromise(settled);
        try
        {
            peer.Emit(signal, argument, promise);
            await settled.Task.WaitAsync(stop);
            // The caller owns the promise that is returned; on an error, a failed emit or a
            // cancelled wait the catch disposes it.
            return ErrorIn(promise) is { } error ? throw new MediaException($"{signal}: {error}") : promise;
        }
        catch
        {
            promise.Dispose();
            throw;
        }
    }

    private static unsafe Boxed NewPromise(TaskCompletionSource settled) =>
        Gst.gst_promise_new_with_change_func(&OnSettled, NativeCallback.Keep(settled), &NativeCallback.Release);

    [UnmanagedCallersOnly]
    private static void OnSettled(nint promise, nint data) => NativeCallback.Target<TaskCompletionSource>(data).TrySetResult();

    private static unsafe string? ErrorIn(Boxed promise) =>
        Gst.gst_promise_wait(promise) != Replied ? "no reply"
        : Reply(promise, "error") is not 0 and var error ? ((GError*)error)->Text
        : null;

    private static unsafe string DescriptionIn(Boxed promise, string kind) =>
        Reply(promise, kind) is not 0 and var description
            ? GLib.TakeText(Gst.gst_sdp_message_as_text(((GstSessionDescription*)description)->Sdp))
            : throw new MediaException($"No {kind} could be made.");

    /// <summary>
    /// Gives 0 when there is no reply or no such field. The pointer belongs to the reply inside the
    /// promise, so it must be used before the promise is disposed.
    /// </summary>
    private static unsafe nint Reply(Boxed promise, string field)
    {
        var reply = Gst.gst_promise_get_reply(promise);
        var value = reply == 0 ? null : Gst.gst_structure_get_value(reply, field);
        return value is null ? 0 : value->Pointer;
    }
}
