using Wishreel.App.Editor;
using Wishreel.App.Pickers;
using Wishreel.Desktop.Recording;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Recording;

namespace Wishreel.Desktop.Plugins;

/// <summary>The desktop's pickers: the app's file browser, in the user's pictures and music folders, each song with its length.</summary>
public static class DesktopPickers
{
    /// <param name="pictures">Where photo picks start, when not the user's pictures folder (a test's).</param>
    /// <param name="music">Where song picks start, when not the user's music folder.</param>
    public static BrowserPickers For(Game game, FfmpegTools tools, Func<string>? pictures = null, Func<string>? music = null) => new(game)
    {
        PicturesFolder = pictures ?? UserFolders.PicturesFolder,
        MusicFolder = music ?? UserFolders.MusicFolder,
        SongDetail = path => SongLength(tools, path),
    };

    private static string? SongLength(FfmpegTools tools, string path)
    {
        try
        {
            var seconds = tools.Probe(path, countPackets: false).Duration;
            return seconds > 0 ? SelectImageFromGellary.ReturnTimeS(seconds) : null;
        }
        catch (Exception e) when (e is RecordingException or IOException or System.ComponentModel.Win32Exception or System.Text.Json.JsonException or FormatException)
        {
            return "Can't be read";
        }
    }
}
