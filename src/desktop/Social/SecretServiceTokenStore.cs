/*
 * Keeps one login token as a JSON item in the desktop's secret store, reached over D-Bus. Loading,
 * saving and deleting each run inside Guard, which turns the listed failures into
 * TokenStoreUnavailableException. They first await Open, which shares one connection, session and
 * key among callers, then build a request with Message and send it with Call. The token is
 * encrypted with the session key on the way out and decrypted on the way in, and _attributes is
 * what ties a saved item to later searches.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Tmds.DBus.Protocol;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Social;

namespace Wishreel.Desktop.Social;

/// <summary>
/// The token in the desktop's secret store (the Secret Service on the session bus), as one item
/// found by its attributes, sent and received through an encrypted session. The bus is reached on
/// first use; every call has a time limit. A locked collection or item is never unlocked here
/// (that would raise a prompt): it counts as unavailable, and the caller keeps the token in memory.
/// </summary>
public sealed class SecretServiceTokenStore : ITokenStore, IDisposable
{
    private const string Service = "org.freedesktop.secrets";
    private const string ServicePath = "/org/freedesktop/secrets";
    private const string ServiceInterface = "org.freedesktop.Secret.Service";
    private const string DefaultCollection = "/org/freedesktop/secrets/aliases/default";

    /// <summary>
    /// Limits each step, not a whole operation. A first load connects, opens the session, searches
    /// and fetches, so it can take up to about 20 seconds before it gives up.
    /// </summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly string? _address;
    /// <summary>
    /// CreateItem stores these and FindItem searches by them. Changing a key or value here means
    /// items saved before are no longer found.
    /// </summary>
    private readonly Dictionary<string, string> _attributes;
    private readonly object _gate = new();
    /// <summary>
    /// The opening shared by all callers, guarded by _gate. Key and session belong together and to
    /// this connection, so they are kept as one value.
    /// </summary>
    private Task<(DBusConnection Bus, string Session, SecretSessionKey Key)>? _opening;

    /// <param name="account">Tells apart the logins of different data folders.</param>
    /// <param name="address">The bus; the session's own unless given.</param>
    public SecretServiceTokenStore(string account, string? address = null)
    {
        // A missing address is accepted here and reported by Connect, so creating the store does
        // not fail on a system without a session bus.
        _address = address ?? DBusAddress.Session;
        _attributes = new() { ["application"] = "wishreel", ["kind"] = "social-login", ["account"] = account };
    }

    public string Kind => "secret service";

    /// <summary>
    /// Returns null when the search gives no unlocked item or the service sends no secret for it;
    /// failures come as exceptions from Guard.
    /// </summary>
    public async Task<StoredToken?> LoadAsync(CancellationToken cancel) => await Guard(async () =>
    {
        var (bus, session, key) = await Open().ConfigureAwait(false);
        if (await FindItem(bus, cancel).ConfigureAwait(false) is not { } item)
            return null;
        // The reply maps each item path to a structure of session, IV, encrypted value and content
        // type. One item was asked for, so the first entry is the answer, and an empty map gives
        // null.
        var secret = await Call(bus, GetSecrets(bus, item, session), (Message m, object? _) =>
        {
            var reader = m.GetBodyReader();
            var end = reader.ReadDictionaryStart();
            while (reader.HasNext(end))
            {
                reader.ReadObjectPathAsString();
                // D-Bus structures start on an 8-byte boundary. Without skipping the padding, the
                // next read could start at the wrong position.
                reader.AlignStruct();
                reader.ReadObjectPathAsString();
                var iv = reader.ReadArrayOfByte();
                var value = reader.ReadArrayOfByte();
                reader.ReadString();
                return (iv, value);
            }
            return ((byte[], byte[])?)null;
        }, cancel).ConfigureAwait(false);
        if (secret is not var (iv, cipher))
            return null;
        var plain = key.Decrypt(iv, cipher);
        // The finally clears the decrypted bytes even when the JSON cannot be read; that
        // JsonException then reaches the caller as the store being unavailable.
        try
        {
            return JsonSerializer.Deserialize<StoredToken>(plain);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }).ConfigureAwait(false);

    public Task SaveAsync(StoredToken token, CancellationToken cancel) => Guard(async () =>
    {
        var (bus, session, key) = await Open().ConfigureAwait(false);
        var plain = JsonSerializer.SerializeToUtf8Bytes(token);
        var (iv, cipher) = key.Encrypt(plain);
        // The readable bytes are cleared as soon as the encrypted copy exists, before the wait for
        // the bus.
        CryptographicOperations.ZeroMemory(plain);
        var prompt = await Call(bus, CreateItem(bus, session, iv, cipher), (Message m, object? _) =>
        {
            var reader = m.GetBodyReader();
            reader.ReadObjectPathAsString();
            // The reply is the new item's path followed by a prompt path; only the second matters
            // here.
            return reader.ReadObjectPathAsString();
        }, cancel).ConfigureAwait(false);
        // The path "/" means that no prompt is needed. Any other path means the item waits for the
        // user to confirm, and as prompts are not shown here, the save counts as failed.
        if (prompt != "/")
            throw new TokenStoreUnavailableException("the secret store is locked");
        // The value has no meaning; Guard needs a result type.
        return true;
    });

    /// <summary>
    /// Finding no item counts as success, so deleting twice does no harm.
    /// </summary>
    public Task DeleteAsync(CancellationToken cancel) => Guard(async () =>
    {
        var (bus, _, _) = await Open().ConfigureAwait(false);
        if (await FindItem(bus, cancel).ConfigureAwait(false) is { } item)
            await Call(bus, Message(bus, item, "org.freedesktop.Secret.Item", "Delete", null, (ref MessageWriter _) => { }), (Message _, object? _) => true, cancel).ConfigureAwait(false);
        return true;
    });

    /// <summary>Every failure of the bus, the service or the session reads as the store being unavailable.</summary>
    private static async Task<T> Guard<T>(Func<Task<T>> work)
    {
        try
        {
            // The await has to be inside the try: returning the task directly would let its
            // failures pass the filter. Cancellation is not in the list and reaches the caller as
            // it is.
            return await work().ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusExceptionBase or DBusConnectFailedException or DBusConnectionClosedException or TimeoutException
            or IOException or InvalidOperationException or CryptographicException or JsonException or ObjectDisposedException)
        {
            throw new TokenStoreUnavailableException(e.Message, e);
        }
    }

    private Task<(DBusConnection Bus, string Session, SecretSessionKey Key)> Open()
    {
        lock (_gate)
        {
            // A failed opening is tried again on the next call: the service may have started since.
            if (_opening is { IsCompleted: true, IsCompletedSuccessfully: false })
                _opening = null;
            // Callers that arrive while an opening is under way get the same task, so only one
            // connection and one key exchange are made.
            return _opening ??= Connect();
        }
    }

    private async Task<(DBusConnection, string, SecretSessionKey)> Connect()
    {
        if (string.IsNullOrEmpty(_address))
            throw new TokenStoreUnavailableException("there is no session bus");
        var bus = new DBusConnection(_address);
        try
        {
            await bus.ConnectAsync().AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
            // A new key pair for each connection. The public half goes out with OpenSession, and
            // the service replies with its own public half and the session path.
            var key = new SecretSessionKey();
            var (peer, session) = await Call(bus, Message(bus, ServicePath, ServiceInterface, "OpenSession", "sv", (ref MessageWriter w) =>
            {
                w.WriteString(SecretSessionKey.Algorithm);
                w.WriteVariant(VariantValue.Array(key.PublicKey));
            }), (Message m, object? _) =>
            {
                var reader = m.GetBodyReader();
                var output = reader.ReadVariantValue().GetArray<byte>();
                // No caller's token is used for this exchange, because others may be awaiting the
                // same opening; a caller's cancellation takes effect only in the calls after Open.
                return (output, reader.ReadObjectPathAsString());
            }, CancellationToken.None).ConfigureAwait(false);
            // Must come before any Encrypt or Decrypt. Callers get the key only from the finished
            // task, so they cannot use it earlier.
            key.Complete(peer);
            return (bus, session, key);
        }
        catch
        {
            // On failure no caller ever receives the connection, so it has to be closed here.
            bus.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Finds the item by attributes and returns its object path, or null. The reply holds unlocked
    /// paths, then locked ones; only the first array is read, and its first entry wins if several
    /// match.
    /// </summary>
    private async Task<string?> FindItem(DBusConnection bus, CancellationToken cancel) =>
        await Call(bus, Message(bus, ServicePath, ServiceInterface, "SearchItems", "a{ss}", (ref MessageWriter w) =>
        {
            var start = w.WriteDictionaryStart();
            foreach (var (k, v) in _attributes)
            {
                w.WriteDictionaryEntryStart();
                w.WriteString(k);
                w.WriteString(v);
            }
            w.WriteDictionaryEnd(start);
        }), (Message m, object? _) =>
        {
            // Only unlocked items are read; a locked one would need the user's unlock prompt.
            var unlocked = m.GetBodyReader().ReadArrayOfObjectPath();
            return unlocked.Length > 0 ? unlocked[0].ToString() : null;
        }, cancel).ConfigureAwait(false);

    /// <summary>
    /// The time limit and the token end the waiting, not the work in the service: a save that timed
    /// out may still have been carried out.
    /// </summary>
    private static Task<T> Call<T>(DBusConnection bus, MessageBuffer message, MessageValueReader<T> reader, CancellationToken cancel) =>
        bus.CallMethodAsync(message, reader).WaitAsync(CallTimeout, cancel);

    /// <summary>
    /// A delegate of its own because Action cannot take a ref parameter, and the body must advance
    /// the same writer that Message finishes, not a copy.
    /// </summary>
    private delegate void Body(ref MessageWriter writer);

    /// <summary>
    /// Builds one method call to the secret service. The body must write its values in exactly the
    /// order and types of the signature, which is null for a call without arguments.
    /// </summary>
    private static MessageBuffer Message(DBusConnection bus, string path, string @interface, string member, string? signature, Body body)
    {
        var writer = bus.GetMessageWriter();
        // Released by hand because a using variable cannot be passed by ref to the body.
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

    /// <summary>
    /// The session path tells the service which key to encrypt the reply with, so it must be the
    /// session that the decrypting key was agreed for.
    /// </summary>
    private static MessageBuffer GetSecrets(DBusConnection bus, string item, string session) =>
        Message(bus, ServicePath, ServiceInterface, "GetSecrets", "aoo", (ref MessageWriter w) =>
        {
            w.WriteArray(new[] { new ObjectPath(item) });
            w.WriteObjectPath(session);
        });

    /// <summary>
    /// Writes the item's properties, then the secret as session, IV, encrypted value and content
    /// type, then the replace flag, matching the three parts of the signature.
    /// </summary>
    private MessageBuffer CreateItem(DBusConnection bus, string session, byte[] iv, byte[] cipher) =>
        Message(bus, DefaultCollection, "org.freedesktop.Secret.Collection", "CreateItem", "a{sv}(oayays)b", (ref MessageWriter w) =>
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
            w.WriteObjectPath(session);
            w.WriteArray(iv);
            w.WriteArray(cipher);
            w.WriteString("application/json");
            // True replaces an item with the same attributes, so repeated saves keep one item
            // instead of adding more for FindItem to choose from.
            w.WriteBool(true);
        });

    public void Dispose()
    {
        Task<(DBusConnection Bus, string Session, SecretSessionKey Key)>? opening;
        lock (_gate)
            opening = _opening;
        // Only a finished opening has a connection to close here; a failed one was already closed
        // in Connect. Reading Result does not block, as the task is complete.
        if (opening is { IsCompletedSuccessfully: true })
            opening.Result.Bus.Dispose();
    }
}
