using Wishreel.Content.Server;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Remote;

namespace Wishreel.Content.Build;

/// <summary>
/// Content built once per version of content/, in a folder named by the sources' fingerprint
/// beside the checkout, shared by every data folder and run. A build is made in a scratch folder
/// and renamed into place whole, so runs that build at once never serve half a build: the first
/// to finish is kept and the others use it.
/// </summary>
public static class SharedBuild
{
    public const string FolderName = ".content-build";

    private const string ScratchPrefix = ".building-";

    public static string RootFor(string sources) =>
        Path.Combine(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(sources)))!, FolderName);

    /// <summary>The finished build of these sources, building it first when there is none.</summary>
    public static string Ensure(string sources, ILog log) =>
        Ensure(sources, log, scratch => new ContentBuilder(sources, scratch, log).Build(force: true));

    /// <param name="build">Builds the content into the folder it is given.</param>
    public static string Ensure(string sources, ILog log, Action<string> build)
    {
        var stamp = SourceStamp.Compute(sources, $"|{ContentAddressScramble.DefaultOffset}");
        var root = RootFor(sources);
        var final = Path.Combine(root, stamp[..20]);
        if (IsComplete(final))
        {
            log.Info($"Content in {final} is current.");
            return final;
        }
        Directory.CreateDirectory(root);
        RemoveAbandonedScratch(root);
        var scratch = Path.Combine(root, ScratchPrefix + Guid.NewGuid().ToString("N"));
        try
        {
            build(scratch);
            if (!IsComplete(scratch))
                throw new IOException($"The content build in {scratch} has no catalogue.");
            Directory.Move(scratch, final);
            log.Info($"Content built into {final}.");
        }
        catch (IOException) when (IsComplete(final))
        {
            log.Info($"Another run finished building {final} first; using it.");
        }
        finally
        {
            TryDelete(scratch);
        }
        return final;
    }

    private static bool IsComplete(string folder) =>
        File.Exists(Path.Combine(folder, ContentServer.BundlesPath, ContentBuilder.ManifestBundle));

    /// <summary>Scratch folders of runs that were killed mid-build; an hour is far longer than any build.</summary>
    private static void RemoveAbandonedScratch(string root)
    {
        foreach (var dir in Directory.EnumerateDirectories(root, ScratchPrefix + "*"))
        {
            if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(dir) > TimeSpan.FromHours(1))
                TryDelete(dir);
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
