using System.Globalization;
using Wishreel.Platform.Logging;

namespace Wishreel.Platform.Storage;

/// <summary>
/// The app's persistent key-value store (prefs.json in the data folder).
/// Values are typed: a key that is absent, or was stored as another type,
/// reads as 0, 0f or "" and reading never creates it. Changes live in memory
/// until <see cref="Save"/>, which replaces the file atomically so a crash
/// mid-write leaves the previous file. A damaged file is set aside, not
/// overwritten, and the app starts as on a fresh installation; a file far too large to be a store
/// counts as damaged. Where prefs.json cannot be a file (a folder of that name) the store keeps its
/// keys in memory only, and says so once.
/// </summary>
public sealed class PreferenceStore
{
    private readonly object _gate = new();
    private readonly object _saveGate = new();
    private readonly string _filePath;
    private readonly ILog _log;
    private readonly TimeProvider _clock;
    private readonly Dictionary<string, PreferenceValue> _entries;
    private readonly bool _inMemoryOnly;

    /// <summary>No store of ours comes near this; a larger file is not one.</summary>
    public const long MaxFileBytes = 8L << 20;

    /// <param name="clock">Names the copy a damaged file is set aside as; the system's unless given.</param>
    public PreferenceStore(string filePath, ILog log, TimeProvider? clock = null)
    {
        _filePath = Path.GetFullPath(filePath);
        _log = log;
        _clock = clock ?? TimeProvider.System;
        // A save cut short by a kill leaves its temporary file; the store itself is whole either way.
        TryDelete(TempPath);
        if (Directory.Exists(_filePath))
        {
            _inMemoryOnly = true;
            _log.Error($"preferences: {_filePath} is a folder, not a file; settings are kept for this run only");
            _entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            return;
        }

        _entries = Load();
    }

    /// <summary>True when the settings cannot be written anywhere and live for this run only.</summary>
    public bool IsInMemoryOnly => _inMemoryOnly;

    /// <summary>The keys currently held, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate)
            {
                return _entries.Keys.ToArray();
            }
        }
    }

    private string TempPath => _filePath + ".tmp";

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _entries.ContainsKey(key);
        }
    }

    public int GetInt(string key) => TryGet(key, PreferenceType.Int, out var v) ? v.Int : 0;

    public float GetFloat(string key) => TryGet(key, PreferenceType.Float, out var v) ? v.Float : 0f;

    public string GetString(string key) => TryGet(key, PreferenceType.String, out var v) ? v.Text! : string.Empty;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? string.Empty));

    /// <summary>
    /// Writes every key: a temporary file beside prefs.json, flushed to disk,
    /// then renamed over it. A failure is logged and leaves the old file as it was.
    /// </summary>
    public void Save()
    {
        if (_inMemoryOnly)
        {
            return;
        }

        byte[] bytes;
        lock (_gate)
        {
            bytes = PreferenceFile.Write(_entries);
        }

        lock (_saveGate)
        {
            WriteAtomically(bytes);
        }
    }

    /// <summary>Removes every key and saves at once, so the deleted keys cannot come back from the old file.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            _entries.Clear();
        }

        Save();
    }

    private bool TryGet(string key, PreferenceType type, out PreferenceValue value)
    {
        lock (_gate)
        {
            return _entries.TryGetValue(key, out value) && value.Type == type;
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _entries[key] = value;
        }
    }

    private void WriteAtomically(byte[] bytes)
    {
        try
        {
            AtomicFile.Write(_filePath, bytes, TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences: could not save {_filePath}: {e.Message}; the previous file is kept");
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"preferences: could not remove {path}: {e.Message}");
        }
    }

    private Dictionary<string, PreferenceValue> Load()
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(_filePath);
            if (!info.Exists)
            {
                return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            }

            if (info.Length > MaxFileBytes)
            {
                return Damaged($"{info.Length} bytes, far more than a store holds");
            }

            bytes = File.ReadAllBytes(_filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"preferences: could not read {_filePath}: {e.Message}; starting with no keys");
            return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        }

        try
        {
            var skipped = new List<string>();
            var entries = PreferenceFile.Read(bytes, skipped);
            foreach (var reason in skipped)
            {
                _log.Warning($"preferences: {reason}; that key is left out");
            }

            return entries;
        }
        catch (FormatException e)
        {
            return Damaged(e.Message);
        }
    }

    private Dictionary<string, PreferenceValue> Damaged(string reason)
    {
        var aside = SetAside();
        _log.Warning(aside is null
            ? $"preferences: {_filePath} is damaged ({reason}) and could not be moved aside; starting with no keys"
            : $"preferences: {_filePath} is damaged ({reason}); moved to {Path.GetFileName(aside)}, starting with no keys");
        return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    private string? SetAside()
    {
        var stem = _filePath + ".corrupt-" + _clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var target = attempt == 0 ? stem : $"{stem}-{attempt}";
            if (File.Exists(target))
            {
                continue;
            }

            try
            {
                File.Move(_filePath, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Another file took that name between the check and the move; try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }
}
