/*
 * Runs the content tool from the command line: it builds content into a folder, prepares the
 * shared build for the app, or builds and then serves content over a local server. Main answers
 * version and help requests, then leaves the rest to Run, which reads the whole argument list
 * before it fills in default folders and acts on the command. The exit code carries the outcome: 0
 * for success, 1 for a file, data or process error caught in Run, 2 for a command line it cannot
 * use.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Wishreel.Content.Build;
using Wishreel.Content.Server;

namespace Wishreel.Content.Cli;

/// <summary>
/// content build [--sources DIR] [--out DIR] [--base-url URL] [--force]
/// content prepare [--sources DIR]  (the shared build beside the checkout, with progress lines, for the app)
/// content serve [--sources DIR] [--out DIR] [--port N] [--fake-social]  (--fake-social also serves a stand-in social network)
/// The output defaults to the data folder's "content-build".
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: wishreel content build [--out DIR] [--base-url URL] [--force]\n" +
        "       wishreel content serve [--out DIR] [--port N] [--fake-social]";

    public static async Task<int> Main(string[] args)
    {
        // Asked before Run parses, because Run would reject an option it does not list as unknown.
        if (Wishreel.Platform.Hosting.ProductVersion.Asked(args))
        {
            Console.WriteLine($"wishreel content {Wishreel.Platform.Hosting.ProductVersion.Text}");
            return 0;
        }
        if (Wishreel.Platform.Hosting.ProductVersion.HelpAsked(args))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        try
        {
            return await Run(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"content: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    private static async Task<int> Run(string[] args)
    {
        var log = new ConsoleLog();
        string? command = null, sources = null, output = null, baseUrl = null;
        int port = 0;
        bool force = false, fakeSocial = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop does not read it again as an option. When
            // nothing follows, i stays put, the message names the option itself, and Main turns
            // the exception into exit code 2.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--sources": sources = Next(); break;
                case "--out": output = Next(); break;
                case "--base-url": baseUrl = Next(); break;
                case "--force": force = true; break;
                case "--fake-social": fakeSocial = true; break;
                case "--port":
                    // NumberStyles.None refuses signs and spaces, so "-1" already fails to parse
                    // and only the upper bound needs a test: 65535 passes, 65536 does not.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                    {
                        Console.Error.WriteLine("content: --port takes a number from 0 to 65535");
                        return 2;
                    }
                    break;
                default:
                    // The command may stand anywhere among the options, but only once: in "serve
                    // build", the second word is refused.
                    if (command == null && !args[i].StartsWith('-'))
                        command = args[i];
                    else
                    {
                        Console.Error.WriteLine($"content: unknown argument {args[i]}");
                        Console.Error.WriteLine(Usage);
                        return 2;
                    }
                    break;
            }
        }
        // The fallback climbs five folders from the tool's own: from /r/a/b/c/d/e it gives
        // /r/content.
        sources ??= EmbeddedContent.FindSources() ?? Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content");
        output ??= Path.Combine(DataFolder(), EmbeddedContent.BuildFolderName);
        try
        {
            switch (command)
            {
                case "build":
                    new ContentBuilder(sources, output, log) { BundleBase = baseUrl }.Build(force);
                    return 0;
                case BuildProcess.Command:
                    return BuildProcess.RunHere(sources);
                case "serve":
                    // No base URL is passed here. It is part of the build's settings, so a folder
                    // last built with one is not current and gets built again.
                    new ContentBuilder(sources, output, log).Build(force);
                    var social = fakeSocial ? new FakeSocialService() : null;
                    await using (var server = await ContentServer.StartAsync(output, port, routes: social == null ? null : social.Map))
                    {
                        Console.WriteLine($"Serving {output} at {server.Address}");
                        if (social != null)
                            Console.WriteLine($"Fake social network: put this in {SocialSettingsFile} of the app's data folder: {FakeSocialService.SettingsJson(server.Address)}");
                        Console.WriteLine($"Remote configuration: {server.ConfigAddress}");
                        var stop = new TaskCompletionSource();
                        // Cancelling the signal's default action keeps the process alive, so the
                        // wait ends normally and the server is disposed. TrySetResult lets a
                        // second signal pass harmlessly.
                        void Stop(PosixSignalContext c) { c.Cancel = true; stop.TrySetResult(); }
                        using (PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop))
                        using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop))
                            await stop.Task;
                    }
                    return 0;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.ComponentModel.Win32Exception)
        {
            // BuildProcess.RunAsync searches the error lines for this "content: " prefix to find
            // the reason for a failure, so the two must stay alike.
            Console.Error.WriteLine($"content: {e.Message}");
            return 1;
        }
    }

    private const string SocialSettingsFile = Wishreel.Platform.Social.SocialSettings.FileName;

    /// <summary>The app's data folder: XDG data home/Wishreel, as the desktop uses.</summary>
    private static string DataFolder()
    {
        // An empty variable counts as unset, which gives .local/share/Wishreel under the user's
        // home.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share") : xdg;
        return Path.Combine(root, "Wishreel");
    }
}
