/*
 * Plays the robot in a WebRTC call: it offers a VP8 stream of a simulated camera and handles the
 * client's answer and candidates. Offer and Take only queue messages, and RunAsync is the one
 * reader of that queue. It waits for the first offer request, then runs StreamAsync over and over,
 * each run lasting until the next request arrives.
 */
using System.Net;
using System.Threading.Channels;
using Pralix.Host;
using Pralix.Media;

namespace Pralix.Simulator;

/// <summary>The robot's end of the first-person video, for one client.</summary>
internal sealed class RobotPeer(SimulatedCamera camera, Action<PeerMessage> send, Log log)
{
    /// <summary>
    /// Serves as the pipeline's caps and as the transceiver's codec preference; its payload 100
    /// must agree with pt=100 of the payloader.
    /// </summary>
    private const string RtpFormat = "application/x-rtp,media=video,encoding-name=VP8,clock-rate=90000,payload=100";

    private static readonly PeerMessage OfferRequest = new("offer-request");

    private static readonly string Description =
        $"{SimulatedCamera.Source} ! {Vp8.Encoder(3_000_000)} ! rtpvp8pay pt=100 picture-id-mode=15-bit ! " +
        $"{RtpFormat} ! {WebRtcPeer.Element}";

    private readonly Channel<PeerMessage> inbox = Channel.CreateUnbounded<PeerMessage>();

    public void Offer() => Take(OfferRequest);

    public void Take(PeerMessage message) => inbox.Writer.TryWrite(message);

    public async Task RunAsync(CancellationToken stop)
    {
        try
        {
            while (await inbox.Reader.ReadAsync(stop) != OfferRequest)
                log.Debug("The simulated peer passed over a message that came before its offer");
            // The request that ends one stream has been taken from the queue by then and stands
            // for the next, so StreamAsync offers at once.
            while (true)
                await StreamAsync(stop);
        }
        catch (MediaException e)
        {
            log.Warning($"The simulated first-person video failed: {e.Message}");
        }
    }

    /// <summary>Runs one peer connection, until another is asked for.</summary>
    private async Task StreamAsync(CancellationToken stop)
    {
        await using var pipeline = new Pipeline(Description);
        var peer = new WebRtcPeer(pipeline, IPAddress.Loopback, send);
        using (var transceiver = pipeline["peer"].Emit("get-transceiver", 0)!)
        {
            transceiver.Set("direction", "sendonly");
            transceiver.Set("do-nack", true);
            transceiver.Set("codec-preferences", RtpFormat);
        }
        pipeline.Play();

        using var over = CancellationTokenSource.CreateLinkedTokenSource(stop);
        Task? filming = null;
        try
        {
            await peer.OfferAsync(stop);
            while (await inbox.Reader.ReadAsync(stop) is var message && message != OfferRequest)
            {
                if (message.SignalType == "candidates")
                    peer.AddCandidate(message.Data);
                else if (message.SignalType == "answer")
                {
                    await peer.AcceptAnswerAsync(message.Sdp, stop);
                    // Filming waits for an accepted answer, and a second answer on the same
                    // connection does not start a second film.
                    filming ??= camera.FilmAsync(pipeline["source"], _ => Vp8.Matrix, over.Token);
                }
            }
        }
        finally
        {
            // The film writes into the pipeline's source, so it must have ended before the
            // pipeline is disposed on leaving the method.
            await over.CancelAsync();
            await (filming ?? Task.CompletedTask);
        }
    }
}
