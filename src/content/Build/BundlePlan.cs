using System.Security.Cryptography;
using System.Text;
using Wishreel.Content.Music;
using Wishreel.Content.Pictures;
using Wishreel.Content.Themes;
using Wishreel.Platform.Content;
using Wishreel.Platform.Logging;

namespace Wishreel.Content.Build;

/// <summary>
/// One bundle of a build: its name, the source files it is made from (relative to content/),
/// what it costs compared with the others (for the progress bar), and how it is made.
/// </summary>
public sealed record BundleJob(string Name, IReadOnlyList<string> Inputs, string Stage, double Weight, Func<Action<double>, BundleWriter> Make)
{
    /// <summary>
    /// The bundle's key: the tool's version, the build's settings, the name, and every input's
    /// path and bytes. A bundle whose key is unchanged is the same bundle and is not made again.
    /// </summary>
    public string Key(string sources, string settings)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes($"{ToolVersion.Current}\n{settings}\n{Name}\n"));
        foreach (var input in Inputs.Order(StringComparer.Ordinal))
        {
            hash.AppendData(Encoding.UTF8.GetBytes(input));
            hash.AppendData([0]);
            hash.AppendData(File.ReadAllBytes(Path.Combine(sources, input)));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}

/// <summary>The bundles content/ is built into, in the manifest's order: music, guide, themes, category pictures.</summary>
public static class BundlePlan
{
    public const string MusicBundle = "audiobundle";
    public const string GuideBundle = "canvhowtouse";

    public const string MusicStage = "Composing the music";
    public const string ThemesStage = "Drawing the themes";
    public const string PicturesStage = "Drawing the category pictures";
    public const string GuideStage = "Making the guide";

    // Rough seconds of work each, so the bar moves with the time the build takes.
    private const double TuneWeight = 4;
    private const double ThemeWeight = 0.4;
    private const double CategoryWeight = 0.6;
    private const double GuideWeight = 1.5;

    public static List<BundleJob> For(string sources, ILog log)
    {
        var jobs = new List<BundleJob>();
        string Relative(string path) => Path.GetRelativePath(sources, path).Replace('\\', '/');
        IEnumerable<string> All(string folder) =>
            Directory.Exists(folder) ? Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(Relative) : [];

        var music = Path.Combine(sources, "music");
        var tunes = Directory.Exists(music) ? Directory.GetFiles(music, "*.tune").Length : 0;
        jobs.Add(new BundleJob(MusicBundle, All(music).ToList(), MusicStage, Math.Max(1, tunes) * TuneWeight,
            progress => new MusicBuilder(music, log) { Progress = progress }.Build(MusicBundle)));

        var tutorial = Path.Combine(sources, "tutorial");
        jobs.Add(new BundleJob(GuideBundle, All(tutorial).ToList(), GuideStage, GuideWeight,
            _ => TutorialBuilder.Build(tutorial, GuideBundle)));

        var themes = Path.Combine(sources, "themes");
        foreach (var file in ThemeBundles.Files(themes))
        {
            var theme = file;
            jobs.Add(new BundleJob(Path.GetFileNameWithoutExtension(file), [Relative(file), .. ThemeIllustrations.Used(file)], ThemesStage, ThemeWeight,
                _ => ThemeBundles.Build(theme, ThemeReader.Read(theme))));
        }

        var thumbnails = Path.Combine(sources, "thumbnails");
        if (File.Exists(Path.Combine(thumbnails, ThumbnailBuilder.SourceFile)))
        {
            foreach (var category in ThumbnailBuilder.Categories(thumbnails))
            {
                var c = category;
                var inputs = ThumbnailBuilder.ThemeFiles(c, themes).SelectMany(f => ThemeIllustrations.Used(f).Prepend(Relative(f))).Distinct().Append(Relative(Path.Combine(thumbnails, ThumbnailBuilder.SourceFile))).ToList();
                jobs.Add(new BundleJob(ThumbnailBuilder.BundleName(c), inputs, PicturesStage, CategoryWeight,
                    _ => ThumbnailBuilder.Build(c, themes)));
            }
        }
        return jobs;
    }
}
