using System.Globalization;
using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Recording;

/// <summary>
/// The game's recording service: makes MP4 recorders, remembers the one running, and names
/// and registers their files. The host attaches it to its game once, through a
/// <see cref="RecordingSession"/>, which then drives every recording frame by frame.
/// </summary>
public sealed class VideoRecording(IVideoEncoderFactory encoders)
{
    public const string FileNamePattern = "recording_{0}.mp4";
    public const string TimeFormat = "yyyy_MM_dd_HH_mm_ss_fff";

    private Game? _game;

    /// <summary>The preference key the bare file name of each new recording is stored under; the app sets it.</summary>
    public string NameKey { get; set; } = "";

    private readonly List<Mp4Recorder> _finishing = [];

    /// <summary>The recorder between its creation and its disposal.</summary>
    public Mp4Recorder? Active { get; private set; }

    /// <summary>True while a disposed recorder's file is still being finished in the background.</summary>
    public bool IsFinishing
    {
        get
        {
            lock (_finishing)
                return _finishing.Count > 0;
        }
    }

    internal Game Game => _game ?? throw new RecordingException("No host drives recordings in this run.");

    internal void Attach(Game game)
    {
        if (_game == game)
            return;
        _game = game;
        try
        {
            foreach (var kept in encoders.RemoveLeftovers(game.Services.DataFolder))
                KeepRecovered(game, kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            game.Log.Warning($"recording: could not remove leftover files: {e.Message}");
        }
    }

    /// <summary>
    /// A recording a closed run left finishing came out whole: it is the recording when its name
    /// is the stored one, and gets its gallery copy then; any other is an old one and goes.
    /// </summary>
    private void KeepRecovered(Game game, string path)
    {
        var name = Path.GetFileName(path);
        if (NameKey.Length == 0 || game.Prefs.GetString(NameKey) != name)
        {
            File.Delete(path);
            game.Log.Info($"recording: removed {name}, finished after its run but no longer the recording");
            return;
        }
        var copy = game.Services.Gallery.Save(path, "", true);
        game.Log.Info(copy.Succeeded
            ? $"recording: kept {name}, finished after its run closed, and copied it to {copy.SavedPath}"
            : $"recording: kept {name}, finished after its run closed; no gallery copy: {copy.Error}");
    }

    /// <summary>
    /// Starts a recording to "recording_{time}.mp4" in the data folder and stores the bare name
    /// under <see cref="NameKey"/>. <paramref name="onComplete"/> gets the finished file's full path
    /// once, on the main loop, after the recorder is disposed. Throws <see cref="RecordingException"/>
    /// when the recording cannot start; nothing is written then.
    /// </summary>
    public Mp4Recorder CreateRecorder(int width, int height, int frameRate, int sampleRate, int channelCount,
        Action<string> onComplete, int videoBitRate, float keyFrameInterval)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var game = Game;
        if (Active is { } running)
            throw new RecordingException($"A recording to {Path.GetFileName(running.FilePath)} is still running.");
        var settings = new RecorderSettings(width, height, frameRate, sampleRate, channelCount, videoBitRate, keyFrameInterval);
        settings.Validate();

        var name = string.Format(CultureInfo.InvariantCulture, FileNamePattern, game.Services.Clock.GetLocalNow().ToString(TimeFormat, CultureInfo.InvariantCulture));
        var folder = game.Services.DataFolder;
        Directory.CreateDirectory(folder);
        var path = Path.GetFullPath(Path.Combine(folder, name));
        var encoder = encoders.Open(settings, path);

        // From here the recording pulls the mix itself, so no output thread moves the music on.
        game.Audio.ExternallyClocked = true;
        game.Audio.Mix(Span<float>.Empty);

        var recorder = new Mp4Recorder(this, game, settings, path, encoder, onComplete);
        Active = recorder;
        if (NameKey.Length > 0)
        {
            game.Prefs.SetString(NameKey, name);
            game.Prefs.Save();
        }
        game.Log.Info($"recording: started {name} at {width}x{height}, {frameRate} fps");
        return recorder;
    }

    /// <param name="finishing">True when the recorder goes on to finish its file in the background.</param>
    internal void Ended(Mp4Recorder recorder, bool finishing)
    {
        if (finishing)
        {
            lock (_finishing)
                _finishing.Add(recorder);
        }
        if (Active != recorder)
            return;
        Active = null;
        if (_game != null)
            _game.Audio.ExternallyClocked = false;
    }

    /// <summary>The recorder's file is in place or failed; from any thread.</summary>
    internal void Finished(Mp4Recorder recorder)
    {
        lock (_finishing)
            _finishing.Remove(recorder);
    }
}
