namespace Wishreel.Tests;

/// <summary>Folders of the checkout the tests run from, found above the test binaries.</summary>
public static class RepoFolders
{
    /// <summary>The checkout's top folder.</summary>
    public static string Root { get; } = Find();

    /// <summary>The content sources (music, tutorial, thumbnails, themes).</summary>
    public static string Content { get; } = Path.Combine(Root, "content");

    private static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (Directory.Exists(Path.Combine(d.FullName, "content", "music")))
                return d.FullName;
        }
        throw new DirectoryNotFoundException("content/ not found above the test binaries");
    }
}
