using System.Runtime.CompilerServices;
using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Social;

/// <summary>
/// The social network a game reaches. A host attaches the SDK it built at start-up; a game
/// without one gets the form that says sharing is not set up.
/// </summary>
public static class SocialServices
{
    private static readonly ConditionalWeakTable<Game, ISocialSdk> Attached = new();

    public static ISocialSdk Attach(Game game, ISocialSdk sdk)
    {
        Attached.AddOrUpdate(game, sdk);
        return sdk;
    }

    public static ISocialSdk For(Game game) => Attached.GetValue(game, g => new UnconfiguredSocialSdk(g.Post));
}
