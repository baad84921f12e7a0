namespace Wishreel.App.Pickers;

/// <summary>One entry of a folder as the browser shows it.</summary>
public sealed record FolderEntry(string Path, string Name, bool IsFolder);

/// <summary>
/// A folder's entries as the browser lists them: visible subfolders first, then the files of
/// the wanted kind, each group by name as people sort (case aside, numbers in order).
/// </summary>
public static class FolderListing
{
    public static IReadOnlyList<FolderEntry> List(string folder, FileKind kind)
    {
        var info = new DirectoryInfo(folder);
        var folders = new List<FolderEntry>();
        var files = new List<FolderEntry>();
        var options = new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System, RecurseSubdirectories = false };
        foreach (var entry in info.EnumerateFileSystemInfos("*", options))
        {
            if (entry.Name.StartsWith('.'))
                continue;
            if (entry is DirectoryInfo)
                folders.Add(new FolderEntry(entry.FullName, entry.Name, true));
            else if (kind.Accepts(entry.Name))
                files.Add(new FolderEntry(entry.FullName, entry.Name, false));
        }
        folders.Sort(ByName);
        files.Sort(ByName);
        folders.AddRange(files);
        return folders;
    }

    private static int ByName(FolderEntry a, FolderEntry b) =>
        string.Compare(a.Name, b.Name, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.CompareOptions.IgnoreCase | System.Globalization.CompareOptions.NumericOrdering);

    /// <summary>
    /// What a typed path means: a folder to open, a file of the kind to pick, or a reason it
    /// can do neither. "~" stands for the home folder; a relative path is taken from <paramref name="folder"/>.
    /// </summary>
    public static (string? Folder, string? File, string? Error) Resolve(string typed, string folder, FileKind kind)
    {
        var text = typed.Trim().Trim('"', '\'');
        if (text.Length == 0)
            return (null, null, "Type the path of a " + kind.Noun + " or a folder.");
        if (text.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            text = Uri.TryCreate(text, UriKind.Absolute, out var uri) ? uri.LocalPath : text[7..];
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (text == "~" || text.StartsWith("~/", StringComparison.Ordinal))
            text = home + text[1..];
        string full;
        try
        {
            full = Path.GetFullPath(text, folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return (null, null, "That is not a path.");
        }
        if (Directory.Exists(full))
            return (full, null, null);
        if (File.Exists(full))
            return kind.Accepts(full) ? (null, full, null) : (null, null, $"“{Path.GetFileName(full)}” is not a {kind.Noun} this app can use.");
        return (null, null, $"Nothing is at “{text}”.");
    }
}
