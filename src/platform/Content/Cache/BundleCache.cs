using Wishreel.Platform.Logging;

namespace Wishreel.Platform.Content.Cache;

/// <summary>
/// Downloaded bundles on disk by name and version: root/name/version/name.bundle. A file gets
/// there only by an atomic rename of a checked temporary file, so a version in the cache is
/// always whole. Bundles opened from the cache count as "in use" until they are unloaded.
/// </summary>
public sealed class BundleCache
{
    private const string TempFolder = ".incoming";

    private readonly ILog _log;
    private readonly HashSet<AssetBundle> _inUse = [];
    private readonly Task _ready;

    public BundleCache(string root, ILog log)
    {
        Root = Path.GetFullPath(root);
        _log = log;
        _ready = Task.Run(Prepare);
    }

    public string Root { get; }

    /// <summary>True once the folders exist and leftovers of interrupted downloads are gone.</summary>
    public bool IsReady => _ready.IsCompleted;

    public int BundlesInUse
    {
        get
        {
            lock (_inUse)
                return _inUse.Count;
        }
    }

    private void Prepare()
    {
        try
        {
            Directory.CreateDirectory(Root);
            var temp = Path.Combine(Root, TempFolder);
            if (Directory.Exists(temp))
                Directory.Delete(temp, recursive: true);
            Directory.CreateDirectory(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The bundle cache at {Root} could not be prepared: {e.Message}");
        }
    }

    /// <summary>A bundle name is one plain path segment: it names a folder of the cache.</summary>
    public static bool IsValidName(string name) =>
        EntryPaths.IsSafe(name) && !name.Contains('/') && !name.StartsWith('.');

    public string PathOf(string name, uint version)
    {
        if (!IsValidName(name))
            throw new BundleException($"\"{name}\" is not a bundle name.");
        return Path.Combine(Root, name, version.ToString(System.Globalization.CultureInfo.InvariantCulture), name + ".bundle");
    }

    public bool Contains(string name, uint version) => IsValidName(name) && File.Exists(PathOf(name, version));

    public IReadOnlyList<uint> VersionsOf(string name)
    {
        var folder = Path.Combine(Root, name);
        if (!IsValidName(name) || !Directory.Exists(folder))
            return [];
        return Directory.GetDirectories(folder)
            .Select(d => uint.TryParse(Path.GetFileName(d), out var v) ? v : (uint?)null)
            .Where(v => v != null && File.Exists(PathOf(name, v.Value)))
            .Select(v => v!.Value).Order().ToList();
    }

    /// <summary>A fresh temporary file on the cache's own disk, so the final rename is atomic.</summary>
    public string NewTempFile()
    {
        _ready.Wait();
        var folder = Path.Combine(Root, TempFolder);
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, Guid.NewGuid().ToString("N") + ".part");
    }

    /// <summary>Moves a checked temporary file into place; an older copy of the same version is replaced whole.</summary>
    public string Commit(string tempFile, string name, uint version)
    {
        var target = PathOf(name, version);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        TryDelete(MarkPathOf(target));
        File.Move(tempFile, target, overwrite: true);
        return target;
    }

    private const string MarkSuffix = ".checked";

    private static string MarkPathOf(string bundlePath) => bundlePath + MarkSuffix;

    /// <summary>
    /// Notes that the copy in place was proved whole (its content against its index) and what its
    /// file's hash is. The note holds the file's size and time, and is written last and whole, so a
    /// copy changed on disk since, or a note cut short, vouches for nothing.
    /// </summary>
    public void MarkChecked(string name, uint version, string fileHash)
    {
        var path = PathOf(name, version);
        try
        {
            var info = new FileInfo(path);
            var mark = MarkPathOf(path);
            var temp = mark + ".tmp";
            File.WriteAllText(temp, $"{info.Length} {info.LastWriteTimeUtc.Ticks} {fileHash}\n");
            File.Move(temp, mark, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the note the copy is only checked again at its next opening.
            _log.Warning($"The cached bundle {name} v{version} could not be noted as checked: {e.Message}");
        }
    }

    /// <summary>The file hash noted when the copy in place was checked; null when there is no note for this very file.</summary>
    public string? CheckedHash(string name, uint version)
    {
        var path = PathOf(name, version);
        try
        {
            var mark = MarkPathOf(path);
            if (!File.Exists(mark))
                return null;
            var parts = File.ReadAllText(mark).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var info = new FileInfo(path);
            return parts.Length == 3 && info.Exists && parts[0] == info.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)
                && parts[1] == info.LastWriteTimeUtc.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture) ? parts[2] : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Removes one version, for a cached copy that turned out damaged.</summary>
    public void Evict(string name, uint version)
    {
        try
        {
            var folder = Path.GetDirectoryName(PathOf(name, version))!;
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The damaged cached bundle {name} v{version} could not be removed: {e.Message}");
        }
    }

    /// <summary>Removes every cached version of one bundle name; true when none is left.</summary>
    public bool ClearCache(string name)
    {
        if (!IsValidName(name))
            return false;
        var folder = Path.Combine(Root, name);
        try
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The cached versions of {name} could not be cleared: {e.Message}");
            return false;
        }
    }

    /// <summary>Removes everything; refused (false) while any bundle opened from the cache is loaded.</summary>
    public bool ClearAll()
    {
        if (BundlesInUse > 0)
            return false;
        _ready.Wait();
        try
        {
            foreach (var dir in Directory.GetDirectories(Root))
            {
                if (Path.GetFileName(dir) != TempFolder)
                    Directory.Delete(dir, recursive: true);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The bundle cache could not be cleared: {e.Message}");
            return false;
        }
    }

    internal void Track(AssetBundle bundle)
    {
        lock (_inUse)
            _inUse.Add(bundle);
        bundle.Unloaded += b =>
        {
            lock (_inUse)
                _inUse.Remove(b);
        };
    }
}
