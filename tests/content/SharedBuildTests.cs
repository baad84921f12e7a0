/*
 * Tests SharedBuild.Ensure, which returns a folder holding a finished build of the given sources
 * and calls the build passed to it only when there is none. SlowBuild takes the place of the real
 * build, so the tests watch folders, not content. They cover runs at the same time, changed
 * sources, the clearing of old builds and a build that throws.
 */
using Wishreel.Content.Build;
using Wishreel.Content.Server;
using Wishreel.Platform.Logging;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Content;

public sealed class SharedBuildTests
{
    /// <summary>Stands in for the content build: a catalogue in the folder it is given, after a pause so runs overlap.</summary>
    private static Action<string> SlowBuild(Action? counted = null) => folder =>
    {
        counted?.Invoke();
        Thread.Sleep(200);
        Directory.CreateDirectory(Path.Combine(folder, ContentServer.BundlesPath));
        // A new Guid each time makes every build's catalogue different, so equal text proves that
        // no second build wrote over it.
        File.WriteAllText(Path.Combine(folder, ContentServer.BundlesPath, ContentBuilder.ManifestBundle), Guid.NewGuid().ToString());
    };

    [Fact]
    public void Runs_building_at_once_all_get_the_one_whole_build_and_later_runs_build_nothing()
    {
        using var temp = new TempFolder();
        var sources = Path.Combine(temp.Path, "content");
        Directory.CreateDirectory(sources);
        File.WriteAllText(Path.Combine(sources, "a.json"), "{}");
        using var log = new Logger(null, toConsole: false);

        // Four runs on four threads; the 200 ms pause in SlowBuild makes them ask while the first
        // build is still going.
        var folders = Enumerable.Range(0, 4).AsParallel().WithDegreeOfParallelism(4)
            .Select(_ => SharedBuild.Ensure(sources, log, SlowBuild())).ToArray();

        var root = SharedBuild.RootFor(sources);
        Assert.Equal(Path.Combine(temp.Path, SharedBuild.FolderName), root);
        Assert.Single(folders.Distinct());
        Assert.Equal([folders[0]], Directory.GetDirectories(root)); // no scratch folder left behind
        var catalogue = File.ReadAllText(Path.Combine(folders[0], ContentServer.BundlesPath, ContentBuilder.ManifestBundle));

        int builds = 0;
        // With the sources unchanged, the same folder comes back and the counter stays at zero.
        Assert.Equal(folders[0], SharedBuild.Ensure(sources, log, SlowBuild(() => builds++)));
        Assert.Equal(0, builds);
        Assert.Equal(catalogue, File.ReadAllText(Path.Combine(folders[0], ContentServer.BundlesPath, ContentBuilder.ManifestBundle)));

        // Other content in a source file leads to another folder, so the earlier build is not
        // overwritten.
        File.WriteAllText(Path.Combine(sources, "a.json"), "{\"changed\": true}");
        var rebuilt = SharedBuild.Ensure(sources, log, SlowBuild(() => builds++));
        Assert.NotEqual(folders[0], rebuilt);
        Assert.Equal(1, builds);
    }

    [Fact]
    public void A_new_build_is_offered_the_earlier_ones_and_only_the_newest_few_and_any_in_use_are_kept()
    {
        using var temp = new TempFolder();
        var sources = Path.Combine(temp.Path, "content");
        Directory.CreateDirectory(sources);
        using var log = new Logger(null, toConsole: false);
        var root = SharedBuild.RootFor(sources);
        // Three earlier builds last used hours ago, and three in the last minutes that a running app may still serve.
        var earlier = Enumerable.Range(0, 6).Select(i => Path.Combine(root, $"old{i}")).ToList();
        for (int i = 0; i < earlier.Count; i++)
        {
            SlowBuild()(earlier[i]);
            // Set after the build, because writing into the folder would renew its time. old0 to
            // old2 become 1, 2 and 3 hours old, old3 to old5 become 3, 2 and 1 minutes old.
            Directory.SetLastWriteTimeUtc(earlier[i], DateTime.UtcNow - (i >= 3 ? TimeSpan.FromMinutes(6 - i) : TimeSpan.FromHours(1 + i)));
        }

        IReadOnlyList<string>? offered = null;
        // This form of the build also receives the earlier folders, from which a real build could
        // reuse bundles.
        var current = SharedBuild.Ensure(sources, log, (scratch, from) =>
        {
            offered = from;
            SlowBuild()(scratch);
        });

        // Newest first by write time, not by name: 1, 2 and 3 minutes, then 1, 2 and 3 hours.
        Assert.Equal([earlier[5], earlier[4], earlier[3], earlier[0], earlier[1], earlier[2]], offered);
        // The newest three, the one just built among them, and the one more in use; the rest are gone.
        var kept = Directory.GetDirectories(root).Order(StringComparer.Ordinal).ToList();
        // The newest three are the current build, old5 and old4. old3 is fourth but was used 3
        // minutes ago, so it stays; those hours old go.
        Assert.Equal(new[] { current, earlier[3], earlier[4], earlier[5] }.Order(StringComparer.Ordinal), kept);
    }

    [Fact]
    public void A_failed_build_leaves_no_folder_to_serve()
    {
        using var temp = new TempFolder();
        var sources = Path.Combine(temp.Path, "content");
        Directory.CreateDirectory(sources);
        using var log = new Logger(null, toConsole: false);

        // The build fails after making its folder, so there is something to clean up, and the
        // exception must still reach the caller.
        Assert.Throws<InvalidDataException>(() => SharedBuild.Ensure(sources, log, folder =>
        {
            Directory.CreateDirectory(folder);
            throw new InvalidDataException("a theme is broken");
        }));
        Assert.Empty(Directory.GetDirectories(SharedBuild.RootFor(sources)));
    }
}
