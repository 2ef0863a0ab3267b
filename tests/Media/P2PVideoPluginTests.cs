/*
 * Runs the video plugin against the simulator's signalling server and first-person camera. The
 * test class is itself the plugin's event receiver: callbacks append lines of text to `events`,
 * and tests read outcomes from their wording and order. Create sets a plugin up, ConnectAsync
 * clears the list and returns the first event of a new attempt, and WatchAsync goes on until the
 * picture shows. Callbacks arrive while the UI queue is drained, so a test has to wait with Until
 * to see them.
 */
using Pralix.Host;
using Pralix.Media;
using Pralix.Simulator;
using SkiaSharp;

namespace Pralix.Tests.Media;

public class P2PVideoPluginTests : MediaRig, P2PVideoPluginEvents
{
    private readonly List<string> events = [], announcements = [];
    /// <summary>
    /// Create hands the plugin a function that reads networkName, so assigning it moves an existing
    /// plugin to another network.
    /// </summary>
    private string networkName = "Pralix/NV 01", failedFile = "";
    private Phrase? failedWhy;

    private SignallingServer Server => Cameras.Signalling;

    /// <summary>
    /// Looked up afresh at each use, and empty while nothing has made the folder yet.
    /// </summary>
    private string[] Downloads => Directory.Exists(Settings.DownloadFolder) ? Directory.GetFiles(Settings.DownloadFolder) : [];

    /// <summary>
    /// In Engine.IO 3 the client sends the pings, in 4 the server does, so the two rows keep the
    /// connection alive in different ways. The short interval brings the three heartbeats waited
    /// for within moments.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public async Task The_robot_s_picture_arrives_through_either_version_of_the_server(int version)
    {
        (Server.EngineVersion, Server.PingInterval) = (version, TimeSpan.FromMilliseconds(100));

        using var plugin = await WatchAsync();

        await Until(() => Server.Client.Heartbeats > 2 && Server.Received.Any(sent => sent.Type == PeerMessage.TracksAdded));
        // The whole list is compared, so a disconnect or an end during those heartbeats would fail
        // here.
        Assert.Equal(["connected BotController"], events);
        Assert.Single(Server.Received, sent => sent.Type == PeerMessage.UserAgent);
        var candidates = Server.Received.Select(sent => sent.Data.Field("candidate").Text()).OfType<string>().ToList();
        Assert.NotEmpty(candidates);
        // The spaces around the address make it match as a whole field of the candidate line, not
        // as part of a longer number.
        Assert.All(candidates, candidate => Assert.Contains(" 127.0.0.1 ", candidate));
    }

    [Fact]
    public async Task One_announcement_waits_and_its_planes_follow_the_size()
    {
        using var plugin = await WatchAsync();
        // The second size is odd in both directions, which puts the rounding of the half-size
        // colour planes to the test.
        foreach (var size in new ScreenSize[] { new(1280, 720), new(641, 361) })
        {
            Cameras.FirstPerson.Size = size;
            await Until(() => Shows(plugin.RemoteFeed, Teal, size));
        }

        announcements.Clear();
        var published = plugin.RemoteFeed.Published;
        // Waits without draining the UI queue, so at least four pictures are published while
        // nobody takes an announcement. The single drain after it must then deliver one
        // announcement, not one for each picture.
        await Wait.Until(() => plugin.RemoteFeed.Published > published + 3);
        Ui.Drain();

        Assert.Equal(["""{"width": 641, "height": 361}"""], announcements);
        await Until(() => plugin.GetRemoteFrameY() is not null);
        var (u, v) = (plugin.GetRemoteFrameU()!, plugin.GetRemoteFrameV()!);
        // The planes come without padding: 641 × 361 bytes of brightness, and for colour half of
        // each side rounded up, 321 × 181.
        Assert.Equal((641 * 361, 321 * 181), (plugin.GetRemoteFrameY()!.Length, u.Length));
        // The combined plane alternates the two colour planes byte by byte, beginning with U.
        Assert.Equal([u[0], v[0], u[1], v[1]], plugin.GetRemoteFrameUV()![..4]);
    }

