using Wishreel.Platform.Engine;
using Wishreel.Platform.Hosting;
using Wishreel.Platform.Input;

namespace Wishreel.Desktop.Hosting;

/// <summary>Something that steers the window frame by frame in place of the user: a drive script or a timed shot.</summary>
public interface IFrameDriver
{
    /// <summary>May set the pointer, presses and keys of this frame.</summary>
    void BeforeFrame(Game game, FrameInput input);

    void AfterFrame(Game game, IDriveHost host);

    /// <summary>Every step has run; the window carries on until an exit code is set.</summary>
    bool Finished { get; }

    /// <summary>The host exits with this code once set.</summary>
    int? ExitCode { get; }

    /// <summary>True while the real mouse must be kept out.</summary>
    bool OwnsPointer { get; }
}

/// <summary>Saves one screenshot after a number of frames, then ends the run.</summary>
public sealed class TimedShot(string path, int frames) : IFrameDriver
{
    private int _seen;

    public bool Finished { get; private set; }
    public int? ExitCode { get; private set; }
    public bool OwnsPointer => false;

    public void BeforeFrame(Game game, FrameInput input) { }

    public void AfterFrame(Game game, IDriveHost host)
    {
        if (Finished || ++_seen < frames)
            return;
        host.SaveScreenshot(path);
        host.Print($"screenshot: {path}");
        Finished = true;
        ExitCode = 0;
    }
}
