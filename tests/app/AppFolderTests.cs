using System.Text.RegularExpressions;

namespace Wishreel.Tests.App;

/// <summary>
/// The app's folders lean one way: where two of them reached into each other, a change to either
/// would ripple through both. A lower folder that must reach a higher one owns a small interface
/// the higher one implements.
/// </summary>
public sealed partial class AppFolderTests
{
    private static readonly string AppRoot = Path.Combine(RepoFolders.Root, "src", "app");

    [Fact]
    public void No_two_app_folders_import_each_other()
    {
        var files = Directory.EnumerateFiles(AppRoot, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => (Path: f, Text: Code(File.ReadAllText(f))))
            .Select(f => (f.Path, f.Text, Namespace: NamespaceOf().Match(f.Text).Groups[1].Value, Folder: FolderOf(f.Path)))
            .ToList();
        Assert.True(files.Count > 100, $"only {files.Count} app sources found under {AppRoot}");

        // Each namespace belongs to the folder its files are in; a sub-namespace to its own folder or its parent's.
        var folderOf = files.GroupBy(f => f.Namespace).ToDictionary(g => g.Key, g => g.First().Folder);
        string? Owner(string name)
        {
            for (var n = name; n.Length > 0; n = n.Contains('.') ? n[..n.LastIndexOf('.')] : "")
                if (folderOf.TryGetValue(n, out var folder))
                    return folder;
            return null;
        }

        var arrows = new Dictionary<(string From, string To), List<string>>();
        foreach (var (path, text, ns, folder) in files)
        {
            var reached = new HashSet<string>();
            foreach (Match m in Qualified().Matches(text))
                if (Owner(m.Groups[1].Value) is { } to)
                    reached.Add(to);
            // A name qualified from an enclosing namespace (Shell.AppState inside Wishreel.App.Editor).
            foreach (Match m in Partial().Matches(text))
            {
                for (var outer = ns; outer.Length > 0; outer = outer.Contains('.') ? outer[..outer.LastIndexOf('.')] : "")
                {
                    if (folderOf.TryGetValue(outer + "." + m.Groups[1].Value, out var to))
                    {
                        reached.Add(to);
                        break;
                    }
                }
            }
            foreach (var to in reached.Where(t => t != folder))
            {
                if (!arrows.TryGetValue((folder, to), out var list))
                    arrows[(folder, to)] = list = [];
                list.Add(Path.GetRelativePath(AppRoot, path));
            }
        }

        var twoWay = arrows.Keys.Where(a => string.CompareOrdinal(a.From, a.To) < 0 && arrows.ContainsKey((a.To, a.From)))
            .Select(a => $"{a.From} -> {a.To} in {Few(arrows[a])}; {a.To} -> {a.From} in {Few(arrows[(a.To, a.From)])}")
            .ToList();
        Assert.True(twoWay.Count == 0, "app folders that import each other:\n" + string.Join("\n", twoWay));
    }

    private static string Few(List<string> files) =>
        string.Join(", ", files.Order().Take(3)) + (files.Count > 3 ? $" and {files.Count - 3} more" : "");

    /// <summary>A file's folder under src/app: its first folder, with the widget kit (scenes/Kit) one of its own; the root's files are "(root)".</summary>
    private static string FolderOf(string path)
    {
        var parts = Path.GetRelativePath(AppRoot, path).Split(Path.DirectorySeparatorChar);
        if (parts.Length == 1)
            return "(root)";
        return parts.Length > 2 && parts[0] == "scenes" && parts[1] == "Kit" ? "scenes/Kit" : parts[0];
    }

    /// <summary>The text without comments and string contents, so a name in a sentence is no import.</summary>
    private static string Code(string text) => Strings().Replace(Comments().Replace(text, ""), "\"\"");

    [GeneratedRegex(@"^namespace ([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceOf();

    [GeneratedRegex(@"(?<![\w.])((?:Wishreel\.App|UIAddons)(?:\.\w+)*)")]
    private static partial Regex Qualified();

    [GeneratedRegex(@"(?<![\w.])([A-Z]\w*)\.[A-Z]\w*")]
    private static partial Regex Partial();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comments();

    [GeneratedRegex(@"""(?:\\.|[^""\\\n])*""")]
    private static partial Regex Strings();
}
