
namespace Wishreel.Desktop.Hosting;

/// <summary>Loads a drive script file for --drive.</summary>
public static class DriveScripts
{
    // TODO(drive): wrap Wishreel.Platform.Hosting.DriveScript here once it is on main:
    // DriveScript.Load(path), BeforeFrame/AfterFrame, Finished, ExitCode, with this host as its IDriveHost.
    public static IFrameDriver Load(string path)
    {
        if (!File.Exists(path))
            throw new DriveLoadException($"drive script '{path}' does not exist");
        throw new DriveLoadException("drive scripts are not part of this build yet");
    }

}

public sealed class DriveLoadException(string message) : Exception(message);
