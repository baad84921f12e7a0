/*
 * Builds bundles from a trimmed copy of the repository's content in a temporary folder, reads them
 * back through the platform's loaders and a running content server, and also tests tune parsing
 * and mastering on small inputs. Both build tests start from Sources, then edit a source and build
 * again; the result of Build tells whether anything was made, and LastBuild tells which bundles
 * were made or reused. xUnit creates a new instance for each test case, so each has its own folder
 * and log, which Dispose removes.
 */
using Wishreel.Content.Build;
using Wishreel.Desktop.Audio;
using Wishreel.Content.Music;
using Wishreel.Content.Server;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Remote;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.Content;

/// <summary>The content build from a small copy of content/: what it makes, that it checks it, and that it skips unchanged sources.</summary>
public sealed class ContentBuildTests : IDisposable
{
    private static readonly string RepoContent = RepoFolders.Content;

    /// <summary>
    /// Field initialisers run before the constructor body, so this folder exists by the time the
    /// log is opened inside it.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("wishreel-build-").FullName;
    private readonly Logger _log;

    public ContentBuildTests() => _log = new Logger(Path.Combine(_root, "log.txt"), toConsole: false);

    /// <summary>The real tutorial and thumbnail sources, and one real tune, so the build runs in seconds.</summary>
    private string Sources()
    {
        // The copied sources, the build outputs and the log are siblings under _root, so nothing a
        // build writes lands among its own inputs.
        var sources = Path.Combine(_root, "content");
        foreach (var dir in new[] { "tutorial", "thumbnails" })
        {
            Directory.CreateDirectory(Path.Combine(sources, dir));
            foreach (var f in Directory.GetFiles(Path.Combine(RepoContent, dir)))
                File.Copy(f, Path.Combine(sources, dir, Path.GetFileName(f)));
        }
        Directory.CreateDirectory(Path.Combine(sources, "music"));
        File.Copy(Path.Combine(RepoContent, "music", "emotional.tune"), Path.Combine(sources, "music", "emotional.tune"));
        return sources;
    }

