using Wishreel.Platform.Rendering;

namespace Wishreel.App.Shell;

/// <summary>What the shell's screens keep across scene loads. One per game.</summary>
public sealed class ShellState
{
    public static ShellState Current => AppState.Current.Part<ShellState>();

    public bool issplashScreen;
    public bool isLoadComp;
    public bool isLoadingExit;
    public float memorysize;
    public RenderTexture? Lrt;
    public RenderTexture? Prt;
}
