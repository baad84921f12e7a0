using Wishreel.Platform.Audio;

namespace Wishreel.Platform.Recording;

/// <summary>
/// Forwards what an audio source plays to the recorder, by tapping its voice; the source stays
/// audible. With <c>mute</c> set the source is still recorded but left out of what the room hears
/// until the input is disposed.
/// </summary>
public sealed class AudioInput : IDisposable
{
    private readonly Mp4Recorder _recorder;
    private readonly AudioVoice _voice;
    private readonly Action<float[], int, int>? _previousTap;
    private readonly Action<float[], int, int> _tap;
    private readonly bool _mute;
    private bool _disposed;

    public AudioInput(Mp4Recorder recorder, IRecordingClock clock, AudioSource source, bool mute)
    {
        ArgumentNullException.ThrowIfNull(recorder);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(source);
        var mixer = source.Game.Audio;
        var s = recorder.Settings;
        if (mixer.SampleRate != s.SampleRate || mixer.Channels != s.Channels)
        {
            throw new RecordingException(
                $"The recorder takes {s.SampleRate} Hz with {s.Channels} channel(s) but the sound plays at {mixer.SampleRate} Hz with {mixer.Channels}; create it with the mixer's rate and channel count.");
        }
        _recorder = recorder;
        Clock = clock;
        _voice = source.Voice;
        _mute = mute;
        _previousTap = _voice.Tap;
        _tap = Forward;
        _voice.Tap = _tap;
        if (mute)
            _voice.Unheard = true;
        recorder.Attach(this);
    }

    public IRecordingClock Clock { get; }

    public bool Mute => _mute;

    private void Forward(float[] buffer, int offset, int frames)
    {
        _previousTap?.Invoke(buffer, offset, frames);
        _recorder.AddAudio(buffer, offset, frames);
    }

    internal void RecorderEnded() => Dispose();

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _recorder.Detach(this);
        if (_voice.Tap == _tap)
            _voice.Tap = _previousTap;
        if (_mute)
            _voice.Unheard = false;
    }
}
