using Wishreel.Platform.Engine;

namespace Wishreel.App.Catalogue;

/// <summary>The theme bundle loader on the preview's panel.</summary>
public partial class bday0Bundle : Component
{
    /// <summary>The template has been created from its bundle; the preview consumes it.</summary>
    public static bool isLoadingFinish;

    /// <summary>A theme bundle fetch is in progress.</summary>
    public static bool isProcessComplete;
}
