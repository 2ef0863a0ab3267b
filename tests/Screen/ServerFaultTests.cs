using System.Net;
using Pralix.Screen;

namespace Pralix.Tests.Screen;

/// <summary>
/// The client follows redirects up to its limit by itself; one that reaches the app is told by why it stands. No server
/// can send one from https here, as the client trusts no certificate of the simulator's.
/// </summary>
public sealed class ServerFaultTests
{
    [Theory]
    [InlineData("https://127.0.0.1/a.apk", "http://127.0.0.1/a.apk", ServerFaultKind.RedirectToHttp,
        "the server sent the request on from https to plain http, which is not followed (302 Found)")]
    [InlineData("https://127.0.0.1/a.apk", null, ServerFaultKind.RedirectNowhere,
        "the server sent the request on without an address to go to (302 Found)")]
    [InlineData("https://127.0.0.1/a.apk", "https://127.0.0.1/b.apk", ServerFaultKind.Redirects,
        "the server sent the request on more than 3 times (302 Found)")]
    [InlineData("https://127.0.0.1/a.apk", "/b.apk", ServerFaultKind.Redirects,
        "the server sent the request on more than 3 times (302 Found)")]
    [InlineData("http://127.0.0.1/a.apk", "https://127.0.0.1/a.apk", ServerFaultKind.Redirects,
        "the server sent the request on more than 3 times (302 Found)")]
    public void A_redirect_that_reaches_the_app_is_told_by_why_it_was_not_followed(
        string from, string? to, ServerFaultKind kind, string reason)
    {
        using var response = new HttpResponseMessage(HttpStatusCode.Found) { RequestMessage = new(HttpMethod.Get, from) };
        if (to is not null)
            response.Headers.Location = new Uri(to, UriKind.RelativeOrAbsolute);

        var fault = ServerFault.OfAnswer(response);

        Assert.Equal(new ServerFault(kind, "302 Found"), fault);
        Assert.Equal(reason, fault!.Text.English);
    }
}