    [Fact]
    public async Task A_stream_outlasts_nonsense_ends_when_closed_and_returns_with_each_new_offer()
    {
        using var plugin = await WatchAsync();
        Server.Client.Send(SocketIoPacket.Emit(PeerMessage.EventName, "nonsense"));
        Server.Client.Send(new PeerMessage(PeerMessage.Signal, 7));
        Server.Client.Send(PeerMessage.Description("offer", "nonsense"));
        Server.Client.Send(PeerMessage.Candidate("nonsense", "", 99));
        // Sent after the nonsense on the same connection, so the "ended" that follows shows that
        // the messages before it were survived.
        Server.Client.Send(new PeerMessage(PeerMessage.Closed));
        await Until(() => events.Contains("ended"));
        Assert.Null(plugin.GetRemoteFrameY());
        Assert.True(plugin.RemoteFeed.HasEnded);

        foreach (var colour in new[] { Orange, Violet })
        {
            // Counted before the new offer, so the wait is for a further answer and not for one
            // already received.
            var answers = Server.Received.Count(sent => sent.SignalType == "answer");
            Server.Client.OfferAgain();
            await Until(() => Server.Received.Count(sent => sent.SignalType == "answer") > answers);
            // The colour changes only after the answer, so a picture kept from the stream before
            // cannot pass for the new one.
            Cameras.FirstPerson.Colour = colour;
            await Until(() => Shows(plugin.RemoteFeed, colour, Padded) && !plugin.RemoteFeed.HasEnded);
        }
        Assert.DoesNotContain("disconnected", events);
    }

    [Theory]
    [InlineData("killed")]
    [InlineData("dropped")]
    [InlineData("silent")]
    public async Task A_lost_robot_is_reported_and_shows_again_after_a_reconnect(string how)
    {
        // The rig's patience is longer than a test may wait, so silence would not be noticed in
        // time. The devices are replaced before the plugin is made from them.
        if (how == "silent")
            Devices = new(Settings, Ui, TimeProvider.System, Log.Log) { Patience = TimeSpan.FromSeconds(6) };
        using var plugin = await WatchAsync();

        if (how == "killed")
            await Server.StopAsync();
        else if (how == "dropped")
            Server.Client.Send(SocketIoPacket.Emit("server-disconnect"));
        else
            Cameras.FirstPerson.Silent = true;
        // The order is part of the rule: the stream ends first, then the disconnect is told, and
        // nothing else. No viewers left means that the robot's side was let go as well.
        await Until(() => events is [_, "ended", "disconnected"] && Cameras.FirstPerson.Viewers == 0);
        Assert.Equal(SavedPicture.None, await plugin.ScreenShot());

        (Cameras.FirstPerson.Colour, Cameras.FirstPerson.Silent) = (Orange, false);
        // Runs in all three rows, also where the server was never stopped. Orange marks the
        // picture as new, since the one before the loss was teal.
        await Server.StartAsync();
        await ConnectUntilShownAsync(plugin, Orange);
    }

