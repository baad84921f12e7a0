using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Audio;

/// <summary>
/// A scene's sound player: a clip played through a voice of the game's mixer. Play resumes from
/// the current position, Pause keeps it, Stop rewinds; scheduled starts and ends use the mixer's
/// clock. The voice lives while the component does; deactivating the object stops the sound.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioVoice? _voice;
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;
    private double _time;

    public bool PlayOnEnable { get; set; }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (_voice != null)
                _voice.Clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (_voice != null)
                _voice.Volume = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != null)
                _voice.Loop = value;
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice != null)
                _voice.Mute = value;
        }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Seconds into the clip; set before the source is live, it is where playing will start.</summary>
    public double Time
    {
        get => _voice?.Time ?? _time;
        set
        {
            _time = value;
            if (_voice != null || Owner?.Game != null)
                Voice.Time = value;
        }
    }

    /// <summary>The mixer voice, made on first use; the recorder taps it.</summary>
    public AudioVoice Voice
    {
        get
        {
            if (_voice == null)
            {
                _voice = Game.Audio.CreateVoice();
                _voice.Clip = _clip;
                _voice.Volume = _volume;
                _voice.Loop = _loop;
                _voice.Mute = _mute;
                if (_time > 0)
                    _voice.Time = _time;
            }
            return _voice;
        }
    }

    public void Play() => Voice.Play();

    public void Pause() => _voice?.Pause();

    public void Stop() => _voice?.Stop();

    public void PlayScheduled(double clockTime) => Voice.PlayScheduled(clockTime);

    public void SetScheduledEndTime(double clockTime) => Voice.SetScheduledEndTime(clockTime);

    /// <inheritdoc cref="AudioVoice.FadeOut"/>
    public void FadeOut(double clockTime, double seconds) => Voice.FadeOut(clockTime, seconds);

    protected override void OnEnabled()
    {
        if (PlayOnEnable && _clip != null)
            Play();
    }

    protected override void OnDisabled() => _voice?.Stop();

    protected override void OnDestroyed()
    {
        if (_voice == null)
            return;
        _voice.Stop();
        Game.Audio.Remove(_voice);
        _voice = null;
    }
}
