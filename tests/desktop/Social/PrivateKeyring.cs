/*
 * Gives a test its own secret service and keeps it apart from the desktop's. The constructor
 * starts dbus-daemon, reads the bus address from its output, starts gnome-keyring-daemon against
 * that address and returns only once a token store can load through it. Callers hand Address to
 * the stores or the app under test, while LockDefaultAsync talks to the same bus directly. Dispose
 * stops both processes and only then deletes the folder they worked in.
 */
using Wishreel.Tests.Desktop.Support;
using System.Diagnostics;
using Tmds.DBus.Protocol;
using Wishreel.Desktop.Social;

namespace Wishreel.Tests.Desktop.Social;

/// <summary>
/// A real secret service for a test: a private session bus with gnome-keyring's secret service
/// on it, its login collection made and unlocked with a password, in a home folder of its own.
/// Only the two processes started here are stopped, by their ids.
/// </summary>
public sealed class PrivateKeyring : IDisposable
{
    private readonly Process _bus;
    private readonly Process _keyring;

    public PrivateKeyring()
    {
        Folder = Directory.CreateTempSubdirectory("wishreel-keyring-").FullName;
        // The runtime directory is open to its owner alone. The overload that takes a Unix mode is
        // not supported on Windows, hence the two branches.
        var run = OperatingSystem.IsWindows() ? Directory.CreateDirectory(Path.Combine(Folder, "run"))
            : Directory.CreateDirectory(Path.Combine(Folder, "run"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.CreateDirectory(Path.Combine(Folder, "home"));

        var bus = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With --nofork the daemon stays the very process started here, so killing _bus ends it;
        // --print-address=1 writes the address to descriptor 1, the redirected standard output.
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1" })
            bus.ArgumentList.Add(a);
        _bus = Process.Start(bus)!;
        // Blocks until the bus has printed its address, which the keyring needs below; after 10
        // seconds it throws a TimeoutException.
        var line = _bus.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        Address = line!.Trim();

        var keyring = new ProcessStartInfo("gnome-keyring-daemon") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--foreground", "--unlock", "--components=secrets", "--control-directory=" + run.FullName })
            keyring.ArgumentList.Add(a);
        keyring.Environment["DBUS_SESSION_BUS_ADDRESS"] = Address;
        keyring.Environment["HOME"] = Path.Combine(Folder, "home");
        keyring.Environment["XDG_DATA_HOME"] = Path.Combine(Folder, "home", ".local", "share");
        keyring.Environment["XDG_RUNTIME_DIR"] = run.FullName;
        _keyring = Process.Start(keyring)!;
        // Both pipes are drained in the background and the text dropped, so the daemon can't block
        // on a full pipe.
        _ = _keyring.StandardOutput.ReadToEndAsync();
        _ = _keyring.StandardError.ReadToEndAsync();
        // With --unlock the daemon reads the password from standard input up to its end, so the
        // stream has to be closed.
        _keyring.StandardInput.Write("test-password");
        _keyring.StandardInput.Close();
        WaitForService();
    }

    public string Folder { get; }

    /// <summary>The private bus, for DBUS_SESSION_BUS_ADDRESS.</summary>
    public string Address { get; }

    private void WaitForService()
    {
        var probe = new SecretServiceTokenStore("probe", Address);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            try
            {
                // What is loaded doesn't matter, and null is a good answer too: a call that
                // doesn't throw shows the service replies. Once 20 seconds are over the filter no
                // longer matches and the last exception reaches the test.
                probe.LoadAsync(CancellationToken.None).GetAwaiter().GetResult();
                probe.Dispose();
                return;
            }
            catch (Exception) when (DateTime.UtcNow < until)
            {
                Thread.Sleep(200);
                probe.Dispose();
                // Each attempt gets a new store, so none builds on the state a failed one left
                // behind.
                probe = new SecretServiceTokenStore("probe", Address);
            }
        }
    }

    /// <summary>Locks the default collection, as the desktop does after a while or on the user's word.</summary>
    public async Task LockDefaultAsync()
    {
        using var connection = new DBusConnection(Address);
        await connection.ConnectAsync();
        MessageBuffer Message()
        {
            using var writer = connection.GetMessageWriter();
            writer.WriteMethodCallHeader(destination: "org.freedesktop.secrets", path: "/org/freedesktop/secrets",
                @interface: "org.freedesktop.Secret.Service", member: "Lock", signature: "ao");
            writer.WriteArray(new[] { new ObjectPath("/org/freedesktop/secrets/aliases/default") });
            return writer.CreateMessage();
        }
        var prompt = await connection.CallMethodAsync(Message(), static (Message m, object? _) =>
        {
            var reader = m.GetBodyReader();
            // The reply holds the locked objects first and the prompt's path second; the array
            // must be read to bring the reader to the path.
            reader.ReadArrayOfObjectPath();
            return reader.ReadObjectPathAsString();
        }).WaitAsync(TimeSpan.FromSeconds(10));
        // The path "/" means no prompt is needed, so the lock is already in force when this
        // returns.
        Assert.Equal("/", prompt);
    }

    public void Dispose()
    {
        // The keyring is a client of the bus, so it goes first.
        foreach (var p in new[] { _keyring, _bus })
        {
            try
            {
                if (!p.HasExited)
                    p.Kill();
                p.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }
            p.Dispose();
        }
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
