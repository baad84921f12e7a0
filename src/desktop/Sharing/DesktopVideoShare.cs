/*
 * Turns each share request into one desktop action and reports the result as a ShareOutcome with a
 * message for the user. The methods that take a file first run ShareOutcome.CheckFile and return
 * its refusal unchanged. Showing a file asks the file manager over the session bus and falls back
 * to Launch on the folder, opening goes straight to Launch, and copying goes to the X11 clipboard.
 */
using Wishreel.Desktop.Hosting;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Recording;

namespace Wishreel.Desktop.Sharing;

/// <summary>The share sheet's actions on a Linux desktop: the file manager, the default player, the clipboard.</summary>
public sealed class DesktopVideoShare(SessionBus bus, X11FileClipboard clipboard, ILog log) : IVideoShare
{
    /// <summary>Starts a program for an address; xdg-open in the app, a recorder in tests.</summary>
    public Func<Uri, bool> Launch { get; init; } = uri => XdgOpen.Launch(uri, log);

    public ShareOutcome ShowInFolder(string path)
    {
        if (ShareOutcome.CheckFile(path) is { } refused)
            return refused;
        var file = new Uri(Path.GetFullPath(path));
        try
        {
            // Blocking on the task brings a missing bus, an error reply or a timeout here as an
            // exception, so the catch below can fall back to the folder.
            bus.ShowItemsAsync([file.AbsoluteUri]).GetAwaiter().GetResult();
            return ShareOutcome.Ok("Shown in your file manager.");
        }
        catch (Exception e)
        {
            log.Info($"share: no file manager on the bus ({e.Message}); opening the folder");
        }
        var folder = new Uri(Path.GetDirectoryName(Path.GetFullPath(path))! + Path.DirectorySeparatorChar);
        return Launch(folder)
            ? ShareOutcome.Ok("Opened the folder with your video.")
            : ShareOutcome.Failed("No file manager could be opened.");
    }

    public ShareOutcome OpenWithDefaultPlayer(string path)
    {
        if (ShareOutcome.CheckFile(path) is { } refused)
            return refused;
        return Launch(new Uri(Path.GetFullPath(path)))
            ? ShareOutcome.Ok("Opening in your video player.")
            : ShareOutcome.Failed("No video player could be opened.");
    }

    public ShareOutcome CopyFile(string path)
    {
        if (ShareOutcome.CheckFile(path) is { } refused)
            return refused;
        try
        {
            // SetFile returns only once the clipboard is owned; otherwise it throws
            // InvalidOperationException, whose message ends up in the outcome.
            clipboard.SetFile(path);
            return ShareOutcome.Ok("Copied: paste it into a chat or a folder.");
        }
        catch (InvalidOperationException e)
        {
            log.Warning($"share: could not copy {path}: {e.Message}");
            return ShareOutcome.Failed("The video could not be copied: " + e.Message + ".");
        }
    }

    public ShareOutcome CopyText(string text)
    {
        try
        {
            clipboard.SetText(text);
            return ShareOutcome.Ok(ShareOutcome.Copied);
        }
        catch (InvalidOperationException e)
        {
            log.Warning($"share: could not copy text: {e.Message}");
            return ShareOutcome.Failed("It could not be copied: " + e.Message + ".");
        }
    }
}
