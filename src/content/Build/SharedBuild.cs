using Wishreel.Content.Server;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Remote;

namespace Wishreel.Content.Build;

/// <summary>
/// Content built once per version of content/, in a folder named by the sources' fingerprint
/// beside the checkout, shared by every data folder and run. A build is made in a scratch folder
/// and renamed into place whole, so runs that build at once never serve half a build: the first
/// to finish is kept and the others use it. A new build takes the unchanged bundles of earlier
/// ones, and only the few most recently used builds are kept.
/// </summary>
public static class SharedBuild
{
    public const string FolderName = ".content-build";

    /// <summary>Finished builds kept, the one in use among them.</summary>
    public const int Kept = 3;

    /// <summary>A build used this recently may still be served by a running app, so it is never removed.</summary>
    public static readonly TimeSpan InUse = TimeSpan.FromMinutes(10);

    private const string ScratchPrefix = ".building-";
    private const string TrashPrefix = ".removing-";

    public static string RootFor(string sources) =>
        Path.Combine(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(sources)))!, FolderName);

    /// <summary>The folder the build of these sources lives in, whether or not it is built yet.</summary>
    public static string FolderFor(string sources) =>
        Path.Combine(RootFor(sources), SourceStamp.Compute(sources, $"|{ContentAddressScramble.DefaultOffset}")[..20]);

    /// <summary>True when these sources are built already, so a start need not wait for a build.</summary>
    public static bool IsBuilt(string sources) => IsComplete(FolderFor(sources));

    /// <summary>The finished build of these sources, building it first when there is none.</summary>
    public static string Ensure(string sources, ILog log, Action<BuildProgress>? progress = null) =>
        Ensure(sources, log, (scratch, earlier) =>
            new ContentBuilder(sources, scratch, log) { ReuseFrom = earlier, Progress = progress }.Build(force: false));

    /// <param name="build">Builds the content into the folder it is given.</param>
    public static string Ensure(string sources, ILog log, Action<string> build) => Ensure(sources, log, (scratch, _) => build(scratch));

    /// <param name="build">Builds the content into the folder it is given, taking what it can from the earlier builds named.</param>
    public static string Ensure(string sources, ILog log, Action<string, IReadOnlyList<string>> build)
    {
        var final = FolderFor(sources);
        var root = Path.GetDirectoryName(final)!;
        if (IsComplete(final))
        {
            MarkUsed(final);
            log.Info($"Content in {final} is current.");
            return final;
        }
        Directory.CreateDirectory(root);
        RemoveAbandoned(root);
        var scratch = Path.Combine(root, ScratchPrefix + Guid.NewGuid().ToString("N"));
        try
        {
            build(scratch, Finished(root).ToList());
            if (!IsComplete(scratch))
                throw new IOException($"The content build in {scratch} has no catalogue.");
            Directory.Move(scratch, final);
            MarkUsed(final);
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
        Prune(root, final, log);
        return final;
    }

    /// <summary>The finished builds under the root, most recently used first.</summary>
    public static IEnumerable<string> Finished(string root) =>
        Directory.Exists(root)
            ? Directory.EnumerateDirectories(root).Where(d => !Path.GetFileName(d).StartsWith('.') && IsComplete(d))
                .OrderByDescending(Directory.GetLastWriteTimeUtc)
            : [];

    /// <summary>Removes all but the <see cref="Kept"/> most recently used builds, leaving any in use.</summary>
    public static void Prune(string root, string current, ILog log)
    {
        var now = DateTime.UtcNow;
        var old = Finished(root).Where(d => d != current).Skip(Kept - 1)
            .Where(d => now - Directory.GetLastWriteTimeUtc(d) > InUse).ToList();
        foreach (var dir in old)
        {
            // Renamed away first, so no run ever sees half of a removed build as finished.
            var trash = Path.Combine(root, TrashPrefix + Guid.NewGuid().ToString("N"));
            try
            {
                Directory.Move(dir, trash);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            TryDelete(trash);
            log.Info($"Removed the old content build {Path.GetFileName(dir)}.");
        }
    }

    private static bool IsComplete(string folder) =>
        File.Exists(Path.Combine(folder, ContentServer.BundlesPath, ContentBuilder.ManifestBundle));

    /// <summary>A build's folder time is when it was last used, which is what pruning goes by.</summary>
    private static void MarkUsed(string folder)
    {
        try
        {
            Directory.SetLastWriteTimeUtc(folder, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Scratch folders of runs that were killed mid-build (an hour is far longer than any build), and removals cut short.</summary>
    private static void RemoveAbandoned(string root)
    {
        foreach (var dir in Directory.EnumerateDirectories(root, ".*"))
        {
            var name = Path.GetFileName(dir);
            if (name.StartsWith(TrashPrefix, StringComparison.Ordinal)
                || (name.StartsWith(ScratchPrefix, StringComparison.Ordinal) && DateTime.UtcNow - Directory.GetLastWriteTimeUtc(dir) > TimeSpan.FromHours(1)))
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
