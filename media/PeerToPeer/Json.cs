/*
 * Parses text and picks values from it through extension methods that accept null, so a chain such
 * as Data.Field("type").Text() needs no checks in between.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pralix.Media;

/// <summary>Reads a peer's JSON: whatever is malformed, missing or of another type is null.</summary>
public static class Json
{
    public static JsonNode? TryParse(string text)
    {
        try
        {
            // A repeated property name throws here too, and so gives null.
            return text is "" ? null : JsonNode.Parse(text, null, new() { AllowDuplicateProperties = false });
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static JsonNode? Field(this JsonNode? node, string name) => (node as JsonObject)?[name];

    public static string? Text(this JsonNode? node) =>
        node is JsonValue value && value.TryGetValue(out string? text) ? text : null;

    /// <summary>
    /// A fraction or a number beyond the range of int gives null.
    /// </summary>
    public static int? Number(this JsonNode? node) =>
        node is JsonValue value && value.TryGetValue(out int number) ? number : null;
}