    [Fact]
    public async Task A_changed_certificate_is_refused_on_that_network_until_it_is_forgotten()
    {
        using var plugin = Create();
        Assert.StartsWith("connected", await ConnectAsync(plugin));
        // The first connection leaves exactly one file, the certificate remembered for this
        // network; the second connects against it.
        var remembered = Assert.Single(Directory.GetFiles(Settings.DataFolder, "*", SearchOption.AllDirectories));
        Assert.StartsWith("connected", await ConnectAsync(plugin));

        Server.ChangeCertificate();
        Assert.StartsWith("failed CertificateChanged", await ConnectAsync(plugin));
        Assert.True(Log.Has($"deleting {remembered}"));
        Assert.Equal(remembered, failedFile);

        (var first, networkName) = (networkName, "Pralix MX 02");
        // The other network has nothing remembered yet, so the changed certificate is accepted
        // there as a first one.
        Assert.StartsWith("connected", await ConnectAsync(plugin));
        networkName = first;
        // Success on the other network has not touched the memory of the first, which still
        // refuses. Deleting its file is enough for the same plugin to connect, without a restart.
        Assert.StartsWith("failed", await ConnectAsync(plugin));
        File.Delete(remembered);
        Assert.StartsWith("connected", await ConnectAsync(plugin));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("cut")]
    [InlineData("huge")]
    public async Task A_damaged_remembered_certificate_is_refused_as_damaged_with_the_file_to_delete(string how)
    {
        using var plugin = Create();
        Assert.StartsWith("connected", await ConnectAsync(plugin));
        var remembered = Assert.Single(Directory.GetFiles(Settings.DataFolder, "*", SearchOption.AllDirectories));
        var fingerprint = (await File.ReadAllTextAsync(remembered)).Trim();
        // The cases are control characters and prose, no text, the first 40 characters of the real
        // fingerprint, and 1,048,576 letters.
        await File.WriteAllTextAsync(remembered, how switch
        {
            "garbage" => "\u0001not a fingerprint at all",
            "empty" => "",
            "cut" => fingerprint[..40],
            _ => new string('A', 1 << 20),
        });

        Assert.StartsWith("failed CertificateDamaged", await ConnectAsync(plugin));
        Assert.Equal(remembered, failedFile);
        Assert.True(Log.Has("is damaged") && Log.Has($"Delete {remembered}"));
        // Damage must not be told as a change: the server still has the same certificate, and a
        // warning of a changed one would mislead.
        Assert.False(Log.Has("has changed"));
        File.Delete(remembered);
        Assert.StartsWith("connected", await ConnectAsync(plugin));
        // With the damaged file gone, the connection remembers the same fingerprint as at first.
        Assert.Equal(fingerprint, (await File.ReadAllTextAsync(remembered)).Trim());
    }

