using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Social;

/// <summary>
/// Makes the text label on its object the social manager's status label while it is shown, so
/// the manager, which outlives every screen, always writes to the label in sight.
/// </summary>
public sealed class SocialStatusLabel : Component
{
    protected override void OnEnabled() => FacebookManager.Instance(Game).statusLabel = GetComponent<Text>();

    protected override void OnDisabled()
    {
        if (FacebookManager._instance is { } manager && manager.statusLabel == GetComponent<Text>())
            manager.statusLabel = null;
    }
}
