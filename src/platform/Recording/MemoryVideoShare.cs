/*
 * Keeps share requests in call order and starts no program. The three file actions go through
 * Record, which answers by whether the file exists; CopyText skips that check and logs its text in
 * the Path slot.
 */
namespace Wishreel.Platform.Recording;

/// <summary>The headless form: remembers what it was asked and succeeds for a file that exists.</summary>
public sealed class MemoryVideoShare : IVideoShare
{
    private readonly List<(string Action, string Path)> _asked = [];

    public IReadOnlyList<(string Action, string Path)> Asked => _asked;

    public ShareOutcome ShowInFolder(string path) => Record("show", path, "Shown in its folder.");

    public ShareOutcome OpenWithDefaultPlayer(string path) => Record("open", path, "Opening in your video player.");

    public ShareOutcome CopyFile(string path) => Record("copy", path, "Copied: paste it into a chat or a folder.");

    /// <summary>The text last copied.</summary>
    public string CopiedText { get; private set; } = "";

    public ShareOutcome CopyText(string text)
    {
        _asked.Add(("copy-text", text));
        CopiedText = text;
        return ShareOutcome.Ok(ShareOutcome.Copied);
    }

    private ShareOutcome Record(string action, string path, string message)
    {
        // Logged before the check, so a request for a missing file still appears in Asked although
        // its outcome is Failed.
        _asked.Add((action, path));
        return ShareOutcome.CheckFile(path) ?? ShareOutcome.Ok(message);
    }
}
