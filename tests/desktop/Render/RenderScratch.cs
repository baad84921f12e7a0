using System.Diagnostics;

namespace Wishreel.Tests.Desktop.Render;

/// <summary>A folder for runs of the render command, with data, videos and home folders of its own, removed afterwards.</summary>
public sealed class RenderScratch : IDisposable
{
    public string Dir { get; } = Directory.CreateTempSubdirectory("wishreel-render-test-").FullName;

    /// <summary>Points a run at the checkout's content and at this folder for everything it keeps.</summary>
    public void Environment(ProcessStartInfo p)
    {
        p.Environment["WISHREEL_CONTENT_SOURCES"] = RepoFolders.Content;
        p.Environment["XDG_DATA_HOME"] = Path.Combine(Dir, "xdg-data");
        p.Environment["XDG_VIDEOS_DIR"] = Path.Combine(Dir, "videos");
        p.Environment["HOME"] = Path.Combine(Dir, "home");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Dir, true);
        }
        catch (IOException) { }
    }
}
