/*
 * Plays one movie at a time over the app. Play checks and probes the file, turns its whole sound
 * track into a mixer voice and starts; Update turns input into pause, seek and close; Draw calls
 * PumpFrames to fetch the picture. Time comes from a clock, not from counting frames, and the
 * picture catches up with it. A seek only drops the decoder, and the next PumpFrames starts
 * another at the new place, so Update and Draw must both keep being called for playback to move on
 * and end. A failure is kept in Error, with the player open until it is closed.
 */
using System.Diagnostics;
using Wishreel.Desktop.Recording;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Input;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Recording;
using PColor = Wishreel.Platform.Rendering.Color;

namespace Wishreel.Desktop.Player;

/// <summary>
/// The in-app full-screen movie player. It draws over the app after the game's frame; while it
/// is open it takes the window's input. The picture is decoded at the window's fitted size and
/// the sound, decoded once, plays through the game's mixer and is the clock the picture follows.
/// </summary>
public sealed partial class MoviePlayer : IMoviePlayer, IDisposable
{
    /// <summary>
    /// Seconds without input after which the controls disappear during playback.
    /// </summary>
    private const double ControlsLinger = 2.5;

    private readonly FfmpegTools _tools;
    private readonly AudioMixer _mixer;
    private readonly ILog _log;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private VideoDecoder? _decoder;
    private AudioVoice? _voice;
    private MediaInfo? _info;
    /// <summary>
    /// The RGBA frame on screen. Its buffer is handed back to the decoder once a frame of the same
    /// length replaces it.
    /// </summary>
    private byte[]? _frame;
    private bool _frameDirty;
    /// <summary>
    /// NaN means no frame has been shown since the last seek or decoder start, which makes
    /// PumpFrames wait for one.
    /// </summary>
    private double _frameTime;
    /// <summary>
    /// The place to resume from. During playback it goes stale, so read Position instead.
    /// </summary>
    private double _position;
    /// <summary>
    /// The wall time at which the movie would have stood at zero. Resuming at 10 s when the
    /// stopwatch reads 130 gives 120, so at 133 the clock says 13.
    /// </summary>
    private double _wallAnchor;
    private double _lastActivity;
    private bool _playing;
    private bool _dragging;

    public MoviePlayer(FfmpegTools tools, AudioMixer mixer, ILog log)
    {
        _tools = tools;
        _mixer = mixer;
        _log = log;
    }

    public bool IsOpen { get; private set; }
    public string Path { get; private set; } = "";
    public string? Error { get; private set; }
    public bool IsPlaying => _playing;
    /// <summary>
    /// Falls back to the video stream's own length when the file as a whole gives none, and to 0
    /// when neither is known or nothing is loaded.
    /// </summary>
    public double Duration => _info?.Duration is > 0 and var d ? d : _info?.Video?.Duration ?? 0;

    /// <summary>Where playback is, in seconds.</summary>
    public double Position => _playing ? Math.Min(Duration, ClockNow()) : _position;

    /// <summary>Time of the frame on screen.</summary>
    public double ShownFrameTime => _frameTime;

    public PColor Background { get; private set; } = PColor.Black;
    public MovieControlMode Controls { get; private set; }
    public MovieScalingMode Scaling { get; private set; }

    public void Play(string path, PColor background, MovieControlMode controls, MovieScalingMode scaling)
    {
        // Frees the decoder, voice and texture of a movie that is still open before their fields
        // are reused.
        Close();
        // Set before the checks, so a failed start still opens the player and Draw can show the
        // error.
        IsOpen = true;
        Path = path ?? "";
        Background = background;
        Controls = controls;
        Scaling = scaling;
        Error = null;
        _position = 0;
        _lastActivity = _wall.Elapsed.TotalSeconds;
        try
        {
            if (string.IsNullOrWhiteSpace(Path))
                throw new RecordingException("There is no video to play yet.");
            if (!File.Exists(Path))
                throw new RecordingException($"The video {System.IO.Path.GetFileName(Path)} is not there any more.");
            _tools.EnsureUsable();
            var info = _tools.Probe(Path, countPackets: false);
            if (info.Video is not { Width: > 0, Height: > 0 })
                throw new RecordingException($"{System.IO.Path.GetFileName(Path)} has no picture that can be shown.");
            _info = info;
            // The whole track is decoded up front in the mixer's rate and channel count. Without
            // samples no voice is made, and the wall clock keeps the time.
            var samples = info.Audio != null ? new MediaTools(_tools).Samples(Path, _mixer.SampleRate, _mixer.Channels) : [];
            if (samples.Length > 0)
            {
                _voice = _mixer.CreateVoice();
                _voice.Clip = AudioClip.FromSamples("movie", _mixer.SampleRate, _mixer.Channels, samples);
            }
            Resume();
        }
        catch (RecordingException e)
        {
            Fail(e.Message);
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or System.Text.Json.JsonException)
        {
            Fail($"This video cannot be played: {e.Message}");
        }
    }

