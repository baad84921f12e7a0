using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Social;

/// <summary>The social network a game reaches: the same as <c>game.Services.Social</c>.</summary>
public static class SocialServices
{
    public static ISocialSdk For(Game game) => game.Services.Social;
}