    [Fact]
    public async Task The_build_makes_checked_bundles_a_manifest_over_them_and_skips_unchanged_sources()
    {
        var sources = Sources();
        var output = Path.Combine(_root, "out");
        Assert.True(new ContentBuilder(sources, output, _log).Build());
        var bundles = Path.Combine(output, ContentServer.BundlesPath);

        var manifest = AssetBundle.LoadFromFile(Path.Combine(bundles, ContentBuilder.ManifestBundle), _log).LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        // The comparison is ordered: music, guide, then the card bundles of the categories. No
        // theme bundle appears because Sources copies no themes folder.
        Assert.Equal(["audiobundle", "canvhowtouse", "_invitation", "_love", "_profs", "_bday", "_kids", "_emotional", "_festival"], manifest.GetAllAssetBundles());
        foreach (var entry in manifest.Bundles)
            Assert.Equal(entry.Hash, ContentHash.OfFile(Path.Combine(bundles, entry.Name)));

        // The music travels compressed and is read back at the mixer's rate by the app's decoder.
        var musicFile = Path.Combine(bundles, "audiobundle");
        var music = AssetBundle.LoadFromFile(musicFile, _log, audio: new FfmpegAudioDecoder("ffmpeg", 44100, 2)).LoadAsset<AudioClip>("emotional")!;
        Assert.Equal((44100, 2), (music.SampleRate, music.Channels));
        Assert.InRange(music.Length, MusicBuilder.MinimumSeconds, 120);
        // Each tune is levelled to one loudness, so its peak may sit well under the common ceiling, never over it.
        Assert.InRange(music.Samples.Max(MathF.Abs), 0.35f, 0.95f);
        // Bytes per second of music: 8,000 to 20,000 is 64 to 160 kbit/s. Plain 16-bit stereo at
        // 44,100 Hz would take 176,400 bytes a second, so an uncompressed clip fails here.
        Assert.InRange(new FileInfo(musicFile).Length / music.Length, 8_000, 20_000);

        var help = AssetBundle.LoadFromFile(Path.Combine(bundles, "canvhowtouse"), _log);
        var panel = help.LoadAsset<SceneObject>("PanelHowtouse")!;
        Assert.Equal(["Page1", "Page2", "Page3", "Page4", "Page5", "Page6", "Page7"], panel.Children.Select(c => c.Name));
        // Just the first page starts active; a second active page would show on top of or behind
        // it when the guide opens.
        Assert.Equal([true, false, false, false, false, false, false], panel.Children.Select(c => c.ActiveSelf));
        Assert.Equal(900, panel.GetChild(3).FindChild("Picture")!.GetComponent<Image>()!.Sprite!.Texture.Width);

        var thumbs = AssetBundle.LoadFromFile(Path.Combine(bundles, "_festival"), _log);
        var card = thumbs.LoadAsset<SceneObject>("2")!.GetComponent<Image>()!.Sprite!;
        Assert.Equal("2", card.Name);
        Assert.Equal((540, 960), (card.Texture.Width, card.Texture.Height));

        // The served configuration points at the server's own bundles through the shared scramble.
        await using var server = await ContentServer.StartAsync(output);
        using var http = new HttpClient();
        var config = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(await http.GetStringAsync(server.ConfigAddress))!;
        Assert.Equal(server.BundleBase, ContentAddressScramble.Unscramble(config["PhotoOfRoad2"]));
        // The encoded slash keeps "..%2F" from being folded away as a parent step on the client,
        // so the request reaches the server as written and must be answered with 404.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(server.BundleBase + "/..%2Fremote-config.json")).StatusCode);

        // Nothing changed since the first build, so this one returns false. The newline added next
        // leaves the JSON's meaning alone, yet the changed file is enough to make Build return
        // true.
        Assert.False(new ContentBuilder(sources, output, _log).Build());
        File.AppendAllText(Path.Combine(sources, "tutorial", "pages.json"), "\n");
        Assert.True(new ContentBuilder(sources, output, _log).Build());
    }

    [Fact]
    public void Only_bundles_whose_own_sources_changed_are_made_again_whether_in_place_or_from_an_earlier_build()
    {
        var sources = Sources();
        Directory.CreateDirectory(Path.Combine(sources, "themes"));
        foreach (var theme in new[] { "bday0", "love0" })
            File.Copy(Path.Combine(RepoContent, "themes", theme + ".json"), Path.Combine(sources, "themes", theme + ".json"));
        var first = Path.Combine(_root, "first");
        var builder = new ContentBuilder(sources, first, _log);
        Assert.True(builder.Build());
        Assert.DoesNotContain(builder.LastBuild, b => b.Reused);

        File.AppendAllText(Path.Combine(sources, "themes", "bday0.json"), "\n");
        string Bundle(string folder, string name) => Path.Combine(folder, ContentServer.BundlesPath, name);
        var second = Path.Combine(_root, "second");
        // The second folder starts empty, so whatever this build reports as reused can only have
        // come from the first.
        var fromEarlier = new ContentBuilder(sources, second, _log) { ReuseFrom = [first] };
        Assert.True(fromEarlier.Build());
        // The theme and its category's cards are made again; the music, the guide, the other theme and the other cards are taken.
        Assert.Equal(["_bday", "bday0"], fromEarlier.LastBuild.Where(b => !b.Reused).Select(b => b.Name).Order(StringComparer.Ordinal));
        foreach (var name in new[] { "audiobundle", "canvhowtouse", "love0", "_love" })
            Assert.Equal(File.ReadAllBytes(Bundle(first, name)), File.ReadAllBytes(Bundle(second, name)));
        // The manifest in the new folder has to cover reused and remade bundles alike, each with
        // the hash of the file now lying beside it.
        var manifest = AssetBundle.LoadFromFile(Bundle(second, ContentBuilder.ManifestBundle), _log).LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        foreach (var entry in manifest.Bundles)
            Assert.Equal(entry.Hash, ContentHash.OfFile(Bundle(second, entry.Name)));

        File.AppendAllText(Path.Combine(sources, "music", "emotional.tune"), "\n");
        // The first folder still holds bundles from before the bday0 edit, because that change was
        // built into the second. Building here must therefore redo bday0 and its cards as well as
        // the music.
        var inPlace = new ContentBuilder(sources, first, _log);
        Assert.True(inPlace.Build());
        Assert.Equal(["audiobundle", "bday0", "_bday"], inPlace.LastBuild.Where(b => !b.Reused).Select(b => b.Name));
    }

