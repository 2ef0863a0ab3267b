/*
 * Checks the chat client against the simulated chat service: the exact bytes of a request, the
 * text made of a refusal, and what is kept when a request fails. NewClient reads Settings at the
 * moment of the call, so a test changes Settings first and then makes its client. Refusals are
 * queued in the simulator and used up one per request.
 */
using System.Text.Json.Nodes;
using Pralix.Host;
using Pralix.Voice;

namespace Pralix.Tests.Voice;

public class ChatClientTests : CloudFixture
{
    private ApiClient NewClient() => new(Settings, Log.Log);

    [Fact]
    public async Task A_sentence_goes_out_as_compact_json_behind_the_prompt_and_its_answer_comes_back()
    {
        var client = NewClient();
        Assert.Equal("控制：\"起立;左转,1.57\"", await client.SendRequestAsync("站起来 \"a\\b\"\n左转"));
        Assert.Equal("控制：\"起立;左转,1.57\"", client.GetResponse());

        var request = Assert.Single(Simulator.Chat.Requests);
        Assert.Equal("application/json; charset=utf-8", request.ContentType);
        // The start and end are compared as text because parsing would hide the order of members,
        // added spaces and needless escapes.
        Assert.StartsWith("""{"model":"moonshot-v1-8k","messages":[{"role":"system","content":"请解析""", request.Body);
        Assert.EndsWith("""},{"role":"user","content":"站起来 \"a\\b\"\n左转"}],"temperature":0.3}""", request.Body);
        Assert.Equal(ChatSystemPrompt.Text, (string?)JsonNode.Parse(request.Body)!["messages"]![0]!["content"]);
        // Only quotes and line breaks are escaped; the prompt's Chinese, symbols and full-width marks go as they are.
        Assert.Contains(ChatSystemPrompt.Text.Replace("\"", "\\\"").Replace("\r\n", "\\r\\n"), request.Body);
    }

    [Fact]
    public async Task A_refusal_becomes_an_error_text_in_which_only_the_listed_statuses_go_by_name()
    {
        (int Status, string Text)[] table =
        [
            (429, "429 - Too Many Requests"), (503, "ServiceUnavailable - Service Unavailable"),
            (307, "307 - "), (413, "RequestEntityTooLarge - "), (414, "RequestUriTooLong - "), (422, "422 - "), (507, "507 - "),
        ];
        // Of these statuses, 429, 307, 422 and 507 appear as numbers and the others by name. Since
        // the beginning alone is compared, a reason phrase after the dash does not fail the row.
        foreach (var (status, text) in table)
        {
            Simulator.Chat.Refusals.Enqueue(status);
            Assert.StartsWith($"Error: {text}", await NewClient().SendRequestAsync("停"));
        }

        Settings = Settings with { ChatKey = new Secret("wrong") };
        Assert.Equal("Error: Unauthorized - Unauthorized", await NewClient().SendRequestAsync("停"));
    }

    [Fact]
    public async Task A_reply_without_an_answer_fails_and_leaves_the_last_answer()
    {
        // Member names match in any case, and the answer is taken from the first choice, so the
        // empty second one does no harm.
        Assert.Equal("hi", ApiClient.ParseResponse("""{"id":1,"CHOICES":[{"Message":{"content":"hi"}},{}]}"""));
        string[] bodies = ["{}", "null", """{"choices":[]}""", """{"choices":[{}]}""", """{"choices":[null]}"""];
        Assert.All(bodies, body => Assert.Throws<ServiceException>(() => ApiClient.ParseResponse(body)));

        var client = NewClient();
        await client.SendRequestAsync("停");
        // With the service stopped the request fails to connect and throws, unlike a refusal,
        // which comes back as text. GetResponse must still give the answer from before.
        await Simulator.Outside.StopAsync();
        await Assert.ThrowsAsync<HttpRequestException>(() => client.SendRequestAsync("趴下"));
        Assert.Equal("控制：\"停\"", client.GetResponse());
    }

    /// <summary>
    /// The last address begins like the local machine's but names another host, so comparing only
    /// the beginning of the address would let it through.
    /// </summary>
    [Theory]
    [InlineData("", "k", "These settings are empty: ChatServer")]
    [InlineData("https://chat.invalid", "", "These settings are empty: ChatKey")]
    [InlineData("http://chat.invalid", "k", "ChatServer must name an encrypted connection")]
    [InlineData("http://127.0.0.1.invalid", "k", "ChatServer must name an encrypted connection")]
    public async Task Nothing_is_sent_without_the_settings_or_in_the_clear(string server, string key, string problem)
    {
        Settings = Settings with { ChatServer = server, ChatKey = new Secret(key) };
        Assert.Contains(problem, (await Assert.ThrowsAsync<ServiceException>(() => NewClient().SendRequestAsync("停"))).Message);
    }
}
