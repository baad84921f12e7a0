using Wishreel.Platform.Engine;

namespace Wishreel.App.Shell;

/// <summary>
/// A draft on its way to the editor, as the screens below the editor see it: while one waits the
/// preview goes on to the editor by itself, and a theme load that fails takes it with it. The
/// app's root puts the editor's in place once; its state is the current game's.
/// </summary>
public interface IDraftOpening
{
    bool Waiting { get; }

    void LoadFailed(Game game);

    /// <summary>The editor's, once the app has started; none before.</summary>
    static IDraftOpening? Installed { get; set; }
}
