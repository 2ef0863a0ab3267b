using System.Net;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Pralix.Media;

/// <summary>What a <see cref="PeerSession"/> needs of the plug-in; called on any thread.</summary>
internal interface IPeerSessionOwner
{
    VideoFeed RemoteFeed { get; }

    bool IsAllowed(string peer);

    void FrameArrived(VideoFrame frame);

    /// <summary>The robot or the server sent what cannot be read, or an offer that cannot be answered.</summary>
    void Unreadable(string reason);
}

/// <summary>Answers the robot's offers for as long as one signalling connection lasts.</summary>
/// <param name="patience">How long a stream may go without a frame.</param>
internal sealed class PeerSession(
    SignallingClient signalling, IPAddress? onlyAddress, TimeSpan patience, IPeerSessionOwner owner, Action streamEnded, Log log)
{
    private const int MostEarlyCandidates = 64;

    private readonly Channel<(string To, PeerMessage Message)> outbox = Channel.CreateUnbounded<(string, PeerMessage)>();
    private readonly Queue<JsonNode?> unclaimedCandidates = [];
    private readonly Freshness progress = new(TimeProvider.System);
    private volatile RemoteStream? stream;
    private bool introduced;

    /// <returns>Why the session is over.</returns>
    public async Task<string> RunAsync(CancellationToken stop)
    {
        using var over = CancellationTokenSource.CreateLinkedTokenSource(stop);
        var token = over.Token;
        Task[] loops = [ReceiveAsync(token), SendAsync(token), WatchAsync(token), signalling.KeepAliveAsync(token)];
        try
        {
            await await Task.WhenAny(loops);
            return "The connection has ended.";
        }
        // However it breaks, the owner must hear of it, or nobody would connect again.
        catch (Exception e)
        {
            stop.ThrowIfCancellationRequested();
            if (e is UnreadableMessageException)
                owner.Unreadable(e.Message);
            return e.Message;
        }
        finally
        {
            await over.CancelAsync();
            await Task.WhenAll(loops).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            await EndStreamAsync();
        }
    }

    private async Task SendAsync(CancellationToken stop)
    {
        await foreach (var (to, message) in outbox.Reader.ReadAllAsync(stop))
            await signalling.SendAsync(to, message, stop);
    }

    /// <summary>The robot offers when we log in, so the way to a new stream is to give up the whole session.</summary>
    private async Task WatchAsync(CancellationToken stop)
    {
        while (true)
        {
            await Task.Delay(patience / 20, stop);
            if (stream is { } watched && !progress.IsWithin(patience))
                throw new MediaException((watched.Ended.IsCompleted ? await watched.Ended : null) ?? "No video arrives.");
        }
    }

    private async Task ReceiveAsync(CancellationToken stop)
    {
        while (true)
        {
            var (from, message) = await signalling.ReceiveAsync(owner.Unreadable, stop);
            if (!owner.IsAllowed(from))
            {
                log.Debug($"Ignored a message of the peer {JsonValue.Create(from).ToJsonString()}");
                continue;
            }
            void Reply(PeerMessage reply) => outbox.Writer.TryWrite((from, reply));

            switch (message)
            {
                // Only once for each stream, or two peers that both answer would never stop.
                case { Type: PeerMessage.UserAgent } when !introduced:
                    introduced = true;
                    Reply(PeerMessage.Introduction());
                    break;
                case { SignalType: "offer" }:
                    introduced = false;
                    await AnswerAsync(new(message.Sdp), Reply, stop);
                    break;
                case { SignalType: "candidates" }:
                    AddCandidate(message.Data);
                    break;
                case { Type: PeerMessage.Closed }:
                    introduced = false;
                    unclaimedCandidates.Clear();
                    await EndStreamAsync();
                    break;
            }
        }
    }

    /// <summary>A candidate may belong to the running connection or to one whose offer it has overtaken.</summary>
    private void AddCandidate(JsonNode? candidate)
    {
        stream?.Peer.AddCandidate(candidate);
        unclaimedCandidates.Enqueue(candidate);
        if (unclaimedCandidates.Count > MostEarlyCandidates)
            unclaimedCandidates.Dequeue();
    }

    private async Task AnswerAsync(SessionDescription offer, Action<PeerMessage> reply, CancellationToken stop)
    {
        if (offer.IceUser is null)
        {
            owner.Unreadable("The robot's offer names no ICE login.");
            return;
        }
        if (stream?.IceUser != offer.IceUser)
            await EndStreamAsync();
        progress.Touch();
        try
        {
            stream ??= await RemoteStream.StartAsync(offer.IceUser, onlyAddress, reply, owner.RemoteFeed, OnFrame);
            await stream.Peer.AnswerAsync(offer.WithOneLoginPerBundle(), stop);
        }
        catch (MediaException e)
        {
            // Logging in anew at once would only bring the same offer again.
            owner.Unreadable($"The robot's offer cannot be answered: {e.Message}");
            await EndStreamAsync();
            return;
        }
        while (unclaimedCandidates.TryDequeue(out var candidate))
            stream.Peer.AddCandidate(candidate);
        reply(new(PeerMessage.TracksAdded, new JsonArray([.. offer.TrackIds.Select(id => JsonValue.Create(id))])));
    }

    private void OnFrame(VideoFrame frame)
    {
        progress.Touch();
        frame.Matrix = Vp8.Matrix;
        owner.FrameArrived(frame);
    }

    private async Task EndStreamAsync()
    {
        if (stream is not { } ending)
            return;
        stream = null;
        // The picture goes at once, while the pipeline may take a while to come down.
        ending.StopShowing();
        streamEnded();
        await ending.DisposeAsync();
    }
}
