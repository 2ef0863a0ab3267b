using Pralix.Host;

namespace Pralix.Screen;

// Starting the three video streams, and handing first-person frames to their surface.
public sealed partial class MainScene
{
    private const string owtPort = "8096";

    private int index = 1;

    public OwtAndroidClientP2P? owtClient { get; private set; }

    /// <summary>The PTZ camera's colour stream.</summary>
    public IJKPlayerBehaviour player1 { get; }

    /// <summary>The PTZ camera's infrared stream.</summary>
    public IJKPlayerBehaviour player2 { get; }

    /// <summary>The picture is drawn straight from the decoder's planes, so all that a frame needs here is to be whole.</summary>
    public void OnGetRemoteFrame(string json)
    {
        index++;
        Log.Trace($"{TAG}OnGetRemoteFrame {index}: {json}");
        if (ResolutionData.Parse(json) is var (width, height))
            RenderBytes(width, height);
    }

    private void RenderBytes(int width, int height)
    {
        Log.Trace($"{TAG}RenderBytes: {width} x {height}");
        var (luma, chroma) = ((long)width * height, (long)(width / 2) * (height / 2));
        if (owtClient is { } client && client.getRemoteFrameY()?.Length >= luma
            && client.getRemoteFrameU()?.Length >= chroma && client.getRemoteFrameV()?.Length >= chroma)
            Video.firstVisionImage.Feed = client.RemoteFeed;
    }

    /// <summary>The robot can be driven without any of these, so none of them may stop the link.</summary>
    private void StartVideoAndSockets(string ptzHost)
    {
        Start("The first-person video", () => FirstVisionClient().SetServerURL($"https://{ptzHost}:{owtPort}"));
        Start("The status socket", OpenWebSocket);
        Start("The navigation socket", OpenWebSocketProto);
        Start("The colour camera", () => StartPlayer(player1, nameof(player1), GimbalStreamUrl.Colour));
        Start("The infrared camera", () => StartPlayer(player2, nameof(player2), GimbalStreamUrl.Infrared));
    }

    private void Start(string what, Action start)
    {
        try
        {
            start();
        }
        catch (Exception e)
        {
            Log.Error($"{TAG}{what} cannot start: {e.Message}");
        }
    }

    private void StartPlayer(IJKPlayerBehaviour player, string name, Func<string, string, string> url)
    {
        var streamHost = Context.Addresses.GetHikRtspHost() is not "" and var host ? host : Context.Utils.HIK_STREAM_HOST_IP;
        var login = Context.Addresses.GetHikPass() is not "" and var pass ? pass : Context.Settings.CameraLogin.Reveal();
        player.live_url = url(streamHost, login);
        Log.Debug($"hik {name}.live_url : {StreamUrl.Split(player.live_url)}");
        player.Init();
        player.Play();
    }

    private OwtAndroidClientP2P FirstVisionClient()
    {
        if (owtClient is not null)
            return owtClient;
        var client = new OwtAndroidClientP2P(() => Context.Devices.Media.CreateP2PVideoPlugin(() => currentSSID), Clock, Log);
        client.RemoteFrameAnnounced += OnGetRemoteFrame;
        client.InitializeOwt();
        return owtClient = client;
    }
}
