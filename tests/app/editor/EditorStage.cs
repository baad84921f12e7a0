/*
 * Builds a template scene in code and loads the editor next to it, so editor tests need no
 * downloaded bundle. The constructor starts the app, builds and adjusts the template, adds it as a
 * root and only then loads the editor scene, which works on the template it finds. Tests reach the
 * result through Editor and Detail, which search the scene on each use. Disposing closes the app
 * and removes its data folder.
 */
using Wishreel.App.Editor;
using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.Editor;

/// <summary>
/// The editor scene beside a small template made in code, on the headless host: one slot per
/// letter of <c>slots</c> ('I' a photo slot, 'T' a text slot, anything else untagged).
/// </summary>
public sealed class EditorStage : IDisposable
{
    /// <summary>
    /// The random part gives every stage its own folder, so saved prefs do not leak between tests.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "wishreel-editor-" + Guid.NewGuid().ToString("N"));

    /// <param name="dress">Changes the template before the editor starts on it (its music, its length).</param>
    public EditorStage(string slots, Action<Game>? configure = null, Func<GameServices, GameServices>? services = null, Action<SceneObject>? dress = null)
    {
        App = new AppHost(_data, configure: configure, services: services).Accepted();
        Template = BuildTemplate(slots);
        // Runs while the template is still outside the scene, so its changes are in place before
        // any editor code sees it.
        dress?.Invoke(Template);
        Game.AddRoot(Template);
        // Additive loading keeps the template root that was just added; two frames then let the
        // editor's components start before a test uses them.
        Game.LoadScene(SceneNames.Editor, LoadMode.Additive);
        App.Host.Step(2);
    }

    public AppHost App { get; }
    public Game Game => App.Game;
    public SceneObject Template { get; }
    public SelectImageFromGellary Editor => Game.Find(CanvasNames.Input)!.GetComponent<SelectImageFromGellary>()!;
    public ContainerDetail Detail => Game.Find("ObjInputScript")!.GetComponent<ContainerDetail>()!;

    /// <summary>
    /// For "IT" this makes Slot0 tagged as image and Slot1 as text, each with a picture, a marker
    /// and an input row. An empty string gives a template without slots.
    /// </summary>
    public static SceneObject BuildTemplate(string slots)
    {
        var root = new SceneObject("Template");
        var camera = new SceneObject("MainCamera").With(new Camera { OrthographicSize = 9.6f });
        root.Add(camera);
        var input = new SceneObject("InputObj", isRect: true);
        // These three arrays run in parallel: index k in each belongs to Slot k, and Row k follows
        // the same order under the input object.
        var holders = new SceneObject?[slots.Length];
        var markers = new SceneObject?[slots.Length];
        var pictures = new SceneObject?[slots.Length];
        for (int k = 0; k < slots.Length; k++)
        {
            var slot = new SceneObject($"Slot{k}") { Tag = slots[k] switch { 'I' => Tags.Image, 'T' => Tags.Text, _ => SceneObject.Untagged } };
            slot.With(new SpriteRenderer());
            // The size differs per slot, 10 for the first and 11 for the second, so a test can
            // tell which slot a value came from.
            var picture = new SceneObject("Photo").With(new SpriteRenderer { FitSize = new(4, 3) }, new EnumForImage { ImageSize = 10 + k });
            slot.Add(picture);
            var marker = new SceneObject("Marker");
            slot.Add(marker);
            root.Add(slot);
            holders[k] = slot;
            markers[k] = marker;
            pictures[k] = picture;
            var row = new SceneObject($"Row{k}", isRect: true);
            var box = new SceneObject("Box", isRect: true);
            box.Add(new SceneObject("Field", isRect: true).With(new InputField()));
            row.Add(box);
            input.Add(row);
        }
        root.Add(input);
        root.Add(new SceneObject("ObjInputScript").With(new ContainerDetail
        {
            InputObj = input,
            containerObj = holders,
            spriteImageObj = markers,
            image = pictures,
            SecGap = 12,
            Maincam = camera,
        }));
        return root;
    }

    public void Dispose()
    {
        // The app is closed first so that it no longer uses the folder. An IOException during
        // deletion is ignored and leaves the folder behind.
        App.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
