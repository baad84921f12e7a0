using Wishreel.Desktop.Rendering;

namespace Wishreel.Desktop.Cli;

/// <summary>
/// The folder in memory where a list's workers share their common layers: one a run, in the
/// machine's shared-memory file system, gone with the run; a killed run's is removed by the next,
/// as its scratch folder is. None where there is no such file system, or when
/// <see cref="SharedLayers.FolderVariable"/> is "off" (to measure what sharing gives).
/// </summary>
internal static class LayerFolder
{
    private const string Root = "/dev/shm";

    public static BatchScratch? TryMake()
    {
        if (Environment.GetEnvironmentVariable(SharedLayers.FolderVariable) == "off" || OperatingSystem.IsWindows() || !Directory.Exists(Root))
            return null;
        try
        {
            // The user's own folder, closed to others: the frames are the user's videos.
            var mine = Path.Combine(Root, "wishreel-layers-" + Environment.UserName);
            return new BatchScratch(Directory.CreateDirectory(mine, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute).FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
