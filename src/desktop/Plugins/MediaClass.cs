using Wishreel.App.Editor;
using Wishreel.App.Pickers;
using Wishreel.App.Scenes;
using Wishreel.Desktop.Recording;
using Wishreel.Platform.Bridge;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Recording;

namespace Wishreel.Desktop.Plugins;

/// <summary>
/// The desktop form of the media plugin: its pickers are the in-app file browser, and each
/// answers as the phone's does, with a message to the named object that waits for it. A
/// picked photo also raises the native plugin's "file chosen" event, a typed path that cannot
/// be used its "file choice failed"; a cancelled photo pick answers nothing. The song picker
/// lists each song with its length and answers "nullvalue" when it is closed without a pick.
/// </summary>
public sealed class MediaClass(Game game) : IHostClass
{
    /// <summary>Where photo pickers start; the user's pictures folder unless a test says otherwise.</summary>
    public Func<string> PicturesFolder { get; init; } = UserFolders.PicturesFolder;

    /// <summary>Where the song picker starts; the user's music folder unless a test says otherwise.</summary>
    public Func<string> MusicFolder { get; init; } = UserFolders.MusicFolder;

    /// <summary>Reads a song's length for its line in the list.</summary>
    public FfmpegTools Tools { get; init; } = new();

    public object? CallStatic(string method, object?[] args)
    {
        switch (method)
        {
            case "launchImageDirectoryList":
                game.Post(OpenPhotoPicker);
                return null;
            case "launchMusicList":
                game.Post(OpenMusicPicker);
                return null;
            case "launchShareActivity":
                // The desktop's share sheet is the app's own panel, opened with the video's path.
                if (args is not [_, string video])
                    throw new HostBridgeException("launchShareActivity takes the activity and a video's path");
                game.SendMessage(Wishreel.App.Recording.UIShare.CanvasName, nameof(Wishreel.App.Recording.UIShare.OpenShare), video);
                return null;
            default:
                throw new HostBridgeException($"{HostClassNames.Media} has no static method \"{method}\"");
        }
    }

    public IHostObject NewInstance(object?[] args) => throw new HostBridgeException($"{HostClassNames.Media} has only static methods");

    private void OpenPhotoPicker()
    {
        var native = NativeDialogs.For(game);
        FileBrowserScreen.Open(game, new FileBrowserRequest("Choose a photo", PicturesFolder(), FileKind.Pictures,
            Picked: path =>
            {
                native.RaiseFileChosen(path);
                game.SendMessage(ImageSelection.ObjectName, "receiveImagePathFromAndroid", path);
            },
            Cancelled: () => { })
        {
            Failed = native.RaiseFileChoiceFailed,
        });
    }

    private void OpenMusicPicker()
    {
        void Answer(string path) => game.SendMessage(ToastHelper.ObjectName, "receiveMusicPathFromAndroid", path);
        FileBrowserScreen.Open(game, new FileBrowserRequest("Choose a song", MusicFolder(), FileKind.Audio, Picked: Answer, Cancelled: () => Answer(ToastHelper.NoValue))
        {
            Detail = SongLength,
        });
    }

    private string? SongLength(string path)
    {
        try
        {
            var seconds = Tools.Probe(path, countPackets: false).Duration;
            return seconds > 0 ? SelectImageFromGellary.ReturnTimeS(seconds) : null;
        }
        catch (Exception e) when (e is RecordingException or IOException or System.ComponentModel.Win32Exception or System.Text.Json.JsonException or FormatException)
        {
            return "Can't be read";
        }
    }
}
