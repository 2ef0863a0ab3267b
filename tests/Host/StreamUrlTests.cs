using Pralix.Host;

namespace Pralix.Tests.Host;

public class StreamUrlTests
{
    [Theory]
    [InlineData("rtsp://camera:554/ch1", "rtsp://camera:554/ch1", "")]
    [InlineData("rtsp://@camera:554/ch1", "rtsp://camera:554/ch1", "")]
    [InlineData("rtsp://admin:a@b:c/d%e#f?g@camera:554/ch1", "rtsp://camera:554/ch1", "admin:a@b:c/d%e#f?g")]
    [InlineData("rtsp://rtsp://admin:pw@other/ch2@camera:554/ch1", "rtsp://camera:554/ch1", "rtsp://admin:pw@other/ch2")]
    [InlineData("rtspuser:password", "(not a URL)", "")]
    [InlineData("rtsp://admin:password", "(not a URL)", "")]
    [InlineData("rtsp://admin:password@", "(not a URL)", "")]
    public void A_url_prints_without_its_login(string text, string printed, string login)
    {
        var url = StreamUrl.Split(text);

        Assert.Equal((printed, login), ($"{url}", url.Login.Reveal()));
    }
}