    [Theory]
    [InlineData("pipe", "it is a named pipe, not a file")]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("dangling link", "it is a link to a file that does not exist")]
    [InlineData("link to a device", "it is a device, not a file")]
    public async Task A_remembered_certificate_that_is_no_file_is_refused_by_what_it_is_and_holds_no_thread(
        string kind, string reason)
    {
        using var plugin = Create();
        Assert.StartsWith("connected", await ConnectAsync(plugin));
        var remembered = Assert.Single(Directory.GetFiles(Settings.DataFolder, "*", SearchOption.AllDirectories));
        File.Delete(remembered);
        SpecialFiles.Make(kind, remembered);

        // Opening a named pipe for reading waits for a writer, and none comes here, so a plain
        // read would give no answer. Three attempts in a row must each come back with the same
        // reason.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            Assert.StartsWith("failed CertificateDamaged", await ConnectAsync(plugin));
            Assert.Equal((remembered, reason), (failedFile, failedWhy?.English));
        }
        Assert.True(Log.Has($"Delete {remembered}"));
    }

    [Fact]
    public async Task A_certificate_that_cannot_be_stored_is_refused_as_not_stored()
    {
        var folder = Path.Combine(Settings.DataFolder, "certificates");
        // The data folder has to exist before a file can be put in it, in the place where the
        // certificates' folder would go.
        Directory.CreateDirectory(Settings.DataFolder);
        await File.WriteAllTextAsync(folder, "A file stands where the folder should be.");
        using var plugin = Create();

        Assert.StartsWith("failed CertificateNotStored", await ConnectAsync(plugin));
        // The path told is that of the certificate inside the blocked folder, not the folder
        // itself.
        Assert.StartsWith(folder + Path.DirectorySeparatorChar, failedFile);
        Assert.True(Log.Has("cannot be stored"));
        File.Delete(folder);
        Assert.StartsWith("connected", await ConnectAsync(plugin));
    }

    [Fact]
    public async Task An_address_that_is_not_https_is_refused_as_such()
    {
        using var plugin = Create();
        events.Clear();
        // Connects directly, because ConnectAsync uses the server's own https address. No login
        // may reach the server, so the refusal has to come before any contact.
        plugin.Connect(Server.Url.Replace("https:", "http:"), "BotController");
        await Until(() => events.Count > 0);
        Assert.Equal("failed NotHttps The signalling server's address is not an https URL.", events[0]);
        Assert.Equal(0, Server.Logins);
    }

    [Fact]
    public async Task A_refused_login_a_dead_server_and_publishing_fail()
    {
        using var plugin = Create();
        // A login that the server turns down is told as "refused", apart from the "failed" of a
        // server that cannot be reached.
        Server.LoginError = 2120;
        Assert.Equal("refused The server refused the login: 2120", await ConnectAsync(plugin));

        await Server.StopAsync();
        Assert.StartsWith("failed NoAnswer", await ConnectAsync(plugin));

        plugin.Publish("Linux", true, false);
        // The list still begins with the failed connection, so the event is searched for and not
        // expected first.
        await Until(() => events.Contains("not published"));
    }

    [Theory]
    [InlineData(Garbling.Malformed, "The signalling server sent a message that is not Socket.IO.")]
    [InlineData(Garbling.BrokenOffer, "The robot's offer cannot be answered: set-remote-description: ")]
    [InlineData(Garbling.Flood, "The signalling server passed on a peer's message that cannot be read.")]
    [InlineData(Garbling.Huge, "A message of more than 1 MB was refused.")]
    public async Task What_cannot_be_read_is_told_once_and_a_huge_message_is_refused_unread(Garbling how, string reason)
    {
        Server.Garbling = how;
        using var plugin = Create();

        Assert.StartsWith("connected", await ConnectAsync(plugin));

        // The flood's every message is read and passed over, and one of them told.
        await Until(() => events.Count > 1
            && (how != Garbling.Flood || Log.Lines.Count(line => line.EndsWith(reason, StringComparison.Ordinal)) >= 25_000));
        // The login succeeds in all four rows, so the complaint comes second, after "connected".
        Assert.StartsWith($"unreadable {reason}", events[1]);
        if (how == Garbling.Huge)
            await Until(() => events.Contains("disconnected"));
        // Holds for the flood too: its 25,000 or more log lines of the same reason make one event,
        // or the app would be flooded in turn.
        Assert.Single(events, happening => happening.StartsWith("unreadable"));
        Assert.Equal(0, plugin.RemoteFeed.Published);
    }

    [Fact]
    public async Task A_server_that_takes_the_login_and_never_answers_it_is_given_up()
    {
        // Shorter than the rig's patience, so that the plugin gives up while the test is still
        // waiting.
        Devices = new(Settings, Ui, TimeProvider.System, Log.Log) { Patience = TimeSpan.FromSeconds(2) };
        Server.SilentLogin = true;
        using var plugin = Create();

        Assert.Equal("failed NoAnswer The server did not answer.", await ConnectAsync(plugin));
        // The login did arrive, so this failure comes from the missing answer and not from a
        // server out of reach.
        Assert.Equal(1, Server.Logins);
    }

    [Fact]
    public async Task A_foreign_peer_gets_no_answer()
    {
        // Create allows the peer "Robot" and no other, so whatever comes under this name has to be
        // passed over.
        Server.PeerName = "Stranger";
        using var plugin = Create();

        await ConnectAsync(plugin);

        // Its introduction, its offer and a candidate.
        await Until(() => Log.Lines.Count(line => line.Contains("Stranger")) >= 3);
        // Checked after the three log lines, when the peer's messages have been handled; earlier,
        // an empty list would prove nothing.
        Assert.Empty(Server.Received);
        Assert.Equal(0, plugin.RemoteFeed.Published);
    }

    [Fact]
    public async Task Screenshots_are_pngs_of_the_picture_and_a_failure_is_told()
    {
        using var plugin = await WatchAsync();

        await File.WriteAllTextAsync(Settings.DownloadFolder, "A file stands where the folder should be.");
        Assert.Equal(
            new(null, new($"{Settings.DownloadFolder} 是一个文件，而不是文件夹", $"{Settings.DownloadFolder} is a file, not a folder")),
            await plugin.ScreenShot());
        File.Delete(Settings.DownloadFolder);
        await Until(() => plugin.GetRemoteFrameY() is not null);
        // Two at once must end in two files, so the names have to differ even when asked for in
        // the same moment.
        var saved = await Task.WhenAll(plugin.ScreenShot(), plugin.ScreenShot());

        Assert.Equal(Downloads.Order(), saved.Select(picture => picture.Path!).Order());
        Assert.Equal(2, Downloads.Length);
        using var picture = SKBitmap.Decode(Downloads[0]);
        // The last pixel of the last row, where a slip in the row padding of the 322 × 182 picture
        // would show.
        var corner = picture.GetPixel(Padded.Width - 1, Padded.Height - 1);
        Assert.Equal((Padded.Width, Padded.Height), (picture.Width, picture.Height));
        Assert.True(IsNear(new(corner.Red, corner.Green, corner.Blue), Teal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_recording_outlasts_a_reconnect_and_decodes_also_when_the_app_is_closed(bool closed)
    {
        using var plugin = await WatchAsync();
        plugin.StartRecoder(3_000_000, 644, 364, 25);
        // The camera still sends 322 × 182 while the recording was asked for at 644 × 364. Once
        // the file has content, size and colour change and the plugin reconnects.
        await Until(() => Downloads is [var file] && new FileInfo(file).Length > 0);
        (Cameras.FirstPerson.Size, Cameras.FirstPerson.Colour) = (new(644, 364), Orange);
        await ConnectAsync(plugin);
        await Until(() => Shows(plugin.RemoteFeed, Orange, new(644, 364)));
        var published = plugin.RemoteFeed.Published;
        // More than ten further pictures give the recording an orange part to end on, which the
        // check of the played clip relies on.
        await Until(() => plugin.RemoteFeed.Published > published + 10);

        if (closed)
            await Devices.DisposeAsync();
        else
            Assert.True((await plugin.StopRecoder()).IsWhole);
        // Closing the devices returns no outcome to check, so both ways wait for the log to tell
        // that the recording is finished.
        await Until(() => Log.Has("Recorded"));

        // Exactly one file: the reconnect continued the recording instead of starting a second.
        var (feed, failure) = await PlayClipAsync(Assert.Single(Downloads));
        Assert.Null(failure);
        Assert.True(Shows(feed, Orange, new(644, 364)));
    }

    [Fact]
    public async Task A_recording_without_video_fails_and_leaves_no_file()
    {
        using var plugin = Create();
        // Stopping when nothing was started is allowed and gives None; a recording started without
        // any video gives a reason instead.
        Assert.Equal(RecordingOutcome.None, await plugin.StopRecoder());

        plugin.StartRecoder(3_000_000, 1280, 720, 25);

        var outcome = await plugin.StopRecoder();
        Assert.Equal((null, "no video arrived"), (outcome.Path, outcome.Why?.English));
        Assert.Empty(Downloads);
    }

    [Theory]
    [InlineData("a file in the folder's place")]
    [InlineData("an encoder that fails")]
    public async Task A_recording_that_fails_is_told_in_the_apps_words_and_logged_in_the_recorders(string how)
    {
        using var plugin = await WatchAsync();
        var folder = Settings.DownloadFolder;
        if (how.StartsWith("a file"))
            await File.WriteAllTextAsync(folder, "A file stands where the folder should be.");
        // A width of 0 is what makes the encoder fail in the second row; the first needs a valid
        // size, so that the blocked folder is what fails.
        plugin.StartRecoder(3_000_000, how.StartsWith("a file") ? 1280 : 0, 720, 25);
        // The failure is known while the recording still counts as started; its reason is fetched
        // by stopping it.
        await Until(() => plugin.IsRecordingBroken);

        var outcome = await plugin.StopRecoder();

        var why = how.StartsWith("a file")
            ? new Phrase($"{folder} 是一个文件，而不是文件夹", $"{folder} is a file, not a folder")
            : new Phrase("视频编码出错，详见日志", "the video encoder failed, which the log names");
        Assert.Equal((null, why), (outcome.Path, outcome.Why));
        Assert.True(Log.Has("The recording failed: "));
    }

    void P2PVideoPluginEvents.onConnectSuccess(string text) => events.Add($"connected {text}");

    void P2PVideoPluginEvents.onConnectFailed(string text, SignallingFailure cause, string file, Phrase? why)
    {
        // The line holds cause and text; file and reason are kept apart for the tests that compare
        // them exactly.
        events.Add($"failed {cause} {text}");
        (failedFile, failedWhy) = (file, why);
    }

    void P2PVideoPluginEvents.onLoginRefused(string text) => events.Add($"refused {text}");

    void P2PVideoPluginEvents.onServerDisconnected() => events.Add("disconnected");

    void P2PVideoPluginEvents.onPublishSuccess() => events.Add("published");

    /// <summary>
    /// The text is left out, so tests learn that publishing failed but not why.
    /// </summary>
    void P2PVideoPluginEvents.onPublishFailed(string text) => events.Add("not published");

    void P2PVideoPluginEvents.onStreamEnded() => events.Add("ended");

    void P2PVideoPluginEvents.onStreamUnreadable(string text) => events.Add($"unreadable {text}");

    private IP2PVideoPlugin Create()
    {
        // The caller owns the plugin and disposes it. The event receiver is set before anything
        // can connect, so that no event is missed.
        var plugin = Devices.CreateP2PVideoPlugin(() => networkName);
        plugin.SetEventsCallback(this);
        plugin.Init("vp8", 3000, 1280, 720, 25);
        plugin.SetRemoteRenderer();
        plugin.AddAllowedRemotePeer("Robot");
        plugin.RemoteFrameAnnounced += announcements.Add;
        return plugin;
    }

    private async Task<string> ConnectAsync(IP2PVideoPlugin plugin)
    {
        // Cleared before connecting, so events[0] belongs to this attempt, also when the plugin
        // was connected before.
        events.Clear();
        plugin.Connect(Server.Url, "BotController");
        await Until(() => events.Count > 0);
        return events[0];
    }

    private async Task<IP2PVideoPlugin> WatchAsync()
    {
        var plugin = Create();
        await ConnectUntilShownAsync(plugin, Teal);
        return plugin;
    }

    /// <summary>Tries again as the app does: on a busy machine a short patience can run out before the first frame.</summary>
    private async Task ConnectUntilShownAsync(IP2PVideoPlugin plugin, Rgb colour)
    {
        // The first outcome is not looked at here: if it was a failure, the condition below finds
        // it in the list and tries again.
        await ConnectAsync(plugin);
        await Until(() =>
        {
            if (events.Any(name => name == "disconnected" || name.StartsWith("failed")))
            {
                events.Clear();
                plugin.Connect(Server.Url, "BotController");
            }
            // One event means "connected" with no end or loss since. The size is fixed at Padded,
            // so this does not suit a camera set to another one.
            return events.Count == 1 && plugin.GetRemoteFrameY() is not null && Shows(plugin.RemoteFeed, colour, Padded);
        });
    }
}
