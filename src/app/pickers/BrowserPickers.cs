using Wishreel.Platform.Bridge;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Pickers;

namespace Wishreel.App.Pickers;

/// <summary>
/// Picks through the app's own file browser. A picked photo also raises the native dialogs'
/// "file chosen" event, a typed path that cannot be used their "file choice failed". The song
/// browser lists each song with the detail the host reads (its length).
/// </summary>
public sealed class BrowserPickers(Game game) : IMediaPicker
{
    /// <summary>Where photo picks start.</summary>
    public required Func<string> PicturesFolder { get; init; }

    /// <summary>Where song picks start.</summary>
    public required Func<string> MusicFolder { get; init; }

    /// <summary>A song's line under its name; null shows none.</summary>
    public Func<string, string?>? SongDetail { get; init; }

    public Task<string?> PickPhoto(int imageSize)
    {
        var native = NativeDialogs.For(game);
        var answer = new TaskCompletionSource<string?>();
        game.Post(() => FileBrowserScreen.Open(game, new FileBrowserRequest("Choose a photo", PicturesFolder(), FileKind.Pictures,
            Picked: path =>
            {
                native.RaiseFileChosen(path);
                answer.TrySetResult(path);
            },
            Cancelled: () => answer.TrySetResult(null))
        {
            Failed = native.RaiseFileChoiceFailed,
        }));
        return answer.Task;
    }

    public Task<string?> PickSong()
    {
        var answer = new TaskCompletionSource<string?>();
        game.Post(() => FileBrowserScreen.Open(game, new FileBrowserRequest("Choose a song", MusicFolder(), FileKind.Audio,
            Picked: path => answer.TrySetResult(path), Cancelled: () => answer.TrySetResult(null))
        {
            Detail = SongDetail,
        }));
        return answer.Task;
    }
}
