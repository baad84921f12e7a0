// Temporary stand-ins until the services branch lands.
namespace Wishreel.Platform.Logging
{
    public enum LogLevel { Info, Warning, Error }
    public interface ILog { void Info(string message); void Warning(string message); void Error(string message); }
    public sealed class Logger(string? filePath, bool toConsole = true) : ILog, IDisposable
    {
        public List<(LogLevel Level, string Message)> LinesList { get; } = [];
        /// <summary>
        /// A live view of LinesList, not a copy: a reader who holds it sees later messages too.
        /// </summary>
        public IReadOnlyList<(LogLevel Level, string Message)> Lines => LinesList;
        /// <summary>
        /// The message is recorded whether or not toConsole is set; the flag governs only the echo.
        /// </summary>
        public void Info(string m) { LinesList.Add((LogLevel.Info, m)); if (toConsole) Console.WriteLine(m); }
        public void Warning(string m) { LinesList.Add((LogLevel.Warning, m)); if (toConsole) Console.WriteLine(m); }
        public void Error(string m) { LinesList.Add((LogLevel.Error, m)); if (toConsole) Console.WriteLine(m); }
        public void Dispose() { _ = filePath; }
    }
}
namespace Wishreel.Platform.Storage
{
    public sealed class PreferenceStore(string filePath, Wishreel.Platform.Logging.ILog log)
    {
        /// <summary>
        /// The three value types share one key space, so SetFloat on a key replaces an int stored
        /// there, and GetInt on that key then gives 0.
        /// </summary>
        private readonly Dictionary<string, object> _v = [];
        /// <summary>
        /// A missing key and a value of another type both read as 0, so only HasKey can tell a
        /// stored 0 from nothing stored.
        /// </summary>
        public int GetInt(string k) => _v.TryGetValue(k, out var o) && o is int i ? i : 0;
        public float GetFloat(string k) => _v.TryGetValue(k, out var o) && o is float f ? f : 0f;
        public string GetString(string k) => _v.TryGetValue(k, out var o) && o is string s ? s : "";
        public void SetInt(string k, int v) => _v[k] = v;
        public void SetFloat(string k, float v) => _v[k] = v;
        public void SetString(string k, string v) => _v[k] = v;
        public void Save() { _ = filePath; _ = log; }
        public void DeleteAll() => _v.Clear();
        /// <summary>
        /// True for a value of whichever type, even where the getter used would fall back to its
        /// default.
        /// </summary>
        public bool HasKey(string k) => _v.ContainsKey(k);
    }
}
namespace Wishreel.Platform.Bridge
{
    public sealed class HostBridge { public object? CurrentActivity { get; set; } }
    public sealed class ToastQueue { public void Show(string text, double seconds = 2.0) { _ = text; _ = seconds; } }
}
namespace Wishreel.Platform.Network
{
    public interface INetworkStatus { bool IsReachable { get; } }
    /// <summary>
    /// Starts out reachable. Code that holds the interface can only read the state; the setter
    /// needs this class.
    /// </summary>
    public sealed class SettableNetworkStatus : INetworkStatus { public bool IsReachable { get; set; } = true; }
}
namespace Wishreel.Platform.Audio
{
    public sealed class AudioMixer(int sampleRate = 44100, int channels = 2) { public int SampleRate => sampleRate; public int Channels => channels; public double Clock => 0; }
}
