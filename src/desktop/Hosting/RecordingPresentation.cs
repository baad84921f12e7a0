using System.Diagnostics;
using Raylib_cs;
using Wishreel.Desktop.Rendering;

namespace Wishreel.Desktop.Hosting;

/// <summary>
/// How the window loop runs while a recording is made: as fast as the encoder takes frames, with
/// no frame-rate cap, and the window shows the recording only a few times a second, so drawing for
/// the screen does not slow the video down.
/// </summary>
public sealed class RecordingPresentation(int normalFps = 60)
{
    /// <summary>Seconds between the glimpses the window shows of a recording.</summary>
    public const double ShowEvery = 1.0 / 12;

    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _lastShown = double.NegativeInfinity;
    private bool _recording;

    /// <summary>Makes the next step one the window shows (a screenshot, a drive script's shot).</summary>
    public void ShowNext() => _lastShown = double.NegativeInfinity;

    /// <summary>Decides before a step whether the window shows it; sets the renderer to match.</summary>
    public bool BeforeStep(bool recording, Renderer renderer)
    {
        if (recording != _recording)
        {
            _recording = recording;
            Raylib.SetTargetFPS(recording ? 0 : normalFps);
        }
        bool show = true;
        if (recording)
        {
            double now = _watch.Elapsed.TotalSeconds;
            show = now - _lastShown >= ShowEvery;
            if (show)
                _lastShown = now;
        }
        renderer.SkipWindowFrame = !show;
        return show;
    }
}
