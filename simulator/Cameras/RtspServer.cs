using System.Runtime.InteropServices;
using System.Text;
using Pralix.Host;
using Pralix.Media;
using static Pralix.Simulator.RtspServerLibrary;

namespace Pralix.Simulator;

/// <summary>Numbered as GStreamer does.</summary>
public enum RtspLoginMethod
{
    Basic = 1,
    Digest = 2,
}

/// <summary>
/// The PTZ camera's RTSP server: H.264 over UDP behind a login. Changes to the login count from the next start.
/// </summary>
public sealed class RtspServer(string address, IReadOnlyList<SimulatedCamera> channels, Log log) : ISimulatedServer
{
    /// <summary>The camera's own port, 554, is a privileged one.</summary>
    public const int Port = 8554;

    private const string Role = "viewer";
    private const ushort FirstUdpPort = 20000, LastUdpPort = 29999;

    private const string Encoder =
        $"( {SimulatedCamera.Source} ! openh264enc bitrate=3000000 qp-max=22 complexity=low gop-size=25 multi-thread=1 " +
        "scene-change-detection=false background-detection=false adaptive-quantization=false ! " +
        "rtph264pay name=pay0 pt=96 config-interval=-1 )";

    private Run? running;
    private int connections;

    public string User { get; set; } = "operator";

    public required string Password { get; set; }

    public RtspLoginMethod LoginMethod { get; set; } = RtspLoginMethod.Digest;

    /// <summary>Answers each request with 401, as a camera does whose account has another password or is locked.</summary>
    public bool RefusesLogin { get; set; }

    /// <summary>Counts the viewers' connections: a player makes one for each attempt.</summary>
    public int Connections => Volatile.Read(ref connections);

    /// <summary>The whole URL of a channel, counted from 1, with its login.</summary>
    public string Url(int channel) => $"rtsp://{User}:{Password}@{address}:{Port}{PathOf(channel)}";

    public Task StartAsync() => Task.Run(() =>
    {
        try
        {
            running ??= Start();
        }
        catch (Exception e) when (e is MediaException or DllNotFoundException)
        {
            throw new SimulatorException($"The cameras cannot start: {e.Message.Split('\n')[0]}", e);
        }
    });

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref running, null) is not { } run)
            return;
        await run.Stop.CancelAsync();
        await run.Loop;
    }

    private static string PathOf(int channel) => $"/h264/ch{channel}/sub/av_tream";

    private Run Start()
    {
        GStreamerRuntime.Require("appsrc", "openh264enc", "rtph264pay", "rtpbin");
        var server = gst_rtsp_server_new();
        server.SetText("address", address);
        server.SetText("service", $"{Port}");
        // Without a place for the error, a port that is taken crashes the library.
        nint error = 0;
        var listener = gst_rtsp_server_create_source(server, 0, ref error);
        if (listener == 0)
        {
            g_error_free(error);
            server.Dispose();
            throw new SimulatorException($"Port {Port} on {address} is taken; is another simulator running?");
        }
        var stop = new CancellationTokenSource();
        server.Connect("client-connected", _ => Interlocked.Increment(ref connections), Report);
        RequireLogin(server);
        for (var i = 0; i < channels.Count; i++)
            Mount(server, PathOf(i + 1), channels[i], stop.Token);
        return new(stop, Task.Factory.StartNew(() => Serve(server, listener, stop.Token), TaskCreationOptions.LongRunning));
    }

    private static unsafe void Serve(GObject server, nint listener, CancellationToken stop)
    {
        var context = g_main_context_new();
        using var sessions = server.GetObject("session-pool");
        var everySecond = g_timeout_source_new_seconds(1);
        g_source_set_callback(everySecond, &Repeat, 0, 0);
        nint[] sources = [listener, everySecond];
        foreach (var source in sources)
            g_source_attach(source, context);
        using (stop.Register(() => g_main_context_wakeup(context)))
        {
            while (!stop.IsCancellationRequested)
            {
                g_main_context_iteration(context, mayBlock: 1);
                // Ends the encoding for viewers that vanished without a word.
                gst_rtsp_session_pool_cleanup(sessions);
            }
        }
        Array.ForEach(sources, g_source_destroy);
        Array.ForEach(sources, g_source_unref);
        gst_rtsp_server_client_filter(server, &Remove, 0);
        gst_rtsp_session_pool_filter(sessions, &Remove, 0);
        server.Dispose();
        g_main_context_unref(context);
    }

    [UnmanagedCallersOnly]
    private static int Remove() => 0;

    [UnmanagedCallersOnly]
    private static int Repeat() => 1;

    private void RequireLogin(GObject server)
    {
        using var token = gst_rtsp_token_new_empty();
        gst_rtsp_token_set_string(token, "media.factory.role", Role);
        using var auth = gst_rtsp_auth_new();
        gst_rtsp_auth_set_supported_methods(auth, (int)LoginMethod);
        // A password that nobody has been told.
        var password = RefusesLogin ? $"{Password}-{Guid.NewGuid():N}" : Password;
        if (LoginMethod == RtspLoginMethod.Digest)
            gst_rtsp_auth_add_digest(auth, User, password, token);
        else
            gst_rtsp_auth_add_basic(auth, Convert.ToBase64String(Encoding.UTF8.GetBytes($"{User}:{password}")), token);
        gst_rtsp_server_set_auth(server, auth);
    }

    private void Mount(GObject server, string path, SimulatedCamera camera, CancellationToken stop)
    {
        var factory = gst_rtsp_media_factory_new();
        factory.SetText("launch", Encoder);
        using var permissions = gst_rtsp_permissions_new();
        gst_rtsp_permissions_add_permission_for_role(permissions, Role, "media.factory.access", 1);
        gst_rtsp_permissions_add_permission_for_role(permissions, Role, "media.factory.construct", 1);
        gst_rtsp_media_factory_set_permissions(factory, permissions);
        // Without a pool the UDP sockets would be bound to every interface.
        using var pool = gst_rtsp_address_pool_new();
        gst_rtsp_address_pool_add_range(pool, address, address, FirstUdpPort, LastUdpPort, 0);
        gst_rtsp_media_factory_set_address_pool(factory, pool);
        factory.Connect("media-configure", configured =>
        {
            using var media = configured.Object(0);
            FilmAsync(media, camera, stop).Forget(log);
        }, Report);

        using var mounts = gst_rtsp_server_get_mount_points(server);
        gst_rtsp_mount_points_add_factory(mounts, path, factory.DangerousGetHandle());
        factory.SetHandleAsInvalid();
    }

    /// <summary>Each viewer has an encoder of its own, so its stream begins with a key frame.</summary>
    private async Task FilmAsync(GObject media, SimulatedCamera camera, CancellationToken stop)
    {
        var left = new CancellationTokenSource();
        media.Connect("unprepared", _ => left.Cancel(), Report);
        using var bin = gst_rtsp_media_get_element(media);
        using var source = bin.Child("source");
        using var either = CancellationTokenSource.CreateLinkedTokenSource(left.Token, stop);
        // The encoder does not name its matrix, so a decoder goes by the custom for the picture's size.
        await camera.FilmAsync(source, height => height > 576 ? YuvMatrix.Bt709 : YuvMatrix.Bt601, either.Token);
    }

    private void Report(Exception e) => log.Error($"The simulated camera failed: {e}");

    private sealed record Run(CancellationTokenSource Stop, Task Loop);
}
