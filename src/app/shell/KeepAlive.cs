using Wishreel.Platform.Engine;

namespace Wishreel.App.Shell;

/// <summary>
/// Keeps one object alive across scene loads, one per class: the copy a later load of the same
/// scene brings is destroyed as it is created.
/// </summary>
public abstract class KeepAlive<TSelf> : Component where TSelf : KeepAlive<TSelf>
{
    /// <summary>The live instance of this class in the current game, or none.</summary>
    public static TSelf? uiInternet
    {
        get => AppState.Current.Part<Instance>().Live;
        set => AppState.Current.Part<Instance>().Live = value;
    }

    private sealed class Instance
    {
        public TSelf? Live;
    }

    protected override void OnCreated()
    {
        if (uiInternet is { IsDestroyed: false })
            Game.Destroy(Owner);
        else
            uiInternet = (TSelf)this;
        Game.KeepAcrossLoads(Owner);
    }
}

public sealed class UIInstance : KeepAlive<UIInstance>;

public sealed class UIInstance1 : KeepAlive<UIInstance1>;

public sealed class UIInstance2 : KeepAlive<UIInstance2>;

public sealed class UIInstance3 : KeepAlive<UIInstance3>;
