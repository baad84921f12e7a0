using Wishreel.App.Catalogue.Creators;
using Wishreel.App.Scenes.Kit;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.App.Scenes;

/// <summary>
/// The seven category scenes, named after the categories' display names: a camera and the
/// category's template creator at the place where the template stands.
/// </summary>
public static class CategoryScenes
{
    private static readonly Func<TemplateCreator>[] Creators =
    [
        () => new InvitBundleCreate(),
        () => new LoveBundleCreate(),
        () => new ProfsBundleCreate(),
        () => new BdayBundleCreate(),
        () => new KidsBundleCreate(),
        () => new EmotBundleCreate(),
        () => new FestBundleCreate(),
    ];

    public static IEnumerable<SceneDefinition> Definitions =>
        SceneNames.Categories.Select((name, index) => new SceneDefinition(name, game => Build(index)));

    private static IEnumerable<SceneObject> Build(int index)
    {
        yield return new SceneObject("Main Camera").With(new Camera { Depth = 0, BackgroundColor = Palette.SurfaceTinted, DrawsWorld = false });
        yield return new SceneObject("TemplateCreator").With(Creators[index]());
    }
}
