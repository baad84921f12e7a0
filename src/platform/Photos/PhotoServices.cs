using System.Runtime.CompilerServices;
using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Photos;

/// <summary>
/// The photo decoder a game uses. The desktop attaches its native one at start-up; without one
/// a game reads PNG photos only, which is enough for headless runs.
/// </summary>
public static class PhotoServices
{
    private static readonly ConditionalWeakTable<Game, IPhotoDecoder> Attached = new();

    /// <summary>Longer side a photo is reduced to: sharp in an HD frame with room to zoom.</summary>
    public const int MaxSide = 2560;

    public static void Attach(Game game, IPhotoDecoder decoder) => Attached.AddOrUpdate(game, decoder);

    public static IPhotoDecoder For(Game game) => Attached.GetValue(game, _ => new PngPhotoDecoder());
}
