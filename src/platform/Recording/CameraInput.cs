using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.Recording;

/// <summary>
/// Renders the given cameras, every frame, into a texture of the recording's size and feeds it
/// to the recorder. Each camera gets a twin on its own object that draws the same view into that
/// texture, so the window (or the camera's own target) keeps showing it whatever its size.
/// There are two such textures, taken in turn: a closed frame waits in one to be read back while
/// the next is drawn into the other, so the driver never has to finish one frame before the
/// next one's drawing starts.
/// </summary>
public sealed class CameraInput : IDisposable
{
    private readonly Mp4Recorder _recorder;
    private readonly RenderTexture[] _targets;
    private readonly List<CameraTwin> _twins = [];
    private int _drawing;
    private bool _disposed;

    public CameraInput(Mp4Recorder recorder, IRecordingClock clock, IReadOnlyList<Camera> cameras)
    {
        ArgumentNullException.ThrowIfNull(recorder);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(cameras);
        if (cameras.Count == 0)
            throw new RecordingException("A camera input needs at least one camera.");
        _recorder = recorder;
        Clock = clock;
        var s = recorder.Settings;
        var game = cameras[0].Game;
        _targets = [new RenderTexture(s.Width, s.Height, 24) { Name = "recording", IsRecording = true }, new RenderTexture(s.Width, s.Height, 24) { Name = "recording (next)", IsRecording = true }];
        foreach (var target in _targets)
            target.Create(game.Graphics);
        for (int i = 0; i < cameras.Count; i++)
        {
            var twin = cameras[i].Owner.AddComponent(new CameraTwin(cameras[i], _targets[0], clearFirst: i == 0));
            twin.Sync();
            _twins.Add(twin);
        }
        recorder.Attach(this);
    }

    public IRecordingClock Clock { get; }

    /// <summary>The texture holding the frame closed last; it stays as it is until the next frame is closed.</summary>
    public RenderTexture LastFrame => _targets[1 - _drawing];

    /// <summary>
    /// Closes the frame just drawn and turns the cameras to the other texture for the next one.
    /// Returns the texture the closed frame waits in; it stays as it is until the frame after next.
    /// </summary>
    internal RenderTexture CloseFrame()
    {
        var closed = _targets[_drawing];
        closed.CloseFrame();
        _drawing = 1 - _drawing;
        foreach (var twin in _twins)
            twin.Retarget(_targets[_drawing]);
        return closed;
    }

    internal void RecorderEnded() => Dispose();

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _recorder.Detach(this);
        foreach (var twin in _twins)
        {
            twin.Enabled = false;
            if (!twin.IsDestroyed && twin.Owner.Game is { } game)
                game.Destroy(twin);
        }
        _twins.Clear();
        foreach (var target in _targets)
            target.Release();
    }

    /// <summary>
    /// Copies its camera's view settings just before drawing, so animated cameras are recorded
    /// as shown; the twin camera itself is a plain camera the renderer draws like any other.
    /// </summary>
    private sealed class CameraTwin(Camera source, RenderTexture target, bool clearFirst) : Component
    {
        private Camera? _camera;
        private RenderTexture _target = target;

        public void Retarget(RenderTexture next)
        {
            _target = next;
            Sync();
        }

        protected override void OnCreated()
        {
            _camera = Owner.AddComponent(new Camera());
            Sync();
        }

        protected override void OnLateFrame() => Sync();

        protected override void OnDisabled()
        {
            if (_camera != null)
                _camera.Enabled = false;
            Forget();
        }

        protected override void OnDestroyed()
        {
            if (_camera != null && !_camera.IsDestroyed)
                Game.Destroy(_camera);
            Forget();
        }

        private void Forget()
        {
            if (source.RecordedInto == _target)
                source.RecordedInto = null;
        }

        public void Sync()
        {
            if (_camera == null)
                return;
            _camera.Enabled = Enabled && source.Enabled && !source.IsDestroyed;
            source.RecordedInto = _camera.Enabled ? _target : null;
            _camera.TargetTexture = _target;
            _camera.Depth = source.Depth;
            _camera.Orthographic = source.Orthographic;
            _camera.OrthographicSize = source.OrthographicSize;
            _camera.FieldOfView = source.FieldOfView;
            _camera.NearClip = source.NearClip;
            _camera.FarClip = source.FarClip;
            _camera.BackgroundColor = source.BackgroundColor;
            _camera.DrawsWorld = source.DrawsWorld;
            // The first camera always clears, so a frame never shows the one before it.
            _camera.ClearFlags = clearFirst ? CameraClear.SolidColor : source.ClearFlags;
        }
    }
}
