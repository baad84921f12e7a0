/*
 * Checks the bundle format from both sides: what BundleWriter and SceneDocument write must load
 * back unchanged, and archives that are damaged or lie about themselves must be refused. Load
 * writes a bundle to a temporary file and opens it as AssetBundle, which covers the good cases.
 * The hostile ones are put together with Zip, which can pair an index with entries that
 * BundleWriter would not produce, and go straight to BundleArchive.Open. Pictures also get a round
 * trip and damage tests of their own.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Content;
using Wishreel.Platform.Content.Images;
using Wishreel.Platform.Content.Scenes;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.Platform.Content;

public sealed class BundleFormatTests
{
    /// <summary>A component with references of every kind a template uses.</summary>
    public sealed class Wiring : Component
    {
        /// <summary>
        /// The fields cover references to objects, components and assets as well as plain values, a
        /// nullable and collections. Defaults such as White and the empty string differ from what
        /// the round-trip test sets, so a field that was skipped shows up.
        /// </summary>
        public SceneObject? target;
        public Text? label;
        public Transform? anchor;
        public AudioClip? music;
        public Sprite? picture;
        public SceneObject[] slots = [];
        public List<int> numbers = [];
        public Vector3 offset;
        public Color tint = Color.White;
        public Color? optional;
        public string note = "";
        public TextAnchor align;
        public Action? callback;
    }

    /// <summary>
    /// The file takes the writer's name inside a fresh folder, so bundles of the same name do not
    /// collide. Pass scenes when the test looks scenes up by name; the other tests leave it null.
    /// </summary>
    private static AssetBundle Load(BundleWriter writer, SceneList? scenes = null)
    {
        var folder = Directory.CreateTempSubdirectory("wishreel-bundle-").FullName;
        var path = Path.Combine(folder, writer.Name);
        writer.WriteFile(path);
        return AssetBundle.LoadFromFile(path, new Wishreel.Platform.Logging.Logger(Path.Combine(folder, "log.txt"), toConsole: false), scenes);
    }

    private static AudioClip DecodeWav(byte[] wav)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("wishreel-wav-").FullName, "tune.wav");
        File.WriteAllBytes(path, wav);
        return new WavDecoder().Decode(path);
    }

    [Fact]
    public void A_panel_round_trips_with_its_references_activity_layout_and_assets()
    {
        var png = ContentFixtures.Png(255, 90, 110);
        var texture = new PngDecoder().Decode(png, "card");
        var clip = DecodeWav(ContentFixtures.Wav());

        var root = new SceneObject("Panel", isRect: true);
        var title = new SceneObject("Title", isRect: true).With(new Text { Value = "Hello", FontSize = 52 });
        title.Rect!.AnchorMin = new Vector2(0, 1);
        title.Rect.AnchoredPosition = new Vector2(12, -40);
        title.Rect.SizeDelta = new Vector2(300, 80);
        var hidden = new SceneObject("Hidden", isRect: true) { Tag = "Image" };
        hidden.SetActive(false);
        // The object references point at children of the object that carries this component, so
        // the loader has to connect them to the new copies. The music and the picture's texture
        // are named "tune" and "card", like the assets added to the bundle below.
        var wiring = new Wiring
        {
            target = hidden,
            label = title.GetComponent<Text>(),
            anchor = title.Transform,
            music = AudioClip.FromSamples("tune", clip.SampleRate, clip.Channels, clip.Samples),
            picture = new Sprite(texture) { Name = "7" },
            slots = [title, hidden],
            numbers = [3, 1, 4],
            offset = new Vector3(1, 2, 3),
            tint = Color.Hex("#7B5CFF"),
            optional = Color.Hex("#FFC24B"),
            note = "ünïcode",
            align = TextAnchor.LowerLeft,
            callback = () => { },
            Enabled = false,
        };
        root.With(wiring).Add(title);
        root.Add(hidden);

        var writer = new BundleWriter("panel")
            .Add("card", AssetTypes.Texture, png)
            .Add("tune", AssetTypes.Audio, ContentFixtures.Wav())
            .Add("Panel", AssetTypes.SceneObject, SceneDocument.Write(root));
        var bundle = Load(writer);

        var copy = bundle.LoadAsset<SceneObject>("Panel")!;
        var w = copy.GetComponent<Wiring>()!;
        Assert.False(w.Enabled);
        Assert.Equal(["Title", "Hidden"], copy.Children.Select(c => c.Name));
        var copyTitle = copy.GetChild(0);
        var copyHidden = copy.GetChild(1);
        Assert.False(copyHidden.ActiveSelf);
        Assert.Equal("Image", copyHidden.Tag);
        // Same, not Equal: a reference must lead to the very child in the loaded tree, not to a
        // second copy of it.
        Assert.Same(copyHidden, w.target);
        Assert.Same(copyTitle.GetComponent<Text>(), w.label);
        Assert.Same(copyTitle.Transform, w.anchor);
        Assert.Equal([copyTitle, copyHidden], w.slots);
        Assert.Equal([3, 1, 4], w.numbers);
        Assert.Equal(new Vector3(1, 2, 3), w.offset);
        Assert.Equal(Color.Hex("#7B5CFF"), w.tint);
        Assert.Equal(Color.Hex("#FFC24B"), w.optional);
        Assert.Equal("ünïcode", w.note);
        Assert.Equal(TextAnchor.LowerLeft, w.align);
        // A delegate cannot be stored, so it comes back null and the load still succeeds.
        Assert.Null(w.callback);
        Assert.Equal("Hello", copyTitle.GetComponent<Text>()!.Value);
        Assert.Equal(52, copyTitle.GetComponent<Text>()!.FontSize);
        Assert.Equal(new Vector2(12, -40), copyTitle.Rect!.AnchoredPosition);
        Assert.Equal(new Vector2(0, 1), copyTitle.Rect.AnchorMin);
        Assert.Equal(new Vector2(300, 80), copyTitle.Rect.SizeDelta);
        Assert.Equal("7", w.picture!.Name);
        Assert.Equal(texture.Pixels, ((Texture2D)w.picture.Texture).Pixels);
        Assert.Equal(clip.Samples, w.music!.Samples);
        // The clip inside the panel and the one loaded by name are a single object, so the panel
        // refers to the bundle's asset instead of carrying its own audio.
        Assert.Same(w.music, bundle.LoadAsset<AudioClip>("tune"));
    }

    [Fact]
    public void A_scene_inside_a_bundle_is_loadable_by_name_until_the_bundle_is_unloaded()
    {
        var scene = new SceneObject("Template").With(new Wiring { note = "from the bundle" });
        var writer = new BundleWriter("bday0", BundleKinds.Scenes).Add("Birthday", AssetTypes.Scene, SceneDocument.Write(scene), "Scenes/Birthday.scene");
        var scenes = new SceneList();
        var bundle = Load(writer, scenes);

        Assert.Equal(["Scenes/Birthday.scene"], bundle.GetAllScenePaths());
        // The scene is found by its asset name "Birthday", not by its path or by "Template", the
        // name of its root object. Build gets null because nothing in this scene needs the
        // argument.
        var built = scenes.Get("Birthday")!.Build(null!).Single();
        Assert.Equal("from the bundle", built.GetComponent<Wiring>()!.note);

        // Unloading must also take the scene out of the shared list, or a later lookup would find
        // a scene whose bundle is gone.
        bundle.Unload(false);
        Assert.Null(scenes.Get("Birthday"));
        Assert.Null(bundle.LoadAsset<SceneObject>("Template"));
    }

    [Fact]
    public void Pictures_decode_the_way_they_were_encoded()
    {
        // Width and height differ so that swapping them is noticed. The bytes i * 37 % 256 repeat
        // only after 256 steps, so shifted or reordered pixels do not match by chance.
        var t = new Texture2D(5, 3);
        for (int i = 0; i < t.Pixels.Length; i++)
            t.Pixels[i] = (byte)(i * 37 % 256);
        var back = new PngDecoder().Decode(PngEncoder.Encode(t), "p");
        Assert.Equal((5, 3), (back.Width, back.Height));
        Assert.Equal(t.Pixels, back.Pixels);
    }

    [Fact]
    public void A_damaged_picture_is_refused_not_shown()
    {
        var png = ContentFixtures.Png(10, 20, 30);
        // A PNG ends with a 12-byte IEND chunk, preceded by the 4-byte checksum of the chunk
        // before it. The twentieth byte from the end lies in front of that checksum, so the flip
        // leaves a chunk that no longer matches.
        png[^20] ^= 0xFF;
        Assert.Throws<BundleException>(() => new PngDecoder().Decode(png, "bad"));
        Assert.Throws<BundleException>(() => new PngDecoder().Decode(png.AsSpan(0, png.Length / 2), "short"));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("texture/../../escape.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/evil.dll")]
    [InlineData("texture\\..\\evil")]
    [InlineData("./index.json")]
    public void An_entry_that_leaves_the_bundle_is_rejected(string path)
    {
        // The index and the archive agree on path and size, which leaves the path as the only
        // reason to refuse. Serializing the path escapes its backslashes; pasted in raw they would
        // make the JSON invalid and the test would fail for another cause.
        var bytes = Zip(("index.json", Encoding.UTF8.GetBytes($$"""{"format":1,"name":"x","assets":[{"name":"e","type":"text","path":{{System.Text.Json.JsonSerializer.Serialize(path)}},"size":1}]}""")), (path, [1]));
        var e = Assert.Throws<BundleException>(() => BundleArchive.Open(new MemoryStream(bytes), verifyContent: false));
        Assert.Contains("leave the bundle", e.Message);
    }

    [Fact]
    public void A_bundle_larger_than_its_index_says_is_rejected()
    {
        // This index admits 5 bytes for the entry, the length of "small", while the entry below
        // unpacks to 5,000,000. The zeros compress so well that the size of the archive alone does
        // not give it away.
        var good = new BundleWriter("b").Add("t", AssetTypes.Text, "small"u8.ToArray()).BuildIndex();
        var indexJson = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(good);
        // The entry unpacks to far more than the index admits (a zip bomb's shape).
        var bomb = Zip(("index.json", indexJson), ("text/t.txt", new byte[5_000_000]));
        Assert.Contains("the index says", Assert.Throws<BundleException>(() => BundleArchive.Open(new MemoryStream(bomb), verifyContent: false)).Message);

        // Honest entries, but the file is padded far past its content.
        var padded = new BundleWriter("b").Add("t", AssetTypes.Text, "small"u8.ToArray()).ToBytes().Concat(new byte[8_000_000]).ToArray();
        // Content verification is off, so the padding has to be caught by size and not by a hash.
        Assert.Throws<BundleException>(() => BundleArchive.Open(new MemoryStream(padded), verifyContent: false));
    }

    [Fact]
    public void Content_that_does_not_match_the_index_hash_is_rejected()
    {
        var writer = new BundleWriter("b").Add("t", AssetTypes.Text, "hello"u8.ToArray());
        // Everything but the hash stays as the writer built it, and verifyContent must be true for
        // the hash to be compared at all.
        var index = writer.BuildIndex() with { ContentHash = new string('0', 64) };
        var bytes = Zip(("index.json", System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(index)), ("text/t.txt", "hello"u8.ToArray()));
        Assert.Throws<BundleException>(() => BundleArchive.Open(new MemoryStream(bytes), verifyContent: true));
    }

    private static byte[] Zip(params (string Path, byte[] Bytes)[] entries)
    {
        using var ms = new MemoryStream();
        // The archive has to be disposed before the bytes are taken, because the zip directory is
        // written only then; leaveOpen keeps the memory stream usable afterwards.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, bytes) in entries)
            {
                // Disposed at the end of each round, since an archive in Create mode allows only
                // one open entry at a time.
                using var s = zip.CreateEntry(path).Open();
                s.Write(bytes);
            }
        }
        return ms.ToArray();
    }
}