    /// <summary>
    /// Each text breaks one rule. C5:1 D5:1 E5:1 fills 3 of a bar's 4 beats; Hm has no note letter
    /// H, while its two bars of melody are in order; the form "A B" names a section B that has no
    /// lines. A missing tempo is not the mistake in the later cases, since a tune without one
    /// parses.
    /// </summary>
    [Theory]
    [InlineData("clip x\ntempo 120\nsection A\nchords C\nmelody C5:1 D5:1 E5:1\nform A", "has 3 beats, not 4")]
    [InlineData("clip x\nsection A\nchords C | Hm\nmelody C5:4 | C5:4\nform A", "is not a note")]
    [InlineData("clip x\nsection A\nchords C\nmelody C5:4\nform A B", "section B, which is not written")]
    [InlineData("clip x\nwobble 3", "unknown line")]
    [InlineData("clip x\nlevel 2\nsection A\nchords C\nmelody C5:4\nform A", "level 2 dB is outside -12 to 0")]
    public void A_tune_with_a_mistake_is_refused_with_its_place(string text, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => TuneParser.Parse(text, "bad.tune"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("bad.tune", e.Message);
    }

    [Fact]
    public void A_piece_set_under_the_common_peak_is_mastered_that_many_decibels_lower()
    {
        // Interleaved stereo: 44100 * 2 * 6 values make 6 seconds, with a peak of 0.5. Peak looks
        // at the first 3 seconds, clear of the fade that starts at 4.
        var samples = Enumerable.Range(0, 44100 * 2 * 6).Select(i => 0.5f * MathF.Sin(i * 0.05f)).ToArray();
        var clip = Wishreel.Platform.Audio.AudioClip.FromSamples("x", 44100, 2, samples);
        // Before the closing fade of the last two seconds.
        static float Peak(Wishreel.Platform.Audio.AudioClip c) => c.Samples.Take(44100 * 2 * 3).Max(MathF.Abs);
        Assert.Equal(Mastering.TargetPeak, Peak(Mastering.Master(clip)), 2);
        // A change of -6.0206 dB is a factor of 10^(-6.0206 / 20), or 0.5, hence half the target
        // peak.
        Assert.Equal(Mastering.TargetPeak / 2, Peak(Mastering.Master(clip, -6.0206)), 3);
    }

    [Fact]
    public void Sharps_in_notes_are_not_comments_and_pitches_follow_their_spelling()
    {
        var tune = TuneParser.Parse("clip x # the name\nsection A\nchords F#m | Bb7 # two bars\nmelody F#4:2 C#5:2 | B#4:2 Cb5:2\nform A", "t");
        // Accidentals move the pitch without changing the written octave: B#4 is 71 + 1 = 72 and
        // Cb5 is 72 - 1 = 71, so the B# sounds above the Cb.
        Assert.Equal([66, 73, 72, 71], tune.Sections["A"].Melody.Select(m => m.Pitch!.Value));
        // Roots count semitones up from C, so F# is 6 and Bb is 10.
        Assert.Equal((6, 10), (tune.Sections["A"].Chords[0].Root, tune.Sections["A"].Chords[1].Root));
    }

    public void Dispose()
    {
        // The log file lies inside _root, and on Windows a file still held open can make the
        // recursive delete fail.
        _log.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
