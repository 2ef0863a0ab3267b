/*
 * Plays RTSP streams from simulated cameras and checks what the player shows, reports and logs.
 * Each test starts its players through Play, whose callbacks append short words to one shared
 * list, then polls that list, the texture or the buffered duration until the expected state
 * appears. Some of the refused logins come from RefusingCamera, a small TCP server that gives one
 * fixed answer and counts Authorization headers. Tests declare that server before the player, so
 * the player is disposed first and its closed connection lets the server's loop go on to its end.
 */
using System.Net;
using System.Net.Sockets;
using Pralix.Host;
using Pralix.Simulator;

namespace Pralix.Tests.Media;

public class RtspPlayerTests : MediaRig
{
    /// <summary>
    /// Shared by the players of a test, in order of arrival, so comparing the whole list also
    /// proves that no other callback came.
    /// </summary>
    private readonly List<string> events = [];

    [Fact]
    public async Task Each_channel_shows_its_colour_and_follows_a_change_of_size()
    {
        using var colour = Play(Cameras.Rtsp.Url(1));
        await Until(() => events.Contains("prepared") && Shows(colour.ExternalTexture, Orange, Padded));
        Cameras.Colour.Size = new(1280, 720);
        // The third entry is the new size, so a second "prepared" after the change would fail the
        // comparison below.
        await Until(() => events.Count == 3 && Shows(colour.ExternalTexture, Orange, new(1280, 720)));
        Assert.Equal(["322x182", "prepared", "1280x720"], events);

        colour.Dispose();
        using var infrared = Play(Cameras.Rtsp.Url(2));
        await Until(() => Shows(infrared.ExternalTexture, Violet, Padded));
        // Polled rather than asserted, as the server may notice only some time after Dispose that
        // its viewer has gone.
        await Until(() => Cameras.Colour.Viewers == 0);
        Assert.DoesNotContain("completed", events);
    }

    [Theory]
    [InlineData(RtspLoginMethod.Basic, "a@b:c/d%e#f?g h", "a@b:c/d%e#f?g h")]
    [InlineData(RtspLoginMethod.Digest, "a@b:c/d%e#f?g h", "a@b:c/d%e#f?g h")]
    [InlineData(RtspLoginMethod.Digest, "pass%40word", "pass%40word")]
    [InlineData(RtspLoginMethod.Digest, "pass@word", "pass%40word")]
    public async Task Any_password_logs_in_as_typed_or_escaped(RtspLoginMethod method, string password, string inUrl)
    {
        await Cameras.Rtsp.StopAsync();
        (Cameras.Rtsp.LoginMethod, Cameras.Rtsp.Password) = (method, password);
        await Cameras.Rtsp.StartAsync();

        // Replace changes the URL only in the last row, where the camera expects "pass@word" and
        // the URL carries "pass%40word". In the row above, "%40" is part of the password itself,
        // so a player that only ever unescaped would send the wrong one.
        using var player = Play(Cameras.Rtsp.Url(1).Replace(password, inUrl));

        await Until(() => Shows(player.ExternalTexture, Orange, Padded));
    }

    [Theory]
    [InlineData(401)]
    [InlineData(403)]
    public async Task A_refused_login_is_told_apart_from_a_broken_stream_and_not_logged(int status)
    {
        // The simulator itself answers 401 to a wrong password. For 403 the URL's host is
        // exchanged for this server's address; the port can stay, since both listen on
        // RtspServer.Port.
        using var forbidding = status == 403 ? new RefusingCamera("403 Forbidden") : null;
        var wrong = Cameras.Rtsp.Url(1).Replace(Cameras.Rtsp.Password, "hush@hush/hush");
        var host = new Uri(Cameras.Rtsp.Url(1)).Host;

        using var player = Play(forbidding is null ? wrong : wrong.Replace(host, forbidding.Address));

        await Until(() => events.Count > 0);
        Assert.Equal(["refused"], events);
        Assert.True(Log.Has($"The camera refused the login ({(status == 401 ? "Unauthorized" : "Forbidden")} ({status}))"));
        // "hush" is every part of the wrong password, so a fragment cut at its "@" or "/" would be
        // found too.
        Assert.False(Log.Has("hush") || Log.Has(Cameras.Rtsp.User));
    }

    /// <summary>A camera may lock its account after a few wrong passwords, and GStreamer alone would send it eight.</summary>
    [Theory]
    [InlineData("Digest", "hush@hush/hush", 1)]
    [InlineData("Basic", "hush@hush/hush", 1)]
    [InlineData("Digest", "hush%40hush", 2)]
    public async Task A_camera_that_refuses_the_login_is_given_the_password_once_for_each_way_of_reading_it(
        string method, string password, int logins)
    {
        // The expected count follows from the password: "hush@hush/hush" holds no escape and reads
        // one way, while "hush%40hush" may be meant literally or as "hush@hush", which makes two
        // logins.
        using var camera = new RefusingCamera("401 Unauthorized", $"WWW-Authenticate: {method} realm=\"camera\", nonce=\"a1\"");

        using var player = Play($"rtsp://operator:{password}@{camera.Address}:{RtspServer.Port}/h264/ch1/sub/av_tream");

        await Until(() => events.Count > 0);
        Assert.Equal(["refused"], events);
        Assert.Equal(logins, camera.Logins);
    }