    private void Fail(string message)
    {
        // Messages that already read as full explanations stay as they are, such as "There is no
        // video to play yet."; "The video a.mp4 is not there any more." gets the prefix.
        Error = message.StartsWith("This video", StringComparison.Ordinal) || message.StartsWith("There is", StringComparison.Ordinal)
            ? message
            : $"This video cannot be played. {message}";
        _log.Warning($"player: {Error}");
        StopMedia();
    }

    public void TogglePause()
    {
        if (Error != null || _info == null)
            return;
        if (_playing)
            Pause();
        else
            Resume();
    }

    public void Pause()
    {
        if (!_playing)
            return;
        // Position must be read before _playing is cleared, because afterwards it returns the old
        // _position.
        _position = Position;
        _playing = false;
        _voice?.Pause();
    }

    public void Resume()
    {
        if (_info == null)
            return;
        // Playing again at the end starts over: in a 60 s movie anything from 59.95 s on goes back
        // to 0.
        if (_position >= Duration - 0.05)
            _position = 0;
        Seek(_position);
        _playing = true;
        _wallAnchor = _wall.Elapsed.TotalSeconds - _position;
        if (_voice != null)
        {
            _voice.Time = _position;
            _voice.Play();
        }
    }

    /// <summary>Jumps to <paramref name="seconds"/>, clamped to the video, keeping the play state.</summary>
    public void Seek(double seconds)
    {
        if (_info == null)
            return;
        // Stops just short of the end so there is still a picture to decode. The inner Max keeps
        // the upper bound from falling below zero, on which Clamp would throw.
        _position = Math.Clamp(seconds, 0, Math.Max(0, Duration - 0.02));
        _wallAnchor = _wall.Elapsed.TotalSeconds - _position;
        if (_voice != null)
            _voice.Time = _position;
        // Dropping the decoder and setting NaN asks PumpFrames to start at the new place. Several
        // seeks between two draws thus start only one decoder.
        _decoder?.Dispose();
        _decoder = null;
        _frameTime = double.NaN;
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        StopMedia();
        _frame = null;
        ReleaseTexture();
    }

    private void StopMedia()
    {
        _playing = false;
        _decoder?.Dispose();
        _decoder = null;
        // The voice belongs to this player, so it must be taken out of the mixer as well as
        // stopped.
        if (_voice != null)
        {
            _voice.Stop();
            _mixer.Remove(_voice);
            _voice = null;
        }
        // With no info, Resume, Seek, TogglePause and PumpFrames all return early.
        _info = null;
    }

    private double ClockNow()
    {
        // The sound is the clock while it plays; the wall clock stands in when there is none or it ran out.
        if (_voice is { IsPlaying: true } voice)
            return voice.Time;
        return _wall.Elapsed.TotalSeconds - _wallAnchor;
    }

