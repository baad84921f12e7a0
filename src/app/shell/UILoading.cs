using Wishreel.Platform.Engine;

namespace Wishreel.App.Shell;

/// <summary>The theme loading screen's controller.</summary>
public partial class UILoading : Component
{
    /// <summary>Set when the user aborts a theme load with the back key.</summary>
    public static bool isLoadingExit;
}
