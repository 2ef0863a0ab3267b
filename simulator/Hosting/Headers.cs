using Microsoft.AspNetCore.Http;

namespace Pralix.Simulator;

internal static class Headers
{
    /// <summary>For keeping: the server reuses a request's own headers for the next one.</summary>
    public static IReadOnlyDictionary<string, string> Copy(this IHeaderDictionary headers) =>
        headers.ToDictionary(header => header.Key, header => header.Value.ToString(), StringComparer.OrdinalIgnoreCase);
}
