namespace Wishreel.Platform.Recording;

/// <summary>What the desktop can do with a finished video: the share sheet's three actions.</summary>
public interface IVideoShare
{
    /// <summary>The file manager with the file selected; failing that, its folder opened.</summary>
    ShareOutcome ShowInFolder(string path);

    ShareOutcome OpenWithDefaultPlayer(string path);

    /// <summary>Puts the file on the clipboard as a file (so it pastes into a chat or a folder) and as its path in text.</summary>
    ShareOutcome CopyFile(string path);

    /// <summary>Puts a message on the clipboard as text (the app's link to pass on, a login code).</summary>
    ShareOutcome CopyText(string text);
}

/// <summary>Whether a share action happened, with a line for the user either way.</summary>
public sealed record ShareOutcome(bool Done, string Message)
{
    public const string Copied = "Copied";

    public static ShareOutcome Ok(string message) => new(true, message);

    public static ShareOutcome Failed(string message) => new(false, message);

    /// <summary>Refuses a path that is empty or names no file, before any program is asked.</summary>
    public static ShareOutcome? CheckFile(string path) =>
        string.IsNullOrWhiteSpace(path) || !File.Exists(path)
            ? Failed(string.IsNullOrWhiteSpace(path) ? "There is no video to share yet." : $"{Path.GetFileName(path)} is no longer there.")
            : null;
}
