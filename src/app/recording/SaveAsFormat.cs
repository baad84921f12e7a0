using Wishreel.Platform.Engine;
using Wishreel.Platform.Recording;
using Wishreel.Platform.UI;

namespace Wishreel.App.Recording;

/// <summary>
/// The share sheet's "Save as GIF" and "Save poster": the video made again as a GIF for chats or
/// its halfway frame as a picture, off the main loop, with its progress on the sheet, and kept
/// beside the video's copy in the user's Videos folder.
/// </summary>
public sealed class SaveAsFormat : Component
{
    public UIShare? share;

    /// <summary>Where the progress and the outcome are told.</summary>
    public Text? txtStatus;

    /// <summary>A bar shown while a file is made; its child 0 fills with the share done.</summary>
    public SceneObject? bar;

    private volatile float _done = -1;
    private VideoFormat _making;

    public bool IsBusy => _done >= 0;

    public void OnClickSaveGif() => Make(VideoFormat.Gif);

    public void OnClickSavePoster() => Make(VideoFormat.Poster);

    private void Make(VideoFormat format)
    {
        if (IsBusy || share == null)
            return;
        var video = share.path;
        if (ShareOutcome.CheckFile(video) is { } missing)
        {
            Tell(missing.Message);
            return;
        }
        var name = Path.GetFileNameWithoutExtension(video) + (format == VideoFormat.Poster ? "_poster" : "") + VideoFormats.Extension(format);
        var made = Path.Combine(Game.Services.DataFolder, name);
        var converter = Game.Services.Converter;
        var gallery = Game.Services.Gallery;
        _making = format;
        _done = 0;
        bar?.SetActive(true);
        Tell(Doing(0));
        Task.Run(() =>
        {
            string message;
            try
            {
                converter.Convert(video, format, made, f => _done = (float)f, CancellationToken.None);
                var copy = gallery.Save(made, "", true);
                message = copy.Succeeded ? $"Saved {name} in your Videos folder." : "The copy could not be kept: " + copy.Error;
            }
            catch (RecordingException e)
            {
                message = e.Message;
            }
            finally
            {
                TryDelete(made);
            }
            Game.Post(() =>
            {
                _done = -1;
                bar?.SetActive(false);
                if (message.StartsWith("Saved", StringComparison.Ordinal))
                    Game.Log.Info("share: " + message);
                else
                    Game.Log.Warning("share: " + message);
                Tell(message);
            });
        });
    }

    protected override void OnFrame()
    {
        if (!IsBusy)
            return;
        Tell(Doing(_done));
        if (bar is { ChildCount: > 0 } && bar.GetChild(0).Rect is { } fill)
            fill.AnchorMax = new System.Numerics.Vector2(Math.Clamp(_done, 0.02f, 1), 1);
    }

    private string Doing(float done) => (_making == VideoFormat.Gif ? "Making the GIF" : "Taking the poster") + $"… {Math.Clamp(done, 0, 1) * 100:0} %";

    private void Tell(string message)
    {
        if (txtStatus != null)
            txtStatus.Value = message;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
