/*
 * Keeps one login token as JSON in the Secret Service. TryOpen connects and opens a session, and
 * only then does an instance exist; Load, Save and Delete use that connection and session until
 * Dispose. Load and Delete find the item by its attributes through FindItem, and Save creates or
 * replaces it under the same attributes. Every call blocks for at most five seconds. The failures
 * caught differ in effect: Load returns null, Save throws IOException and Delete does nothing.
 */
using System.Text;
using System.Text.Json;
using Tmds.DBus.Protocol;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Social;

namespace Wishreel.Desktop.Social;

/// <summary>
/// The token in the desktop's secret store (the Secret Service on the session bus), as one item
/// found by its attributes. Opened only when the service answers; a locked store that would
/// need the user's unlock prompt counts as unavailable, so the caller falls back.
/// </summary>
public sealed class SecretServiceTokenStore : ITokenStore, IDisposable
{
    private const string Service = "org.freedesktop.secrets";
    private const string ServicePath = "/org/freedesktop/secrets";
    private const string ServiceInterface = "org.freedesktop.Secret.Service";
    private const string DefaultCollection = "/org/freedesktop/secrets/aliases/default";

    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly DBusConnection _bus;
    /// <summary>
    /// Object path of the session opened in TryOpen. It belongs to this connection, and both
    /// GetSecrets and CreateItem must name it.
    /// </summary>
    private readonly string _session;
    private readonly Dictionary<string, string> _attributes;

    private SecretServiceTokenStore(DBusConnection bus, string session, string account)
    {
        _bus = bus;
        _session = session;
        // The item's identity, used for both searching and saving. Changing a key or value makes
        // logins already stored impossible to find.
        _attributes = new() { ["application"] = "wishreel", ["kind"] = "social-login", ["account"] = account };
    }

    public string Kind => "secret service";

    /// <summary>The store, or null (logged) when there is no session bus or no secret service on it.</summary>
    /// <param name="account">Tells apart the logins of different data folders.</param>
    public static SecretServiceTokenStore? TryOpen(string account, ILog log)
    {
        if (DBusAddress.Session is not { Length: > 0 } address)
            return null;
        DBusConnection? bus = null;
        try
        {
            bus = new DBusConnection(address);
            Wait(bus.ConnectAsync().AsTask());
            // OpenSession replies with a variant and then the session path. The reader only moves
            // forward, so the variant is read and discarded first.
            var session = Wait(bus.CallMethodAsync(OpenSession(bus), (Message m, object? _) =>
            {
                var reader = m.GetBodyReader();
                reader.ReadVariantValue();
                return reader.ReadObjectPathAsString();
            }));
            return new SecretServiceTokenStore(bus, session, account);
        }
        catch (Exception e) when (e is DBusExceptionBase or DBusConnectFailedException or TimeoutException or IOException or InvalidOperationException or DBusConnectionClosedException)
        {
            // The connection may already be open when OpenSession fails, so it is disposed here;
            // on success the new store owns it.
            log.Info($"No secret service on the session bus ({e.Message}).");
            bus?.Dispose();
            return null;
        }
    }

    public StoredToken? Load()
    {
        try
        {
            var item = FindItem();
            if (item == null)
                return null;
            // The reply maps item paths to secrets, a{o(oayays)}. Each secret holds a session
            // path, parameters, the value and a content type, read in that order.
            var secret = Wait(_bus.CallMethodAsync(GetSecrets(item), (Message m, object? _) =>
            {
                var reader = m.GetBodyReader();
                var end = reader.ReadDictionaryStart();
                while (reader.HasNext(end))
                {
                    reader.ReadObjectPathAsString();
                    // D-Bus aligns a struct to 8 bytes, so the padding after the item path must be
                    // skipped before its first field.
                    reader.AlignStruct();
                    reader.ReadObjectPathAsString();
                    reader.ReadArrayOfByte();
                    var value = reader.ReadArrayOfByte();
                    reader.ReadString();
                    // Only one item was asked for, so the first entry is the answer; an empty
                    // dictionary falls through to null.
                    return value;
                }
                return null;
            }));
            return secret == null ? null : JsonSerializer.Deserialize<StoredToken>(secret);
        }
        catch (Exception e) when (e is DBusExceptionBase or JsonException or TimeoutException or DBusConnectionClosedException)
        {
            // A failed call, a timeout or unreadable JSON looks the same to the caller as no
            // stored login.
            return null;
        }
    }

    /// <summary>Throws <see cref="IOException"/> when the store refuses (locked, gone); the token is then not kept.</summary>
    public void Save(StoredToken token)
    {
        try
        {
            // CreateItem replies with the new item's path and then a prompt path; the second
            // decides whether the save took effect.
            var prompt = Wait(_bus.CallMethodAsync(CreateItem(JsonSerializer.SerializeToUtf8Bytes(token)), (Message m, object? _) =>
            {
                var reader = m.GetBodyReader();
                reader.ReadObjectPathAsString();
                return reader.ReadObjectPathAsString();
            }));
            // The path "/" means no prompt is needed. Any other path means the service wants the
            // user to act first, and that prompt is never shown. This IOException is not matched
            // by the filter below, so it leaves with its own message.
            if (prompt != "/")
                throw new IOException("the secret store is locked");
        }
        catch (Exception e) when (e is DBusExceptionBase or TimeoutException or DBusConnectionClosedException)
        {
            throw new IOException($"the secret store refused the login ({e.Message})", e);
        }
    }

