using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Photos;

/// <summary>
/// The photo decoder a game uses: the same as <c>game.Services.Photos</c>. The desktop gives its
/// native one; the headless form reads PNG photos only.
/// </summary>
public static class PhotoServices
{
    /// <summary>Longer side a photo is reduced to: sharp in an HD frame with room to zoom.</summary>
    public const int MaxSide = 2560;

    public static IPhotoDecoder For(Game game) => game.Services.Photos;
}
