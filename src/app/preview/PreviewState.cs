using Wishreel.App.Shell;

namespace Wishreel.App.Preview;

/// <summary>What the preview keeps across scene loads. One per game.</summary>
public sealed class PreviewState
{
    public static PreviewState Current => AppState.Current.Part<PreviewState>();

    public PreviewScript? PPE_obj;
    public int selectedScene;
    public bool isPlayPreview;
}
