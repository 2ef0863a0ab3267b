namespace Pralix.Screen;

/// <summary>The URLs of the PTZ camera's two streams. Each of the two settings may hold one of them whole instead.</summary>
public static class GimbalStreamUrl
{
    public static string Colour(string streamHost, string login) => IsWhole(streamHost) ? streamHost : Of(1, streamHost, login);

    public static string Infrared(string streamHost, string login) => IsWhole(login) ? login : Of(2, streamHost, login);

    private static bool IsWhole(string setting) => setting.StartsWith("rtsp", StringComparison.Ordinal);

    // "av_tream" is the camera's spelling.
    private static string Of(int channel, string host, string login) =>
        $"rtsp://{login}@{host}:554/h264/ch{channel}/sub/av_tream";
}
