using Wishreel.Content.Themes;
using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;

namespace Wishreel.Tests.Content.Themes;

/// <summary>A theme of content/themes built into its bundle in a folder and its template read back out of it.</summary>
public static class BuiltTheme
{
    public static SceneObject Load(string name, string folder)
    {
        var file = Path.Combine(ThemeFileTests.RepoThemes(), name + ".json");
        var path = Path.Combine(folder, name);
        ThemeBundles.Build(file, ThemeReader.Read(file)).WriteFile(path);
        return AssetBundle.LoadFromFile(path, new Logger(null, toConsole: false)).LoadAsset<SceneObject>(name)!;
    }
}
