using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.Recording;

/// <summary>
/// One recording to one MP4 file. Camera and audio inputs attach to it; the
/// <see cref="RecordingSession"/> closes one video frame and its exact span of audio after every
/// game step. Disposing ends the feed and finishes the file in the background; the completion
/// callback then comes once, on the main loop, with the full path, or <see cref="Failed"/> does.
/// A closed frame is read back from its texture only after the next one has been drawn (or when
/// the feed ends): the camera input takes two textures in turn, so the software driver draws one
/// frame while the one before it is read and the next step's logic runs.
/// </summary>
public sealed class Mp4Recorder : IDisposable
{
    private readonly VideoRecording _service;
    private readonly Game _game;
    private readonly IVideoEncoder _encoder;
    private readonly Action<string> _onComplete;
    private readonly List<CameraInput> _cameras = [];
    private readonly List<AudioInput> _audio = [];
    private readonly TaskCompletionSource<string> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private float[] _span = [];
    private int _spanSamples = -1;
    private bool _disposed;
    private bool _framePending;
    private RenderTexture? _pendingTexture;

    internal Mp4Recorder(VideoRecording service, Game game, RecorderSettings settings, string path, IVideoEncoder encoder, Action<string> onComplete)
    {
        _service = service;
        _game = game;
        Settings = settings;
        FilePath = path;
        _encoder = encoder;
        _onComplete = onComplete;
    }

    public RecorderSettings Settings { get; }

    /// <summary>Where the finished file lands.</summary>
    public string FilePath { get; }

    public bool IsDisposed => _disposed;

    /// <summary>Video frames handed to the encoder so far.</summary>
    public long FramesWritten { get; private set; }

    /// <summary>Why the recording failed, once it did.</summary>
    public string? Failure => _encoder.Failure ?? (_done.Task.IsFaulted ? _done.Task.Exception!.InnerException!.Message : null);

    /// <summary>Raised once on the main loop with a message for the user when the file could not be made.</summary>
    public event Action<string>? Failed;

    /// <summary>Completes with the full path after the file is in place, or faults with a <see cref="RecordingException"/>.</summary>
    public Task<string> Completion => _done.Task;

    internal bool HasInputs => _cameras.Count > 0 || _audio.Count > 0;

    internal IReadOnlyList<CameraInput> Cameras => _cameras;

    /// <summary>The clock the inputs were made with; the session paces the recording by it.</summary>
    internal IRecordingClock? Clock => _cameras.Count > 0 ? _cameras[0].Clock : _audio.Count > 0 ? _audio[0].Clock : null;

    internal void Attach(CameraInput input)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _cameras.Add(input);
    }

    internal void Attach(AudioInput input)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _audio.Add(input);
    }

    internal void Detach(CameraInput input)
    {
        if (_cameras.Count > 0 && _cameras[0] == input)
            CapturePendingFrame();
        _cameras.Remove(input);
    }

    internal void Detach(AudioInput input) => _audio.Remove(input);

    /// <summary>Opens the audio span of the next video frame: <paramref name="frames"/> frames of silence that taps add to.</summary>
    internal void BeginFrame(int frames)
    {
        int samples = frames * Settings.Channels;
        if (_span.Length < samples)
            _span = new float[samples];
        _span.AsSpan(0, samples).Clear();
        _spanSamples = samples;
    }

    /// <summary>Adds tapped samples at their place in the open span; taps outside a span are not part of the recording.</summary>
    internal void AddAudio(float[] buffer, int offset, int frames)
    {
        if (_spanSamples < 0 || _disposed)
            return;
        int samples = Math.Min(frames * Settings.Channels, _spanSamples - offset);
        var dst = _span.AsSpan(offset, Math.Max(0, samples));
        var src = buffer.AsSpan(offset, dst.Length);
        for (int i = 0; i < dst.Length; i++)
            dst[i] += src[i];
    }

    /// <summary>Hands the span's audio to the encoder and closes the frame the cameras just drew.</summary>
    internal void EndFrame()
    {
        int samples = _spanSamples;
        _spanSamples = -1;
        if (_disposed || _encoder.Failure != null)
            return;
        // This frame is closed first, so the driver draws it while the one before it is read back.
        var closed = _cameras.Count > 0 ? _cameras[0].CloseFrame() : null;
        CapturePendingFrame();
        // Sound first: it never waits, so the encoder always has the audio it needs to take the next frame.
        if (samples > 0)
            _encoder.SubmitAudio(_span.AsSpan(0, samples));
        _framePending = true;
        _pendingTexture = closed;
        if (closed == null)
            CapturePendingFrame();
    }

    /// <summary>Reads the closed frame back and hands it to the encoder; nothing when none waits.</summary>
    internal void CapturePendingFrame()
    {
        if (!_framePending)
            return;
        _framePending = false;
        if (_encoder.Failure != null)
            return;
        var frame = _encoder.RentFrame();
        var texture = _pendingTexture;
        _pendingTexture = null;
        FramesWritten++;
        // Read back in the background where the device can: the frame goes to the encoder from
        // there, and reads finish in order, so frames keep theirs.
        if (texture is { IsCreated: true })
        {
            texture.ReadPixelsLater(frame, () => _encoder.SubmitFrame(frame));
            return;
        }
        _game.Graphics.WaitForReads();
        frame.AsSpan(0, Settings.Width * Settings.Height * 4).Clear();
        _encoder.SubmitFrame(frame);
    }

    /// <summary>Ends the feed and finishes the file in the background. Safe to call again.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        CapturePendingFrame();
        _disposed = true;
        foreach (var input in _audio.ToArray())
            input.RecorderEnded();
        foreach (var input in _cameras.ToArray())
            input.RecorderEnded();
        _audio.Clear();
        _cameras.Clear();
        _game.Graphics.WaitForReads();
        _service.Ended(this, finishing: true);
        var frames = FramesWritten;
        Task.Run(() => FinishInBackground(frames));
    }

    /// <summary>
    /// Stops at once without a file, as when the app is closed mid-recording: feeding ends, the
    /// encoder drops what it wrote, and <see cref="Completion"/> faults. Nothing is called back.
    /// </summary>
    public void Abort()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var input in _audio.ToArray())
            input.RecorderEnded();
        foreach (var input in _cameras.ToArray())
            input.RecorderEnded();
        _audio.Clear();
        _cameras.Clear();
        _game.Graphics.WaitForReads();
        _service.Ended(this, finishing: false);
        try
        {
            _encoder.Abort();
        }
        finally
        {
            _encoder.Dispose();
        }
        _done.TrySetException(new RecordingException("The recording was stopped before its end; no video was made."));
    }

    private void FinishInBackground(long frames)
    {
        try
        {
            if (frames == 0)
                throw new RecordingException("The recording ended before its first frame; no video was made.");
            _encoder.Finish();
            _game.Log.Info($"recording: finished {FilePath} ({frames} frames)");
            _done.TrySetResult(FilePath);
            _game.Post(() => _onComplete(FilePath));
        }
        catch (Exception e)
        {
            try { _encoder.Abort(); } catch (Exception) { }
            var failure = e as RecordingException ?? new RecordingException($"The video could not be finished: {e.Message}", e);
            _game.Log.Error($"recording: {failure.Message}");
            _done.TrySetException(failure);
            _game.Post(() => Failed?.Invoke(failure.Message));
        }
        finally
        {
            _encoder.Dispose();
            _service.Finished(this);
        }
    }
}
