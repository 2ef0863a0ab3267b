/*
 * Each public method builds one D-Bus message with Request, sends it through a Call overload and
 * turns the reply into plain paths, names or property dictionaries. Request needs the writer of
 * the shared connection, so messages are made and sent on the same one. Both overloads of Call put
 * the same time limit on the wait. Reading an object that has gone gives an empty result, while
 * the methods that change something let an error reply reach the caller.
 */
using Tmds.DBus.Protocol;
using Properties = System.Collections.Generic.Dictionary<string, Tmds.DBus.Protocol.VariantValue>;

namespace Pralix.Desktop;

/// <summary>The calls that the app makes to NetworkManager. A lost bus is connected again by the next call.</summary>
internal sealed class NetworkManagerBus(string address, TimeProvider time) : IDisposable
{
    /// <summary>The path that stands for no object.</summary>
    public const string None = "/";

    private const string Service = "org.freedesktop.NetworkManager";
    private const string Root = "/org/freedesktop/NetworkManager", SettingsRoot = Root + "/Settings";

    /// <summary>
    /// Only the wait is limited: WaitAsync throws a TimeoutException but does not call the request
    /// back, so NetworkManager may still carry out a call that has timed out here.
    /// </summary>
    private static readonly TimeSpan CallLimit = TimeSpan.FromSeconds(10);

    private readonly DBusConnection connection = new(new DBusConnectionOptions(address) { AutoConnect = true });

    /// <summary>
    /// A delegate of its own, since Action has no ref parameter. The writer must go by reference,
    /// so that what the lambda writes lands in the message that Request then creates.
    /// </summary>
    private delegate void Arguments(ref MessageWriter writer);

    public Task<Properties> ReadManager() => GetAll(Root, Service);

    /// <summary>The properties of an object; none when it is gone, as an access point may be at any moment.</summary>
    /// <param name="kind">The interface's name after NetworkManager's own.</param>
    public async Task<Properties> Read(string path, string kind)
    {
        try
        {
            // None is answered without a call, so callers may pass on a path property that points
            // nowhere and get the same empty result as for an object that is gone.
            return path == None ? [] : await GetAll(path, $"{Service}.{kind}");
        }
        catch (DBusErrorReplyException e) when (IsGone(e))
        {
            return [];
        }
    }

    public Task<ObjectPath[]> ListProfiles() =>
        Call(
            Request(SettingsRoot, Service + ".Settings", "ListConnections"),
            (reply, _) => reply.GetBodyReader().ReadArrayOfObjectPath());

    /// <summary>Null for a profile that is gone or belongs to another user.</summary>
    public async Task<string?> ReadProfileId(string profile)
    {
        // Wider than the catch in Read: any error reply gives null, a refusal included, so one
        // unreadable profile does not end a search through all of them. A timeout still reaches
        // the caller.
        try
        {
            return await Call(Request(profile, Service + ".Settings.Connection", "GetSettings"), (reply, _) => ProfileId(reply));
        }
        catch (DBusErrorReplyException)
        {
            return null;
        }
    }

    /// <summary>The profile, and so its password, is kept in memory only.</summary>
    public Task<string> AddProfile(Dictionary<string, Properties> sections) =>
        Call(Request(SettingsRoot, Service + ".Settings", "AddConnectionUnsaved", "a{sa{sv}}", (ref writer) =>
        {
            var start = writer.WriteDictionaryStart();
            // The calls must follow the signature a{sa{sv}}: an outer dictionary whose entries
            // each hold a section name and then that section's own dictionary of variants.
            foreach (var (name, section) in sections)
            {
                writer.WriteDictionaryEntryStart();
                writer.WriteString(name);
                writer.WriteDictionary(section);
            }
            writer.WriteDictionaryEnd(start);
        }), ReadPath);

    public Task DeleteProfile(string profile) => Call(Request(profile, Service + ".Settings.Connection", "Delete"));

    /// <returns>The active connection, which is then still on its way up.</returns>
    public Task<string> Activate(string profile, string device) =>
        Call(Request(Root, Service, "ActivateConnection", "ooo", (ref writer) =>
        {
            writer.WriteObjectPath(profile);
            writer.WriteObjectPath(device);
            // The third path would name a particular access point. None leaves that choice to
            // NetworkManager.
            writer.WriteObjectPath(None);
        }), ReadPath);

    public Task Deactivate(string active) =>
        Call(Request(Root, Service, "DeactivateConnection", "o", (ref writer) => writer.WriteObjectPath(active)));

    public void Dispose() => connection.Dispose();

    /// <summary>
    /// Compares only the last part of the name, so org.freedesktop.DBus.Error.UnknownObject counts
    /// as gone. Other errors, such as a denied access, do not match and are thrown on by Read.
    /// </summary>
    private static bool IsGone(DBusErrorReplyException e) =>
        e.ErrorName.Split('.')[^1] is "UnknownObject" or "UnknownInterface" or "UnknownMethod";

    private static string ReadPath(Message reply, object? state) => reply.GetBodyReader().ReadObjectPathAsString();

    private static string? ProfileId(Message reply)
    {
        var reader = reply.GetBodyReader();
        var end = reader.ReadDictionaryStart();
        while (reader.HasNext(end))
        {
            var name = reader.ReadString();
            // The reader only moves forward, so a section must be read in full even when it is not
            // the one wanted. Otherwise HasNext would start in the middle of it.
            var section = reader.ReadDictionaryOfStringToVariantValue();
            if (name == "connection" && section.TryGetValue("id", out var id))
                return id.GetString();
        }
        // Reached when no connection section holds an id. Callers see the same null as for a
        // profile that could not be read.
        return null;
    }

    private Task<Properties> GetAll(string path, string @interface) =>
        Call(
            Request(path, "org.freedesktop.DBus.Properties", "GetAll", "s", (ref writer) => writer.WriteString(@interface)),
            (reply, _) => reply.GetBodyReader().ReadDictionaryOfStringToVariantValue());

    private MessageBuffer Request(
        string path, string @interface, string member, string? signature = null, Arguments? arguments = null)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            // A NetworkManager that was stopped on purpose must stay so.
            writer.WriteMethodCallHeader(Service, path, @interface, member, signature, MessageFlags.NoAutoStart);
            // Without arguments the signature is null too and the body stays empty. The two
            // parameters must be given together and agree with each other.
            arguments?.Invoke(ref writer);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    private Task Call(MessageBuffer request) => connection.CallMethodAsync(request).WaitAsync(CallLimit, time);

    private Task<T> Call<T>(MessageBuffer request, MessageValueReader<T> read) =>
        connection.CallMethodAsync(request, read).WaitAsync(CallLimit, time);
}
