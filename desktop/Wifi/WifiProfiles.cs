/*
 * Creates, finds and deletes NetworkManager profiles for joining a network and for suggesting one.
 * Nothing is remembered here: each search lists the profiles on the bus and compares their ids
 * with the names that JoinId and SuggestionId build. Adding does not look for an existing profile
 * of the same name, so a caller that wants to replace one must search first.
 */
using System.Text;
using Pralix.Host;
using Tmds.DBus.Protocol;

namespace Pralix.Desktop;

/// <summary>
/// The connection profiles that the app makes. Their names tell them from the user's own, which are never touched.
/// </summary>
internal sealed class WifiProfiles(NetworkManagerBus bus)
{
    public Task<string> AddForJoining(WifiNetwork network) => Add(JoinId(network.Ssid), network, autoconnect: false);

    /// <summary>An open network is never joined unasked, since anyone can offer one under the robot's name.</summary>
    public Task<string> AddSuggestion(WifiNetwork network) =>
        Add(SuggestionId(network.Ssid, network.Security), network, autoconnect: network.Security != WifiSecurity.Open);

    public Task<List<string>> FindJoined(string ssid) => Find([JoinId(ssid)]);

    /// <summary>
    /// Tries each network name with every kind of security, so a suggestion is also found when the
    /// network's security has changed since.
    /// </summary>
    public Task<List<string>> FindSuggestions(IEnumerable<string> ssids) =>
        Find([.. ssids.SelectMany(ssid => Enum.GetValues<WifiSecurity>().Select(security => SuggestionId(ssid, security)))]);

    public Task Delete(IEnumerable<string> profiles) => Task.WhenAll(profiles.Select(bus.DeleteProfile));

    /// <summary>
    /// The name is the only mark of a profile made here. If its form changes, profiles that
    /// NetworkManager still holds under the old one are no longer found or deleted.
    /// </summary>
    private static string JoinId(string ssid) => $"Pralix: {ssid}";

    private static string SuggestionId(string ssid, WifiSecurity security) => $"Pralix suggestion ({security}): {ssid}";

    private async Task<List<string>> Find(string[] ids)
    {
        List<string> found = [];
        foreach (string profile in await bus.ListProfiles())
        {
            // The whole id must match, so a join profile is not taken for a suggestion. Several
            // profiles can share an id, and all of them are returned.
            if (await bus.ReadProfileId(profile) is { } id && ids.Contains(id))
                found.Add(profile);
        }
        return found;
    }

    private Task<string> Add(string id, WifiNetwork network, bool autoconnect)
    {
        // The fresh uuid lets a new profile stand beside an earlier one with the same id until
        // that is deleted.
        var sections = new Dictionary<string, Dictionary<string, VariantValue>>
        {
            ["connection"] = new()
            {
                ["id"] = id,
                ["uuid"] = Guid.NewGuid().ToString(),
                ["type"] = "802-11-wireless",
                ["autoconnect"] = autoconnect,
                ["autoconnect-priority"] = 1,
                // A profile for this user alone needs no administrator.
                ["permissions"] = VariantValue.Array(new[] { $"user:{Environment.UserName}:" }),
            },
            ["802-11-wireless"] = new() { ["ssid"] = VariantValue.Array(Encoding.UTF8.GetBytes(network.Ssid)) },
        };
        // An open network gets no security section at all. Any kind other than Open and Wpa3 is
        // set up as wpa-psk.
        if (network.Security != WifiSecurity.Open)
        {
            sections["802-11-wireless-security"] = new()
            {
                ["key-mgmt"] = network.Security == WifiSecurity.Wpa3 ? "sae" : "wpa-psk",
                ["psk"] = network.Password.Reveal(),
            };
        }
        return bus.AddProfile(sections);
    }
}
