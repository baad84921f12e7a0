using Wishreel.Platform.Engine;
using Wishreel.Platform.Hosting;
using Wishreel.Platform.Input;

namespace Wishreel.Desktop.Hosting;

/// <summary>A drive script steering the window; the real mouse stays out until its last step has run.</summary>
public sealed class DriveScriptDriver(DriveScript script) : IFrameDriver
{
    public bool Finished => script.Finished;
    public int? ExitCode => script.ExitCode;
    public bool OwnsPointer => !script.Finished;

    /// <summary>Loads --drive FILE; a bad script throws <see cref="DriveScriptException"/> with its reason.</summary>
    public static DriveScriptDriver Load(string path) => new(DriveScript.Load(path));

    public void BeforeFrame(Game game, FrameInput input) => script.BeforeFrame(game, input);

    public void AfterFrame(Game game, IDriveHost host) => script.AfterFrame(game, host);
}
