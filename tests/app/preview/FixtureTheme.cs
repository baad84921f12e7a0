/*
 * Builds, on disk, the content that the preview tests load as if it came from the download
 * address. The constructor makes a folder of its own and writes the music bundle into it, then
 * each Add writes one theme bundle around the scene that Template builds and returns the fixture,
 * so calls can be chained. Tests find the template's objects by name, tag and child index, so
 * those values are a contract with them. Dispose deletes the folder, which is why PreviewStage
 * disposes the app first.
 */
using System.Numerics;
using Wishreel.App.Editor;
using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Content.Music;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Content.Scenes;
using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.Preview;

/// <summary>
/// A small template built in code, written as theme bundles into a temporary content folder
/// with the music bundle beside them: one photo slot fitted to its box, two text slots bound to
/// their input rows' fields, a timeline that moves the photo, a render camera tagged as the
/// camera rig and two camera tracks.
/// </summary>
public sealed class FixtureTheme : IDisposable
{
    public FixtureTheme()
    {
        // The Guid gives each fixture its own folder, so tests running side by side cannot
        // overwrite each other's bundles.
        Folder = Path.Combine(Path.GetTempPath(), "wishreel-themes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var music = new BundleWriter("audiobundle");
        // The name's length sets the clip's length in tenths of a second: "love" gives 4, so 3200
        // samples or 0.4 s, and "Birthday" gives 8, so 6400 samples. The four lengths are 8, 9, 6
        // and 4, all different.
        foreach (var name in new[] { "Birthday", "Birthday2", "Letest", "love" })
            music.Add(name, AssetTypes.Audio, Wav(name.Length));
        music.WriteFile(Path.Combine(Folder, "audiobundle"));
    }

    public string Folder { get; }

    /// <summary>
    /// Callers append "/" and a bundle name, so the address itself ends without a slash.
    /// </summary>
    public string Address => "file://" + Folder;

    /// <summary>Writes bundle <paramref name="bundle"/> holding a template named <paramref name="asset"/>.</summary>
    public FixtureTheme Add(string bundle, string? asset = null, bool landscape = false, bool portrait = true, string themeName = "Fixture")
    {
        var writer = new BundleWriter(bundle);
        writer.Add("photo", AssetTypes.Texture, Png());
        // Without an asset name the template is stored under the bundle's own name. Passing
        // another name gives a bundle that loads but holds no template under the expected name,
        // which is how the missing-template test is made.
        writer.Add(asset ?? bundle, AssetTypes.SceneObject, SceneDocument.Write(Template(asset ?? bundle, landscape, portrait, themeName)));
        writer.WriteFile(Path.Combine(Folder, bundle));
        return this;
    }

    /// <summary>
    /// Returns a detached tree; nothing here is added to a game. Child order matters: row, slot and
    /// list index all run photo 0, title 1, age 2.
    /// </summary>
    public static SceneObject Template(string name, bool landscape, bool portrait, string themeName)
    {
        var root = new SceneObject(name);
        var photo = new SceneObject("Photo0") { Tag = Tags.Image }.With(
            new SpriteRenderer { Color = Color.Hex("#FF8A3D"), FitSize = new Vector2(3, 2) }, new EnumForImage { ImageSize = 2 });
        var title = new SceneObject("Text0") { Tag = Tags.Text }.With(new SpriteRenderer(), new TextMesh { Text = "Emma" }, new TextMeshValue1());
        var age = new SceneObject("Text1") { Tag = Tags.Text }.With(new SpriteRenderer(), new TextMesh { Text = "7" }, new TextMeshValue1());
        var slots = Tree(new SceneObject("Slots"), photo, title, age);

        // Each row is its slot's marker; a text row's box holds a real field, as the editor finds it.
        var input = Tree(new SceneObject("InputObj"),
            SlotInputRow.Build(0, null),
            SlotInputRow.Build(1, new SlotField("Name", "Name", ContentType.Standard, 24, "Emma")),
            SlotInputRow.Build(2, new SlotField("Age", "Age", ContentType.Digits, 2, "7")));
        // Row 0 belongs to the photo and is built without a field, so the text slots start at row
        // 1. The link can only be made once the rows exist.
        title.GetComponent<TextMeshValue1>()!.inputValue = Field(input, 1);
        age.GetComponent<TextMeshValue1>()!.inputValue = Field(input, 2);
        // The input rows start hidden, so a test that finds them active knows that input mode
        // switched them on.
        input.SetActive(false);

        var mainCam = new SceneObject("MainCamera").With(new Camera { Depth = -1 });
        // Starts disabled and without a target texture, so a test can tell whether the preview
        // took the camera over.
        var renderCam = new SceneObject("RenderCamera") { Tag = Tags.CameraRig }.With(new Camera { Enabled = false, BackgroundColor = Color.Hex("#FFC24B") });
        var track0 = new SceneObject("CamTrack0");
        var track1 = new SceneObject("CamTrack1");
        var tracks = Tree(new SceneObject("CameraTracks"), track0, track1);
        // The track paths must match the names in the tree returned below. The photo rises one
        // unit over 4 s and the camera track changes at 2 s, within a clip of 15 s, the same
        // figure as SecGap.
        var clip = new AnimationClip("Timeline", [
            new PositionTrack("Slots/Photo0", new(0, Vector3.Zero), new(4, new Vector3(0, 1, 0), Easing.EaseInOut)),
            new CameraSwitchTrack("CameraTracks", new(0, "CamTrack0"), new(2, "CamTrack1")),
        ], 15);
        var timeline = new SceneObject("Timeline") { Tag = Tags.Timeline4Preview }.With(new Timeline { Clip = clip });
        var audio = new SceneObject("Audio").With(new AudioSource());

        var detail = new ContainerDetail
        {
            InputObj = input,
            spriteImageObj = [.. input.Children],
            image = [photo, title, age],
            containerObj = [photo, title, age],
            SecGap = 15,
            TimelineObj = timeline,
            Maincam = mainCam,
            RenderCam = renderCam,
            audioSource = audio.GetComponent<AudioSource>(),
            isLandscape = landscape,
            isPortraits = portrait,
        };
        var description = new SceneObject("ObjInputScript").With(detail);
        var preview = new SceneObject("ObjectScript").With(new Obj4Preview
        {
            camMain = mainCam,
            camRender = renderCam,
            timeline4Preview = timeline,
            inputObj = input,
            containerDetail = description,
            ThemeNm = themeName,
        });
        var editing = new SceneObject("Obj4Input").With(new Obj4Input { inputObj = input, camTracks = [track0, track1], Enabled = false });
        return Tree(root, description, preview, editing, slots, input, mainCam, renderCam, tracks, timeline, audio);
    }

    /// <summary>
    /// Follows the fixed nesting of a text row down to its field. Row 0 was built without one, so
    /// ask only for rows 1 and 2.
    /// </summary>
    private static InputField Field(SceneObject input, int row) => input.GetChild(row).GetChild(0).GetChild(0).GetComponent<InputField>()!;

    /// <summary>
    /// Adds the children in the order given, which fixes the indices that GetChild uses later, and
    /// returns the parent so that trees can be nested in one expression.
    /// </summary>
    private static SceneObject Tree(SceneObject parent, params SceneObject[] children)
    {
        foreach (var c in children)
            parent.Add(c);
        return parent;
    }

    private static byte[] Png()
    {
        // 4 by 4 pixels at 4 bytes each make 64 bytes, all set to 200, alpha included.
        var rgba = new byte[4 * 4 * 4];
        Array.Fill(rgba, (byte)200);
        return Wishreel.Platform.Content.Images.PngEncoder.Encode(rgba, 4, 4);
    }

    /// <summary>A short silent 8 kHz mono WAV; its length tells the clips apart.</summary>
    private static byte[] Wav(int tenths) => WavWriter.Pcm16(AudioClip.FromSamples("clip", 8000, 1, new float[8000 * tenths / 10]));

    /// <summary>
    /// A file still in use or a folder already gone raises an IOException, which is dropped so that
    /// cleanup does not fail a test that passed. Other exceptions still come through.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
