namespace Wishreel.Platform.Audio;

/// <summary>
/// One playing sound, what an audio source in a scene plays through. Play
/// resumes from the current position (0 after Stop), Pause keeps it, Stop
/// rewinds to 0; reaching the end of a clip that does not loop stops the
/// voice. Scheduled starts and ends are given on the mixer's clock and fall on
/// exactly that output frame, even in the middle of a mixed buffer.
/// </summary>
public sealed partial class AudioVoice
{
    private readonly AudioMixer _mixer;
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;
    private bool _unheard;
    private State _state;
    private double _position;
    private long? _startFrame;
    private long? _endFrame;
    private long? _fadeStart;
    private long _fadeFrames;
    private Action<float[], int, int>? _tap;

    internal AudioVoice(AudioMixer mixer)
    {
        _mixer = mixer;
    }

    private enum State
    {
        Stopped,
        Paused,
        Scheduled,
        Playing,
    }

    /// <summary>The clip to play; changing it rewinds to 0 and keeps the play state.</summary>
    public AudioClip? Clip
    {
        get { lock (_mixer.Gate) { return _clip; } }
        set { lock (_mixer.Gate) { _clip = value; _position = 0; } }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get { lock (_mixer.Gate) { return _volume; } }
        set { lock (_mixer.Gate) { _volume = Math.Clamp(value, 0f, 1f); } }
    }

    public bool Loop
    {
        get { lock (_mixer.Gate) { return _loop; } }
        set { lock (_mixer.Gate) { _loop = value; } }
    }

    /// <summary>Silent but still advancing, so unmuting picks up where the music is by then.</summary>
    public bool Mute
    {
        get { lock (_mixer.Gate) { return _mute; } }
        set { lock (_mixer.Gate) { _mute = value; } }
    }

    /// <summary>
    /// Still rendered and tapped but left out of the mix: a recording takes the sound while the
    /// room does not hear it.
    /// </summary>
    internal bool Unheard
    {
        get { lock (_mixer.Gate) { return _unheard; } }
        set { lock (_mixer.Gate) { _unheard = value; } }
    }

    /// <summary>True while playing, and while waiting for a scheduled start.</summary>
    public bool IsPlaying
    {
        get { lock (_mixer.Gate) { return _state is State.Playing or State.Scheduled; } }
    }

    /// <summary>Position in the clip in seconds, clamped to the clip; setting it while playing seeks.</summary>
    public double Time
    {
        get { lock (_mixer.Gate) { return _clip is null ? 0 : _position / _clip.SampleRate; } }
        set
        {
            lock (_mixer.Gate)
            {
                if (_clip is not null)
                {
                    _position = Math.Clamp(double.IsFinite(value) ? value : 0, 0, _clip.Length) * _clip.SampleRate;
                }
            }
        }
    }

    /// <summary>
    /// Receives what this voice added to each mix, after its volume and before
    /// the master volume: (buffer, sample offset into it, frame count) in the
    /// mixer's channel layout. Only frames the voice played are passed (none
    /// while stopped, paused or waiting for its start); muted frames are passed
    /// as silence, since muting does not stop the music. Called on the mixing
    /// thread; the buffer is reused, so copy what you keep. A tapped voice stays audible.
    /// </summary>
    public Action<float[], int, int>? Tap
    {
        get { lock (_mixer.Gate) { return _tap; } }
        set { lock (_mixer.Gate) { _tap = value; } }
    }

    /// <summary>Starts now from the current position; drops a pending scheduled start or end.</summary>
    public void Play()
    {
        lock (_mixer.Gate)
        {
            _state = State.Playing;
            _startFrame = null;
            _endFrame = null;
            _fadeStart = null;
        }
    }

    /// <summary>Keeps the position; a pending scheduled start is dropped, a scheduled end is kept.</summary>
    public void Pause()
    {
        lock (_mixer.Gate)
        {
            if (_state != State.Stopped)
            {
                _state = State.Paused;
            }

            _startFrame = null;
        }
    }

    public void Stop()
    {
        lock (_mixer.Gate)
        {
            StopLocked();
        }
    }

    /// <summary>
    /// Starts from the current position at the output frame of mixer clock time
    /// <paramref name="clockTime"/>; a time already past starts with the next frame mixed.
    /// Drops an earlier scheduled end.
    /// </summary>
    public void PlayScheduled(double clockTime)
    {
        lock (_mixer.Gate)
        {
            _state = State.Scheduled;
            _startFrame = _mixer.FrameAt(clockTime);
            _endFrame = null;
            _fadeStart = null;
        }
    }

    /// <summary>Stops (and rewinds) at the output frame of mixer clock time <paramref name="clockTime"/>.</summary>
    public void SetScheduledEndTime(double clockTime)
    {
        lock (_mixer.Gate)
        {
            _endFrame = _mixer.FrameAt(clockTime);
        }
    }

    /// <summary>
    /// Fades out in a straight line from mixer clock time <paramref name="clockTime"/> to silence
    /// <paramref name="seconds"/> later, on exact output frames; the voice's own volume is kept.
    /// Play, a scheduled play and stop drop it.
    /// </summary>
    public void FadeOut(double clockTime, double seconds)
    {
        lock (_mixer.Gate)
        {
            _fadeStart = _mixer.FrameAt(clockTime);
            _fadeFrames = Math.Max(1, (long)Math.Round(seconds * _mixer.SampleRate));
        }
    }

    private void StopLocked()
    {
        _state = State.Stopped;
        _position = 0;
        _startFrame = null;
        _endFrame = null;
        _fadeStart = null;
    }
}
