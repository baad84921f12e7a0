using System.Diagnostics;
using Wishreel.Content.Server;
using Wishreel.Platform.Content;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Remote;

namespace Wishreel.Content.Build;

/// <summary>
/// Builds content/ into a served folder: the music bundle, the tutorial bundle, the theme
/// bundles, the seven thumbnail bundles, the catalogue manifest over all of them, and the remote configuration.
/// Skipped when the sources and the tool are unchanged since the last build into that folder; otherwise
/// only the bundles whose own sources changed are made again, the others taken from this folder or
/// from <see cref="ReuseFrom"/>.
/// </summary>
public sealed class ContentBuilder(string sources, string output, ILog log)
{
    /// <summary>The manifest bundle's name on the server; the catalogue check asks for it.</summary>
    public const string ManifestBundle = "catalogue";

    private static readonly string[] StageOrder = [BundlePlan.ThemesStage, BundlePlan.PicturesStage, BundlePlan.GuideStage, BundlePlan.MusicStage];

    public string? BundleBase { get; init; }
    public int ScrambleOffset { get; init; } = ContentAddressScramble.DefaultOffset;

    /// <summary>Earlier build folders whose bundles may be taken when their keys match.</summary>
    public IReadOnlyList<string> ReuseFrom { get; init; } = [];

    /// <summary>Told how far the build is, from the building threads.</summary>
    public Action<BuildProgress>? Progress { get; init; }

    /// <summary>The bundles made and taken by the last build, with the seconds each took to make.</summary>
    public IReadOnlyList<(string Name, bool Reused, double Seconds)> LastBuild { get; private set; } = [];

    public string BundlesFolder => Path.Combine(output, ContentServer.BundlesPath);

    private string Settings => $"{BundleBase}|{ScrambleOffset}";

    /// <summary>True when it built; false when the output was already current.</summary>
    public bool Build(bool force = false)
    {
        var stamp = SourceStamp.Compute(sources, Settings);
        if (!force && SourceStamp.IsCurrent(output, stamp) && File.Exists(Path.Combine(BundlesFolder, ManifestBundle)))
        {
            log.Info($"Content in {output} is current.");
            return false;
        }
        Directory.CreateDirectory(BundlesFolder);
        var jobs = BundlePlan.For(sources, log);
        var keys = jobs.ToDictionary(j => j.Name, j => j.Key(sources, Settings));
        var results = new (string Name, bool Reused, double Seconds)[jobs.Count];
        var toMake = new List<int>();
        for (int i = 0; i < jobs.Count; i++)
        {
            if (!force && TryReuse(jobs[i].Name, keys[jobs[i].Name]))
                results[i] = (jobs[i].Name, true, 0);
            else
                toMake.Add(i);
        }

        var tracker = new Tracker(jobs, toMake, Progress);
        tracker.Report();
        Exception? failure = null;
        void Make(int i)
        {
            var job = jobs[i];
            var clock = Stopwatch.StartNew();
            job.Make(share => tracker.Part(i, share)).WriteFile(Path.Combine(BundlesFolder, job.Name));
            results[i] = (job.Name, false, clock.Elapsed.TotalSeconds);
            tracker.Done(i);
            log.Info($"built {job.Name} in {clock.Elapsed.TotalSeconds:0.00} s");
        }
        // The music is the longest: it starts first on a thread of its own (it waits on the synthesiser
        // processes), and the pictures fill the cores beside it, largest first.
        var music = toMake.Where(i => jobs[i].Name == BundlePlan.MusicBundle).ToList();
        var musicRun = new Thread(() =>
        {
            try
            {
                foreach (var i in music)
                    Make(i);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
            }
        }) { IsBackground = true, Name = "content music" };
        musicRun.Start();
        try
        {
            Parallel.ForEach(toMake.Except(music).OrderByDescending(i => jobs[i].Weight).ToList(),
                new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, Make);
        }
        catch (AggregateException e)
        {
            Interlocked.CompareExchange(ref failure, e.Flatten().InnerExceptions[0], null);
        }
        // Nothing is left writing into the folder when a failure is reported.
        musicRun.Join();
        if (failure != null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        LastBuild = results;

        var built = jobs.Select(j => j.Name).ToList();
        foreach (var extra in Directory.GetFiles(BundlesFolder))
        {
            var name = Path.GetFileName(extra);
            if (!built.Contains(name) && name != ManifestBundle && !name.Contains(".tmp"))
                built.Add(name);
        }
        ManifestBuilder.Build(ManifestBundle, BundlesFolder, built).WriteFile(Path.Combine(BundlesFolder, ManifestBundle));
        RemoteConfigFile.Write(output, BundleBase, ScrambleOffset);
        BundleKeys.Write(output, keys);
        SourceStamp.Write(output, stamp);
        int reused = results.Count(r => r.Reused);
        log.Info(reused == 0 ? $"Built {jobs.Count} bundles." : $"Built {jobs.Count - reused} bundles; {reused} were unchanged.");
        return true;
    }

    /// <summary>Takes the bundle from this folder or an earlier build when it was made from the same sources by the same tool.</summary>
    private bool TryReuse(string name, string key)
    {
        var target = Path.Combine(BundlesFolder, name);
        if (BundleKeys.Read(output).GetValueOrDefault(name) == key && File.Exists(target))
            return true;
        foreach (var folder in ReuseFrom)
        {
            var source = Path.Combine(folder, ContentServer.BundlesPath, name);
            if (BundleKeys.Read(folder).GetValueOrDefault(name) != key || !File.Exists(source))
                continue;
            try
            {
                var temp = target + ".tmp" + Environment.ProcessId;
                File.Copy(source, temp, overwrite: true);
                File.Move(temp, target, overwrite: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An earlier build being pruned meanwhile: make it instead.
                log.Info($"could not take {name} from {folder}: {e.Message}");
            }
        }
        return false;
    }

    /// <summary>Sums the made jobs' progress by their weights and names the first stage still at work.</summary>
    private sealed class Tracker(List<BundleJob> jobs, List<int> toMake, Action<BuildProgress>? report)
    {
        private readonly double[] _share = new double[jobs.Count];
        private readonly HashSet<int> _pending = [.. toMake];
        private readonly double _total = toMake.Sum(i => jobs[i].Weight);

        public void Part(int i, double share)
        {
            lock (_share)
                _share[i] = Math.Clamp(share, 0, 1);
            Report();
        }

        public void Done(int i)
        {
            lock (_share)
            {
                _share[i] = 1;
                _pending.Remove(i);
            }
            Report();
        }

        public void Report()
        {
            if (report == null)
                return;
            BuildProgress progress;
            lock (_share)
            {
                double work = toMake.Sum(i => jobs[i].Weight * _share[i]);
                var stage = StageOrder.FirstOrDefault(s => _pending.Any(i => jobs[i].Stage == s)) ?? "Finishing";
                progress = new BuildProgress(_total > 0 ? work / _total : 1, stage, toMake.Count - _pending.Count, toMake.Count);
            }
            report(progress);
        }
    }
}
