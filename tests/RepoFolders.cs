namespace Wishreel.Tests;

/// <summary>Folders of the checkout the tests run from, found above the test binaries.</summary>
public static class RepoFolders
{
    /// <summary>The content sources (music, tutorial, thumbnails, themes).</summary>
    public static string Content { get; } = Find();

    private static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (Directory.Exists(Path.Combine(d.FullName, "content", "music")))
                return Path.Combine(d.FullName, "content");
        }
        throw new DirectoryNotFoundException("content/ not found above the test binaries");
    }
}
