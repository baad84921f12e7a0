using System.Numerics;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.App.Catalogue.Creators;

/// <summary>
/// Makes the current theme's template in its category scene, at the creator's own place: only
/// for its own category and only from the held theme bundle; a bundle without the template
/// makes nothing and the preview stays without an entry.
/// </summary>
public abstract class TemplateCreator(int categoryIndex) : Component
{
    /// <summary>The category this creator serves.</summary>
    public CategoryInfo Category => Categories.All[categoryIndex];

    protected override void OnStarted()
    {
        var name = Category.ThemeBundle(AppState.Current.themeNo);
        if (UICategory.selectCatstring != Category.DisplayName || bday0Bundle.testbundleb1 is not { IsLoaded: true } bundle)
            return;
        var template = bundle.LoadAsset<SceneObject>(name);
        if (template == null)
        {
            Game.Log.Error($"The theme bundle {bundle.Name} holds no template \"{name}\".");
            return;
        }
        var made = Game.Instantiate(template, null, Transform.LocalPosition, Quaternion.Identity);
        // Pictures and glyphs are readied now, under the loading screen, not when the timeline first shows them.
        WarmUp.Prepare(Game.Graphics, made);
        // Making the template leaves megabytes of young garbage; collected now, the first collection does not land in the playing preview.
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        bday0Bundle.isLoadingFinish = true;
        bday0Bundle.isProcessComplete = false;
    }
}
