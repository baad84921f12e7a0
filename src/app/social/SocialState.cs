using Wishreel.App.Shell;

namespace Wishreel.App.Social;

/// <summary>What the social connection keeps across scenes. One per game.</summary>
public sealed class SocialState
{
    public static SocialState Current => AppState.Current.Part<SocialState>();

    public FacebookManager? _instance;
}