    /// <summary>Input of one frame; the app sees none of it while the player is open.</summary>
    public void Update(FrameInput input, int windowWidth, int windowHeight)
    {
        if (!IsOpen)
            return;
        double now = _wall.Elapsed.TotalSeconds;
        if (input.PointerPressed || input.KeysDown.Count > 0 || input.Wheel != 0 || input.PointerHeld)
            _lastActivity = now;
        if (input.KeysDown.Contains(Key.Escape))
        {
            Close();
            return;
        }
        if (Error == null && _info != null)
        {
            if (input.KeysDown.Contains(Key.Space))
                TogglePause();
            if (input.KeysDown.Contains(Key.Right))
                Seek(Position + 5);
            if (input.KeysDown.Contains(Key.Left))
                Seek(Position - 5);
        }
        var layout = Layout(windowWidth, windowHeight);
        if (input.PointerPosition is { } p)
        {
            if (input.PointerPressed)
            {
                // Tested before the Error check, so the error card can be closed with the pointer
                // too.
                if (layout.Close.Contains(p))
                {
                    Close();
                    return;
                }
                if (Error == null && Controls == MovieControlMode.Full && ControlsVisible(now))
                {
                    // The button and the track lie inside the bar, so they are tested first. A
                    // press elsewhere on the bar does nothing, and one on the picture toggles
                    // pause.
                    if (layout.PlayButton.Contains(p))
                        TogglePause();
                    else if (layout.SeekHit.Contains(p))
                        _dragging = true;
                    else if (!layout.Bar.Contains(p))
                        TogglePause();
                }
            }
            if (_dragging && Duration > 0)
            {
                // Measured on the visible track, not the wider hit area, and clamped for the
                // margin. With the track at 208 and 1364 wide, x 890 gives 0.5.
                double f = Math.Clamp((p.X - layout.Seek.X) / layout.Seek.Width, 0, 1);
                // Seeks once, when the drag ends; seeking on each move would restart the decoder
                // again and again.
                if (input.PointerReleased || !input.PointerHeld)
                {
                    Seek(f * Duration);
                    _dragging = false;
                }
                else
                {
                    _dragPreview = f * Duration;
                }
            }
        }
        // Also ends a drag when the pointer has no position and the block above was skipped.
        if (!input.PointerHeld && !input.PointerPressed)
            _dragging = false;

        // The clock alone does not end the movie: the decoder must have ended too. Right after a
        // seek there is none, which counts as not ended.
        if (_playing && Position >= Duration - 0.001 && (_decoder?.Ended ?? false))
        {
            _playing = false;
            // Resting exactly on Duration makes the next Resume start from the beginning.
            _position = Duration;
            _voice?.Pause();
        }
    }

    private double _dragPreview;

    private bool ControlsVisible(double now) =>
        Controls != MovieControlMode.Hidden && (!_playing || _dragging || now - _lastActivity < ControlsLinger);

    /// <summary>Brings the frame due now into memory, restarting the decoder for a new position or window size.</summary>
    private void PumpFrames(int fitWidth, int fitHeight)
    {
        if (_info == null)
            return;
        if (_decoder == null || _decoder.Width != fitWidth || _decoder.Height != fitHeight)
        {
            _decoder?.Dispose();
            // While paused the stored position is used, so a seek or a resize still brings up the
            // right picture.
            double from = _playing ? Position : _position;
            // A rate of 50 is passed when the probe gives no positive one.
            _decoder = new VideoDecoder(_tools.Ffmpeg, Path, from, _info.Video!.FrameRate > 0 ? _info.Video.FrameRate : 50, fitWidth, fitHeight);
            _position = from;
            _frameTime = double.NaN;
        }
        double target = _playing ? Position : _position;
        // The wait holds up Draw for at most half a second. If nothing comes, _frameTime stays NaN
        // and the next Draw tries again.
        if (double.IsNaN(_frameTime))
        {
            // After a seek the first frame is waited for, so the picture never shows the old place.
            if (_decoder.TryTakeNext(TimeSpan.FromMilliseconds(500), out var first, out var firstRgba))
                Show(first, firstRgba!);
            return;
        }
        if (_decoder.TryTakeDue(target, out var t, out var rgba))
            Show(t, rgba!);
    }

    private void Show(double time, byte[] rgba)
    {
        // A buffer given back may be filled again, so _frame is replaced at once. After a change
        // of size the lengths differ and the old buffer is left to the garbage collector.
        if (_frame != null && _frame.Length == rgba.Length)
            _decoder?.Return(_frame);
        _frame = rgba;
        _frameTime = time;
        _frameDirty = true;
    }
}
