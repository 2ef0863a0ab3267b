/*
 * Collects the numbered partial results of one recognition and joins their words in list order.
 */
using System.Text.Json.Nodes;

namespace Pralix.Voice;

/// <summary>The text of one recognition. The service numbers its results, and a later one may replace earlier drafts.</summary>
internal sealed class Transcript
{
    private readonly List<(int? Number, string Words)> results = [];

    public string Text => string.Concat(results.Select(result => result.Words));

    public void Add(JsonNode? result)
    {
        if (result is null)
            return;
        // For a replacing result with the range [2, 3], drafts 2 and 3 are removed. Drafts without
        // a number stay, because comparing null gives false.
        if ((string?)result["pgs"] == "rpl" && result["rg"] is JsonArray and [{ } first, { } last])
            results.RemoveAll(draft => draft.Number >= (int)first && draft.Number <= (int)last);

        var number = (int?)result["sn"];
        var words = string.Concat(Items(result["ws"]).SelectMany(word => Items(word["cw"])).Select(word => (string?)word["w"]));
        // A number seen before overwrites its entry in place, so a repeated result does not double
        // its words.
        if (number is not null && results.FindIndex(draft => draft.Number == number) is >= 0 and var index)
            results[index] = (number, words);
        else
            results.Add((number, words));
    }

    private static IEnumerable<JsonNode> Items(JsonNode? array) => array?.AsArray().OfType<JsonNode>() ?? [];
}
