/*
 * Checks screensaver inhibition, showing and opening a video, and copying it to the clipboard.
 * Tests that need desktop services call StartBus, which launches a dbus-daemon and connects a
 * FakeDesktop to it; the code under test reaches that bus through its own SessionBus and the
 * address returned. FakeDesktop answers the method calls and records them as strings in Calls,
 * which the tests compare whole, so an extra or repeated call fails too. The clipboard test starts
 * no daemon and reads the result back with xclip.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;
using Wishreel.Desktop.Sharing;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Rendering;

namespace Wishreel.Tests.Desktop.Sharing;

/// <summary>
/// The share sheet's and the recording's asks of the desktop, against a private message bus with
/// a stand-in screensaver and file manager, and the real X clipboard of the test display.
/// </summary>
public sealed class DesktopShareTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wishreel-share-").FullName;
    private readonly Logger _log;
    /// <summary>
    /// Set by StartBus and left null in a test that starts no bus. xUnit builds a new instance for
    /// each test, so Dispose has at most one daemon to end.
    /// </summary>
    private Process? _daemon;

    public DesktopShareTests()
    {
        _log = new Logger(Path.Combine(_folder, "share.log"), toConsole: false);
    }

    [Fact]
    public async Task The_screensaver_is_held_off_while_the_screen_must_stay_awake_and_let_back_after()
    {
        var (address, desktop) = await StartBus(screenSaver: true, fileManager: false);
        using var bus = new SessionBus(_log, address);
        var screen = new ScreenInfo(540, 960);
        using var inhibitor = new ScreenSaverInhibitor(screen, bus, _log);

        screen.SleepTimeout = SleepTimeouts.NeverSleep;
        // Setting SleepTimeout returns before the bus call is known to have finished, so the test
        // awaits Settled before looking at the state. The ten-second limit turns a hang into a
        // failure.
        await inhibitor.Settled.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(inhibitor.IsInhibited);
        Assert.Equal(["Inhibit Wishreel"], desktop.Calls);

        screen.SleepTimeout = SleepTimeouts.SystemSetting;
        await inhibitor.Settled.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(inhibitor.IsInhibited);
        Assert.Equal(["Inhibit Wishreel", "UnInhibit 7"], desktop.Calls);
    }

    [Fact]
    public async Task Without_a_bus_or_a_screensaver_nothing_is_held_and_nothing_fails()
    {
        var (address, _) = await StartBus(screenSaver: false, fileManager: false);
        // Both buses must give the same outcome; the second reaches a running daemon on which
        // nobody owns the screensaver name.
        foreach (var bus in new[] { new SessionBus(_log, ""), new SessionBus(_log, address) })
        {
            using (bus)
            {
                var screen = new ScreenInfo(540, 960);
                using var inhibitor = new ScreenSaverInhibitor(screen, bus, _log);
                screen.SleepTimeout = SleepTimeouts.NeverSleep;
                await inhibitor.Settled.WaitAsync(TimeSpan.FromSeconds(10));
                Assert.False(inhibitor.IsInhibited);
                screen.SleepTimeout = SleepTimeouts.SystemSetting;
                // Letting go must also complete when nothing was ever held.
                await inhibitor.Settled.WaitAsync(TimeSpan.FromSeconds(10));
            }
        }
    }

    [Fact]
    public async Task Show_in_folder_asks_the_file_manager_else_opens_the_folder_and_refuses_a_missing_file()
    {
        var video = Path.Combine(_folder, "my video.mp4");
        File.WriteAllText(video, "mp4");
        var (address, desktop) = await StartBus(screenSaver: false, fileManager: true);
        var launched = new List<Uri>();
        using (var bus = new SessionBus(_log, address))
        {
            // Launch is replaced by a recorder that reports success, so no real player or folder
            // window opens and the list shows what would have been launched.
            var share = new DesktopVideoShare(bus, new X11FileClipboard(), _log) { Launch = u => { launched.Add(u); return true; } };
            Assert.True(share.ShowInFolder(video).Done);
            // The file manager gets a URI, not a path: the space in "my video.mp4" arrives as %20.
            // The empty launch list below shows that the folder fallback stays unused once the
            // file manager has answered.
            Assert.Equal(["ShowItems " + new Uri(video).AbsoluteUri], desktop.Calls);
            Assert.Empty(launched);

            Assert.True(share.OpenWithDefaultPlayer(video).Done);
            Assert.Equal([new Uri(video)], launched);

            // The refusal names the file alone, without its folder.
            var missing = share.ShowInFolder(Path.Combine(_folder, "gone.mp4"));
            Assert.False(missing.Done);
            Assert.Equal("gone.mp4 is no longer there.", missing.Message);
            Assert.False(share.CopyFile("").Done);
        }

        using (var none = new SessionBus(_log, ""))
        {
            launched.Clear();
            var share = new DesktopVideoShare(none, new X11FileClipboard(), _log) { Launch = u => { launched.Add(u); return true; } };
            Assert.True(share.ShowInFolder(video).Done);
            // The fallback opens the containing folder, not the video. The trailing slash matters,
            // since Uri equality tells a path with it from one without.
            Assert.Equal([new Uri(_folder + "/")], launched);
        }
    }

    [Fact]
    public void Copy_file_offers_the_file_to_chats_and_file_managers_and_its_path_as_text()
    {
        var video = Path.Combine(_folder, "Emma's video.mp4");
        File.WriteAllText(video, "mp4");
        using var bus = new SessionBus(_log, "");
        var share = new DesktopVideoShare(bus, new X11FileClipboard(), _log);

        Assert.True(share.CopyFile(video).Done);

        var uri = new Uri(video).AbsoluteUri;
        // TARGETS is the X selection's list of formats on offer, so this checks what is advertised
        // before single formats are fetched.
        Assert.Contains("text/uri-list", Paste("TARGETS"));
        Assert.Equal(uri, Paste("text/uri-list").Trim());
        // This format is the word "copy", a line break, then the URI. It is compared untrimmed, so
        // a trailing line break would fail, while the uri-list check above allows one.
        Assert.Equal("copy\n" + uri, Paste("x-special/gnome-copied-files"));
        Assert.Equal(video, Paste("UTF8_STRING"));
    }

    private static string Paste(string target)
    {
        var psi = new ProcessStartInfo("xclip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-o", "-selection", "clipboard", "-t", target })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Output is read to its end before waiting for the exit; the other way round, xclip could
        // block on a full pipe and never finish.
        var text = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(5000));
        return text;
    }

    /// <summary>A private bus with the stand-ins asked for, serving from one connection.</summary>
    private async Task<(string Address, FakeDesktop Desktop)> StartBus(bool screenSaver, bool fileManager)
    {
        var psi = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With --nofork the started process is the daemon itself, so killing it in Dispose ends
        // the bus. The address is printed on descriptor 1, standard output, where the next step
        // reads it as one line.
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1" })
            psi.ArgumentList.Add(a);
        _daemon = Process.Start(psi)!;
        var address = (await _daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)))!.Trim();
        var desktop = new FakeDesktop(address);
        await desktop.Start(screenSaver, fileManager);
        return (address, desktop);
    }

    public void Dispose()
    {
        if (_daemon is { HasExited: false })
            _daemon.Kill();
        _daemon?.Dispose();
        // The log is closed before the folder that holds its file is deleted.
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private sealed class FakeDesktop(string address)
    {
        private readonly DBusConnection _connection = new(address);

        public List<string> Calls { get; } = [];

        public async Task Start(bool screenSaver, bool fileManager)
        {
            await _connection.ConnectAsync();
            if (screenSaver)
            {
                // The handler is added before the name is requested, so a caller that finds the
                // name owned also finds the object answering.
                _connection.AddMethodHandler(new Handler("/org/freedesktop/ScreenSaver", this));
                await _connection.RequestNameAsync("org.freedesktop.ScreenSaver", RequestNameOptions.Default);
            }
            if (fileManager)
            {
                _connection.AddMethodHandler(new Handler("/org/freedesktop/FileManager1", this));
                await _connection.RequestNameAsync("org.freedesktop.FileManager1", RequestNameOptions.Default);
            }
        }

        /// <summary>
        /// One class serves both object paths and tells calls apart by member name alone, so each
        /// instance would answer all three methods.
        /// </summary>
        private sealed class Handler(string path, FakeDesktop desktop) : IPathMethodHandler
        {
            public string Path => path;

            public bool HandlesChildPaths => false;

            public ValueTask HandleMethodAsync(MethodContext context)
            {
                var request = context.Request;
                var reader = request.GetBodyReader();
                switch (request.MemberAsString)
                {
                    case "Inhibit":
                        // Calls are recorded before the reply goes out, so a client that has its
                        // answer can count on the entry being there. The lock keeps handlers from
                        // adding at the same time.
                        lock (desktop.Calls)
                            desktop.Calls.Add("Inhibit " + reader.ReadString());
                        // The signature "u" declares a single unsigned 32-bit value and must match
                        // what is written into the reply.
                        using (var writer = context.CreateReplyWriter("u"))
                        {
                            writer.WriteUInt32(7);
                            context.Reply(writer.CreateMessage());
                        }
                        break;
                    case "UnInhibit":
                        lock (desktop.Calls)
                            desktop.Calls.Add("UnInhibit " + reader.ReadUInt32());
                        Empty(context);
                        break;
                    case "ShowItems":
                        lock (desktop.Calls)
                            desktop.Calls.Add("ShowItems " + string.Join(' ', reader.ReadArrayOfString()));
                        Empty(context);
                        break;
                    default:
                        context.ReplyUnknownMethodError();
                        break;
                }
                return ValueTask.CompletedTask;
            }

            /// <summary>
            /// Answers a call that returns no value; the caller still needs a reply to know that it
            /// completed.
            /// </summary>
            private static void Empty(MethodContext context)
            {
                using var writer = context.CreateReplyWriter(null);
                context.Reply(writer.CreateMessage());
            }
        }
    }
}
