using Tmds.DBus.Protocol;
using Wishreel.Platform.Logging;

namespace Wishreel.Desktop.Sharing;

/// <summary>
/// The desktop session's message bus, connected on first use and kept open (a screensaver inhibit
/// lasts as long as the connection that asked for it). Without a bus every call fails quickly and
/// the callers fall back or do nothing.
/// </summary>
/// <param name="address">The bus to use; the session's own unless given.</param>
public sealed class SessionBus(ILog log, string? address = null) : IDisposable
{
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(3);

    private readonly object _gate = new();
    private Task<DBusConnection?>? _connecting;

    private Task<DBusConnection?> ConnectAsync()
    {
        lock (_gate)
            return _connecting ??= Connect();
    }

    private async Task<DBusConnection?> Connect()
    {
        var bus = address ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(bus))
        {
            log.Info("dbus: no session bus; the screensaver and file manager are not asked");
            return null;
        }
        var connection = new DBusConnection(bus);
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
            return connection;
        }
        catch (Exception e)
        {
            log.Info($"dbus: could not reach the session bus: {e.Message}");
            connection.Dispose();
            return null;
        }
    }

    /// <summary>Asks the screensaver to stay away; the cookie releases it, null when there is no screensaver.</summary>
    public async Task<uint?> InhibitScreenSaverAsync(string application, string reason)
    {
        if (await ConnectAsync().ConfigureAwait(false) is not { } connection)
            return null;
        MessageBuffer Message()
        {
            using var writer = connection.GetMessageWriter();
            writer.WriteMethodCallHeader(destination: "org.freedesktop.ScreenSaver", path: "/org/freedesktop/ScreenSaver",
                @interface: "org.freedesktop.ScreenSaver", member: "Inhibit", signature: "ss");
            writer.WriteString(application);
            writer.WriteString(reason);
            return writer.CreateMessage();
        }
        return await connection.CallMethodAsync(Message(), static (Message m, object? _) => m.GetBodyReader().ReadUInt32())
            .WaitAsync(CallTimeout).ConfigureAwait(false);
    }

    public async Task UnInhibitScreenSaverAsync(uint cookie)
    {
        if (await ConnectAsync().ConfigureAwait(false) is not { } connection)
            return;
        MessageBuffer Message()
        {
            using var writer = connection.GetMessageWriter();
            writer.WriteMethodCallHeader(destination: "org.freedesktop.ScreenSaver", path: "/org/freedesktop/ScreenSaver",
                @interface: "org.freedesktop.ScreenSaver", member: "UnInhibit", signature: "u");
            writer.WriteUInt32(cookie);
            return writer.CreateMessage();
        }
        await connection.CallMethodAsync(Message()).WaitAsync(CallTimeout).ConfigureAwait(false);
    }

    /// <summary>Opens the file manager with the files selected; throws when no file manager answers on the bus.</summary>
    public async Task ShowItemsAsync(IReadOnlyList<string> fileUris)
    {
        if (await ConnectAsync().ConfigureAwait(false) is not { } connection)
            throw new InvalidOperationException("there is no session bus");
        MessageBuffer Message()
        {
            using var writer = connection.GetMessageWriter();
            writer.WriteMethodCallHeader(destination: "org.freedesktop.FileManager1", path: "/org/freedesktop/FileManager1",
                @interface: "org.freedesktop.FileManager1", member: "ShowItems", signature: "ass");
            writer.WriteArray(fileUris.ToArray());
            writer.WriteString("");
            return writer.CreateMessage();
        }
        await connection.CallMethodAsync(Message()).WaitAsync(CallTimeout).ConfigureAwait(false);
    }

    public void Dispose()
    {
        Task<DBusConnection?>? connecting;
        lock (_gate)
            connecting = _connecting;
        if (connecting is { IsCompletedSuccessfully: true, Result: { } connection })
            connection.Dispose();
    }
}
