using Wishreel.Platform.Content;
using Wishreel.Platform.Content.Scenes;

namespace Wishreel.Content.Themes;

/// <summary>
/// The theme bundles: for each content/themes/&lt;code&gt;&lt;n&gt;.json a bundle of that name holding the
/// template of that name and the pictures it shows.
/// </summary>
public static class ThemeBundles
{
    public static IEnumerable<string> Files(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal) : [];

    public static IEnumerable<BundleWriter> Build(string folder)
    {
        foreach (var file in Files(folder))
            yield return Build(file, ThemeReader.Read(file));
    }

    public static BundleWriter Build(string file, ThemeSource theme)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        var pictures = new ThemePictures();
        var template = ShapeVariants.Build(name, theme, pictures);
        var bundle = new BundleWriter(name);
        pictures.AddTo(bundle);
        bundle.Add(name, AssetTypes.SceneObject, SceneDocument.Write(template));
        return bundle;
    }
}