    [Fact]
    public async Task A_silent_camera_has_no_buffered_video_until_it_sends_again()
    {
        using var player = Play(Cameras.Rtsp.Url(1));
        await Until(() => player.VideoCachedDuration > 0);

        Cameras.Colour.Silent = true;
        await Until(() => player.VideoCachedDuration == 0);

        (Cameras.Colour.Colour, Cameras.Colour.Silent) = (Teal, false);
        // The new colour tells fresh video from the last orange frame, which the texture may still
        // hold. The tuple sets the colour before it ends the silence.
        await Until(() => player.VideoCachedDuration > 0 && Shows(player.ExternalTexture, Teal, Padded));
    }

    [Fact]
    public async Task A_killed_camera_gives_no_video_until_it_is_back()
    {
        using var first = Play(Cameras.Rtsp.Url(1));
        await Until(() => first.VideoCachedDuration > 0);
        await Cameras.Rtsp.StopAsync();
        await Until(() => first.VideoCachedDuration == 0);
        // The first player goes before the list is cleared, so that the match below sees the
        // second player's event alone.
        first.Dispose();

        events.Clear();
        using var second = Play(Cameras.Rtsp.Url(1));
        await Until(() => events is ["completed"]);

        await Cameras.Rtsp.StartAsync();
        using var third = Play(Cameras.Rtsp.Url(1));
        await Until(() => Shows(third.ExternalTexture, Orange, Padded));
    }

    [Fact]
    public async Task The_simulated_scene_follows_the_head()
    {
        Cameras.Colour.Colour = null;
        using var player = Play(Cameras.Rtsp.Url(1));
        // Reads one pixel's blue value. Newest has a frame only after something was published,
        // hence the wait before the first call.
        bool SkyAtTheBottom() => player.ExternalTexture.Newest().Frame!.PixelAt(100, 170).B > 130;
        await Until(() => player.ExternalTexture.Published > 0);
        Assert.False(SkyAtTheBottom());

        Robot.Set(state => state with { Ptz = new() { Tilt = 1 } });

        await Until(SkyAtTheBottom);
    }

    /// <summary>
    /// Callbacks and options are set before PrepareToPlay, so that no early event is missed and the
    /// options hold from the first connection. The caller owns the player and disposes it.
    /// </summary>
    private IIJKPlayerNative Play(string url)
    {
        var player = Devices.CreateRtspPlayer(url);
        player.OnPreparedAction = () => events.Add("prepared");
        player.OnCompletionAction = () => events.Add("completed");
        player.OnLoginRefusedAction = () => events.Add("refused");
        player.OnVideoSizeChangedAction = (width, height, _, _) => events.Add($"{width}x{height}");
        player.SetOptionValue(IJKFFOptionCategory.Format, "rtsp_transport", "udp");
        player.SetOptionIntValue(IJKFFOptionCategory.Format, "stimeout", 25_000_000);
        player.SetOptionIntValue(IJKFFOptionCategory.Format, "http-detect-rangs-support", 0);
        player.PrepareToPlay();
        return player;
    }
}

/// <summary>A camera that refuses every request, on a loopback address of its own, and counts the logins it is sent.</summary>
internal sealed class RefusingCamera : IDisposable
{
    private readonly TcpListener listener;
    /// <summary>
    /// Kept so that Dispose can wait for the loop to end.
    /// </summary>
    private readonly Task answering;
    private readonly string status, challenge;
    /// <summary>
    /// Raised on the answering task and read from the test, hence Interlocked and Volatile.
    /// </summary>
    private int logins;

    /// <param name="status">Code and reason of each answer.</param>
    /// <param name="challenge">A header that asks for a login, or none.</param>
    public RefusingCamera(string status, string challenge = "")
    {
        (this.status, this.challenge) = (status, challenge == "" ? "" : challenge + "\r\n");
        // Address is already set here, because property initializers run before the constructor's
        // body. Listening starts before the task does, so a client can connect as soon as the
        // constructor returns.
        listener = new(IPAddress.Parse(Address), RtspServer.Port);
        listener.Start();
        answering = Task.Run(AnswerAsync);
    }

    public string Address { get; } = Loopback.NextAddress();

    /// <summary>The requests that carried a login.</summary>
    public int Logins => Volatile.Read(ref logins);

    /// <summary>
    /// Closing the listener makes the pending accept throw, which ends the loop. It does not end a
    /// read from a connected client, so the wait has a limit.
    /// </summary>
    public void Dispose()
    {
        listener.Dispose();
        answering.Wait(Wait.Limit);
    }

    /// <summary>
    /// Serves one connection at a time, with as many requests on it as the client sends. The empty
    /// line that ends a request's headers triggers the answer, which repeats the CSeq line so that
    /// the client can match it: "CSeq: 2" gives "RTSP/1.0 403 Forbidden", "CSeq: 2" and an empty
    /// line, with the challenge before that empty line if there is one.
    /// </summary>
    private async Task AnswerAsync()
    {
        try
        {
            while (true)
            {
                using var client = await listener.AcceptTcpClientAsync();
                using var reader = new StreamReader(client.GetStream());
                await using var writer = new StreamWriter(client.GetStream()) { AutoFlush = true };
                var sequence = "";
                while (await reader.ReadLineAsync() is { } line)
                {
                    if (line.StartsWith("CSeq:", StringComparison.OrdinalIgnoreCase))
                        sequence = line;
                    else if (line.StartsWith("Authorization:", StringComparison.OrdinalIgnoreCase))
                        Interlocked.Increment(ref logins);
                    else if (line == "")
                        await writer.WriteAsync($"RTSP/1.0 {status}\r\n{sequence}\r\n{challenge}\r\n");
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
            // Disposed.
        }
    }
}
