using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pralix.Link;

/// <summary>The text in which the robot names the versions of one of its systems.</summary>
public static class RobotVersionJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new VersionText() },
    };

    /// <summary>A version file names a few dozen versions; this leaves room for many.</summary>
    public const int Limit = 64 * 1024;

    /// <summary>Reads a version text; an empty one gives no record.</summary>
    /// <exception cref="JsonException">The text is not a JSON object of versions, or is larger than the limit.</exception>
    internal static T? Parse<T>(string text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        if (Encoding.UTF8.GetByteCount(text) > Limit)
            throw new JsonException($"The version text is larger than {Limit / 1024} KB.");
        return JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException("The version text is not a JSON object.");
    }

    /// <summary>A version written without quotes keeps its digits: 1.10 is not 1.1.</summary>
    private sealed class VersionText : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type type, JsonSerializerOptions _) => reader.TokenType switch
        {
            JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False => Encoding.UTF8.GetString(reader.ValueSpan),
            _ => reader.GetString() ?? "",
        };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value);
    }
}
