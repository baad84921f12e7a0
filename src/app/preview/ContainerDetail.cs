using Wishreel.App.Catalogue;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Preview;

/// <summary>
/// The template's description, on its object "ObjInputScript": where its slots, cameras,
/// timeline and music are. The preview, the editor and the recorder read it by that name.
/// </summary>
public sealed class ContainerDetail : Component
{
    /// <summary>The text-input panel: child i, then its child 0, then that one's child 0, is slot i's text field.</summary>
    public SceneObject? InputObj;

    /// <summary>One object per slot; the editor shows only the current slot's.</summary>
    public SceneObject?[] spriteImageObj = [];

    /// <summary>One photo target per slot, each with a picture and an <see cref="EnumForImage"/>.</summary>
    public SceneObject?[] image = [];

    /// <summary>The slots in editing order, tagged "Image" or "Text".</summary>
    public SceneObject?[] containerObj = [];

    /// <summary>The template's length in seconds: the music window, and the recording less 2.3 s.</summary>
    public float SecGap;

    public SceneObject? TimelineObj;

    /// <summary>The editor's camera.</summary>
    public SceneObject? Maincam;

    /// <summary>The camera the preview shows and the recorder records.</summary>
    public SceneObject? RenderCam;

    /// <summary>The theme's own song in the music bundle; empty for its category's first.</summary>
    public string musicAsset = "";

    public AudioClip? DefaultaudioClip;
    public AudioSource? audioSource;
    public bool isLandscape;
    public bool isPortraits;

    protected override void OnCreated()
    {
        if (Categories.ByDisplayName(UICategory.selectCatstring) is not { } category)
            return;
        if (AssetBundle1.audiobundle is not { IsLoaded: true } music)
        {
            Game.Log.Error("Asset Bundle is NULL");
            return;
        }
        // A theme whose own song the music bundle lacks (an older bundle) keeps its category's first.
        DefaultaudioClip = (category.MusicAssets.Contains(musicAsset) ? music.LoadAsset<AudioClip>(musicAsset) : null) ?? music.LoadAsset<AudioClip>(category.MusicAsset);
    }
}
