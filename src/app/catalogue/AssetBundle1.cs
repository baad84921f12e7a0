using Wishreel.App.Shell;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Catalogue;

/// <summary>The loader of the start-up bundles (music and help).</summary>
public partial class AssetBundle1 : Component
{
    /// <summary>The content server's base address; every bundle address is this, "/", and the bundle's name.</summary>
    public static string URLANDROID { get => AppState.Current.URLANDROID; set => AppState.Current.URLANDROID = value; }
}
