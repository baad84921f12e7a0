using Wishreel.Platform.Engine;
using Wishreel.Platform.Social;
using Wishreel.Platform.UI;

namespace Wishreel.App.Social;

/// <summary>
/// Makes the text label on its object the social manager's status label while it is shown, so
/// the manager, which outlives every screen, always writes to the label in sight. With no social
/// network configured the label stays hidden: there is no status to tell.
/// </summary>
public sealed class SocialStatusLabel : Component
{
    protected override void OnEnabled()
    {
        var label = GetComponent<Text>();
        if (label == null)
            return;
        bool configured = SocialServices.For(Game).IsConfigured;
        label.Enabled = configured;
        if (!configured)
            return;
        var manager = FacebookManager.Instance(Game);
        manager.statusLabel = label;
        label.Value = manager.StatusText;
    }

    protected override void OnDisabled()
    {
        if (FacebookManager._instance is { } manager && manager.statusLabel == GetComponent<Text>())
            manager.statusLabel = null;
    }
}
