using System.Text.Json;

namespace Pralix.Screen;

/// <summary>The size of a first-person frame, as its announcement gives it.</summary>
public sealed record ResolutionData(int width, int height)
{
    /// <summary>Null for a text that is no such JSON object.</summary>
    public static ResolutionData? Parse(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<ResolutionData>(json) is { width: > 0, height: > 0 } size ? size : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
