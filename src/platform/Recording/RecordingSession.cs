using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Recording;

/// <summary>
/// What the host's frame loop runs recordings through. Ask <see cref="NextFrameTime"/> for the
/// time to step the game by, and call <see cref="AfterStep"/> after each step. While a recorder
/// runs, every step is exactly one video frame long and yields that frame and exactly its span
/// of mixed audio, so the file has one frame per step and its sound lines up to the sample.
/// Steps are paced to the recording's clock (the one its inputs were made with) when the machine
/// keeps up and simply run slower when it does not; nothing is dropped or doubled either way.
/// </summary>
public sealed class RecordingSession
{
    private readonly Game _game;
    private readonly VideoRecording _recording;
    private float[] _mix = [];
    private Mp4Recorder? _current;
    private long _frame;
    private double _clockStart;

    /// <param name="paceToWallClock">False for exports, which run as fast as the machine allows.</param>
    public RecordingSession(Game game, bool paceToWallClock = true)
    {
        _game = game;
        _recording = game.Services.Recording;
        _recording.Attach(game);
        PaceToWallClock = paceToWallClock;
    }

    public bool PaceToWallClock { get; set; }

    /// <summary>True while a recorder is being fed.</summary>
    public bool IsRecording => Recorder != null;

    private Mp4Recorder? Recorder => _recording.Active is { IsDisposed: false, HasInputs: true } r ? r : null;

    /// <summary>
    /// The frame time for the next step: the wall time that passed when nothing records, else
    /// exactly one frame, after waiting for that frame's moment on the recording's clock.
    /// </summary>
    public double NextFrameTime(double wallSeconds)
    {
        var recorder = Recorder;
        if (recorder == null)
            return wallSeconds;
        double step = 1.0 / recorder.Settings.FrameRate;
        if (PaceToWallClock && recorder == _current && recorder.Clock is { } clock)
        {
            double due = _clockStart + _frame * step;
            double now = clock.Seconds;
            if (due - now > 0.0005)
                Thread.Sleep(TimeSpan.FromSeconds(due - now));
            else if (now - due > step)
                _clockStart = now - _frame * step; // behind: go on from here rather than rush to catch up
        }
        return step;
    }

    /// <summary>Closes the frame the step just drew: reads it back and mixes its exact span of audio into the recording.</summary>
    public void AfterStep()
    {
        var recorder = Recorder;
        if (recorder == null)
        {
            _current = null;
            return;
        }
        if (recorder != _current)
        {
            _current = recorder;
            _frame = 0;
            _clockStart = recorder.Clock?.Seconds ?? 0;
        }

        var mixer = _game.Audio;
        mixer.ExternallyClocked = true;
        int frames = recorder.Settings.AudioFramesFor(_frame);
        int samples = frames * mixer.Channels;
        if (_mix.Length < samples)
            _mix = new float[samples];
        recorder.BeginFrame(frames);
        mixer.Mix(_mix.AsSpan(0, samples));
        recorder.EndFrame();
        _frame++;
    }
}
