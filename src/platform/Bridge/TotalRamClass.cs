using System.Globalization;
using Wishreel.Platform.Hosting;

namespace Wishreel.Platform.Bridge;

/// <summary>
/// The desktop form of the RAM plugin: static "getTotalRAM" answers the
/// machine's total memory as "N.NN GB" (GiB, two decimals), whose first four
/// characters the main menu reads as a number. The figure comes from the
/// MemTotal line of /proc/meminfo; when that text is missing or unreadable,
/// from what the runtime reports as available memory, so the answer is always
/// a number.
/// </summary>
public sealed class TotalRamClass : IHostClass
{
    private readonly Func<string> _reader;

    /// <param name="reader">Returns text in the form of /proc/meminfo; tests pass their own.</param>
    public TotalRamClass(Func<string>? reader = null)
    {
        _reader = reader ?? MemInfo.Read;
    }

    public object? CallStatic(string method, object?[] args) => method switch
    {
        "getTotalRAM" => TotalRam(),
        _ => throw new HostBridgeException($"{HostClassNames.Memory} has no static method \"{method}\""),
    };

    public IHostObject NewInstance(object?[] args) => args.Length == 0
        ? new Instance(this)
        : throw new HostBridgeException($"{HostClassNames.Memory} is made with no arguments");

    /// <summary>The total memory text, e.g. "15.56 GB".</summary>
    public string TotalRam()
    {
        var bytes = MemTotalBytes() ?? GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024 * 1024):0.00} GB");
    }

    private long? MemTotalBytes()
    {
        string text;
        try
        {
            text = _reader() ?? string.Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return MemInfo.Bytes(text, "MemTotal");
    }

    private sealed class Instance(TotalRamClass cls) : IHostObject
    {
        public object? Call(string method, params object?[] args) => method == "getTotalRAM"
            ? cls.TotalRam()
            : throw new HostBridgeException($"{HostClassNames.Memory} has no method \"{method}\"");
    }
}
