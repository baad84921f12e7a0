using Wishreel.App.Shell;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Editor.Drafts;

/// <summary>The draft opening as the preview and the theme loader reach it.</summary>
public sealed class DraftWaiting : IDraftOpening
{
    public bool Waiting => DraftOpening.Pending != null;

    public void LoadFailed(Game game) => DraftOpening.Failed(game);
}