    public void Delete()
    {
        try
        {
            // No matching item means there is nothing to delete. Delete takes no arguments, hence
            // the null signature and empty body.
            if (FindItem() is { } item)
                Wait(_bus.CallMethodAsync(Call(item, "org.freedesktop.Secret.Item", "Delete", null, (ref MessageWriter _) => { })));
        }
        catch (Exception e) when (e is DBusExceptionBase or TimeoutException or DBusConnectionClosedException)
        {
        }
    }

    private string? FindItem() =>
        Wait(_bus.CallMethodAsync(Call(ServicePath, ServiceInterface, "SearchItems", "a{ss}", (ref MessageWriter w) => WriteAttributes(ref w, _attributes)),
            (Message m, object? _) =>
            {
                // SearchItems returns unlocked items and then locked ones. Only the first array is
                // read, so a login in a locked collection counts as absent, and the first match
                // wins if there are several.
                var unlocked = m.GetBodyReader().ReadArrayOfObjectPath();
                return unlocked.Length > 0 ? unlocked[0].ToString() : null;
            }));

    /// <summary>
    /// Passes the writer by ref, which Action cannot do; writing to a copy would not advance the
    /// caller's writer.
    /// </summary>
    private delegate void Body(ref MessageWriter writer);

    private MessageBuffer Call(string path, string @interface, string member, string? signature, Body body) => Call(_bus, path, @interface, member, signature, body);

    private static MessageBuffer Call(DBusConnection bus, string path, string @interface, string member, string? signature, Body body)
    {
        // Disposed in a finally block because a using variable cannot be passed by ref to the
        // body.
        var writer = bus.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(destination: Service, path: path, @interface: @interface, member: member, signature: signature);
            body(ref writer);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    private static MessageBuffer OpenSession(DBusConnection bus) =>
        Call(bus, ServicePath, ServiceInterface, "OpenSession", "sv", (ref MessageWriter w) =>
        {
            // The "plain" algorithm applies no encryption to the secret, so Load can parse the
            // value bytes as JSON directly.
            w.WriteString("plain");
            w.WriteVariantString("");
        });

    private MessageBuffer GetSecrets(string item) =>
        Call(ServicePath, ServiceInterface, "GetSecrets", "aoo", (ref MessageWriter w) =>
        {
            w.WriteArray(new[] { new ObjectPath(item) });
            w.WriteObjectPath(_session);
        });

    /// <summary>
    /// The signature fixes the order of the writes: the properties, the secret struct, then the
    /// replace flag. A write out of step with it makes the message malformed.
    /// </summary>
    private MessageBuffer CreateItem(byte[] secret) =>
        Call(DefaultCollection, "org.freedesktop.Secret.Collection", "CreateItem", "a{sv}(oayays)b", (ref MessageWriter w) =>
        {
            var properties = w.WriteDictionaryStart();
            w.WriteDictionaryEntryStart();
            w.WriteString("org.freedesktop.Secret.Item.Label");
            w.WriteVariantString("Wishreel social network login");
            w.WriteDictionaryEntryStart();
            w.WriteString("org.freedesktop.Secret.Item.Attributes");
            w.WriteVariant(new Dict<string, string>(_attributes));
            w.WriteDictionaryEnd(properties);
            w.WriteStructureStart();
            w.WriteObjectPath(_session);
            // Parameters of the encryption, empty for a plain session; Load skips the same field.
            w.WriteArray(Array.Empty<byte>());
            w.WriteArray(secret);
            w.WriteString("application/json");
            // Replaces an item with the same attributes, so saving twice leaves one login rather
            // than two.
            w.WriteBool(true);
        });

    private static void WriteAttributes(ref MessageWriter w, Dictionary<string, string> attributes)
    {
        var start = w.WriteDictionaryStart();
        foreach (var (key, value) in attributes)
        {
            w.WriteDictionaryEntryStart();
            w.WriteString(key);
            w.WriteString(value);
        }
        w.WriteDictionaryEnd(start);
    }

    /// <summary>
    /// GetResult rethrows the task's own exception rather than an AggregateException, which the
    /// catch filters above depend on. On a timeout only the waiting stops; the call itself is not
    /// cancelled.
    /// </summary>
    private static T Wait<T>(Task<T> task) => task.WaitAsync(CallTimeout).GetAwaiter().GetResult();

    private static void Wait(Task task) => task.WaitAsync(CallTimeout).GetAwaiter().GetResult();

    public void Dispose() => _bus.Dispose();
}
