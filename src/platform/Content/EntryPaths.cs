namespace Wishreel.Platform.Content;

/// <summary>
/// Archive entry paths must stay inside the bundle: relative, forward slashes, no "." or ".."
/// segments, no drive letters or rooted forms, no control characters.
/// </summary>
public static class EntryPaths
{
    public static bool IsSafe(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 512)
            return false;
        if (path[0] == '/' || path[0] == '\\' || path.Contains('\\') || path.Contains(':'))
            return false;
        foreach (var ch in path)
        {
            if (char.IsControl(ch))
                return false;
        }
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
                return false;
        }
        return true;
    }

    public static void Require(string path)
    {
        if (!IsSafe(path))
            throw new BundleException($"The archive entry \"{path}\" would leave the bundle.");
    }
}
