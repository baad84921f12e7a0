/*
 * Turns the command line into one action and an exit code: version or help text, a render command,
 * or the desktop host. The checks run in order and the first match returns, so version and help
 * requests are answered before any display is looked for.
 */
using Wishreel.Desktop.Hosting;
using Wishreel.Platform.Hosting;

namespace Wishreel.Desktop;

public static class Program
{
    public const string NoDisplayMessage =
        "wishreel: no display found (DISPLAY is not set); run it inside a desktop session or under xvfb-run";

    public static int Main(string[] args)
    {
        if (ProductVersion.Asked(args))
        {
            Console.WriteLine($"wishreel {ProductVersion.Text}");
            return 0;
        }
        // Must come before the general help check below, which would otherwise answer a render
        // command's help request with the host's usage.
        if (Cli.RenderCommand.Handles(args) && ProductVersion.HelpAsked(args))
            return Cli.RenderCommand.Help(args[0]);
        if (ProductVersion.HelpAsked(args))
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (Cli.RenderCommand.Handles(args))
            return HasDisplay() ? Cli.RenderCommand.Run(args) : NoDisplay();
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (HostOptionsException e)
        {
            // Bad options go to stderr and exit with 2, the same code as a missing display.
            Console.Error.WriteLine($"wishreel: {e.Message}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }

        // Raylib aborts the process when it cannot open a window, so ask first.
        if (!HasDisplay())
            return NoDisplay();

        using var host = new DesktopHost(options);
        return host.Run();
    }

    private static int NoDisplay()
    {
        Console.Error.WriteLine(NoDisplayMessage);
        return 2;
    }

    /// <summary>
    /// Either variable is enough, and one set to an empty string counts as unset.
    /// </summary>
    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
