using System.Globalization;
using Wishreel.Platform.Logging;

namespace Wishreel.Desktop.Recording;

/// <summary>
/// Shares the cores between the software GL driver's drawing threads and the encoder process by
/// what one recording needs. Over the recording's first second both run on every core while the
/// processor time each takes is measured; then each keeps to its own cores, in proportion to that
/// time, so a light theme's encoder is not crowded out by drawing threads and a heavy theme's
/// drawing not by the encoder. The drawing threads get their cores back when the recording ends.
/// </summary>
public sealed class CoreSplit
{
    /// <summary>Frames let by before measuring: the encoder's start-up is not what the recording needs.</summary>
    public const int SettleFrames = 5;

    private const string DrawingThreadPrefix = "llvmpipe-";

    private readonly int _encoderPid;
    private readonly int _measureFrames;
    private readonly ILog _log;
    private readonly IReadOnlyList<int> _cores;
    private readonly Dictionary<int, IReadOnlyList<int>> _moved = [];
    private double _drawingStart;
    private double _encoderStart;
    private bool _released;

    /// <param name="measureFrames">Frames to measure over: one second of the recording.</param>
    public CoreSplit(int encoderPid, int measureFrames, ILog log)
    {
        _encoderPid = encoderPid;
        _measureFrames = Math.Max(1, measureFrames);
        _log = log;
        _cores = NativeMethods.GetCores(0);
    }

    /// <summary>What was decided, for the log and the export benchmark; null until then.</summary>
    public string? Decision { get; private set; }

    /// <summary>Called as each frame goes to the encoder, with its number from 1.</summary>
    public void FrameSubmitted(long frame)
    {
        // A process told it has fewer cores than it may run on shares the machine with others (a
        // batch's worker): were each to split the same cores, all their drawing would crowd onto the first ones.
        if (_released || _cores.Count < 4 || Environment.ProcessorCount < _cores.Count)
            return;
        if (frame == SettleFrames)
        {
            _drawingStart = DrawingSeconds();
            _encoderStart = ProcessSeconds(_encoderPid);
        }
        else if (frame == SettleFrames + _measureFrames)
        {
            Apply(DrawingSeconds() - _drawingStart, ProcessSeconds(_encoderPid) - _encoderStart);
        }
    }

    /// <summary>How many of <paramref name="cores"/> the drawing gets for the measured times; the encoder gets the rest.</summary>
    public static int DrawingShare(int cores, double drawingSeconds, double encoderSeconds)
    {
        int least = Math.Max(1, cores / 5);
        double total = drawingSeconds + encoderSeconds;
        if (total <= 0)
            return cores / 2;
        return Math.Clamp((int)Math.Round(cores * drawingSeconds / total), least, cores - least);
    }

    private void Apply(double drawing, double encoder)
    {
        // Drawn by a real GPU, or too little measured to go by (a stalled machine).
        var threads = DrawingThreads().ToList();
        if (threads.Count == 0 || drawing + encoder < 0.05)
            return;
        int share = DrawingShare(_cores.Count, drawing, encoder);
        var drawingCores = _cores.Take(share).ToArray();
        var encoderCores = _cores.Skip(share).ToArray();
        lock (_moved)
        {
            if (_released)
                return;
            foreach (var tid in threads)
            {
                var before = NativeMethods.GetCores(tid);
                if (before.Count > 0 && NativeMethods.SetCores(tid, drawingCores))
                    _moved[tid] = before;
            }
        }
        foreach (var tid in Tasks(_encoderPid))
            NativeMethods.SetCores(tid, encoderCores);
        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        Decision = $"drawing {drawingCores.Length} cores, encoder {encoderCores.Length} (over one second the drawing took {F(drawing)} s of processor time, the encoder {F(encoder)} s)";
        _log.Info("recording: " + Decision);
    }

    /// <summary>Gives the drawing threads back the cores they had. Safe to call again.</summary>
    public void Release()
    {
        lock (_moved)
        {
            _released = true;
            foreach (var (tid, cores) in _moved)
                NativeMethods.SetCores(tid, cores);
            _moved.Clear();
        }
    }

    private static IEnumerable<int> DrawingThreads()
    {
        foreach (var tid in Tasks(Environment.ProcessId))
        {
            string name;
            try
            {
                name = File.ReadAllText($"/proc/self/task/{tid}/comm").Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (name.StartsWith(DrawingThreadPrefix, StringComparison.Ordinal))
                yield return tid;
        }
    }

    private static double DrawingSeconds() => DrawingThreads().Sum(tid => TaskSeconds(Environment.ProcessId, tid));

    private static double ProcessSeconds(int pid) => Tasks(pid).Sum(tid => TaskSeconds(pid, tid));

    private static IEnumerable<int> Tasks(int pid)
    {
        string[] dirs;
        try
        {
            dirs = Directory.GetDirectories($"/proc/{pid}/task");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            yield break;
        }
        foreach (var dir in dirs)
        {
            if (int.TryParse(Path.GetFileName(dir), out var tid))
                yield return tid;
        }
    }

    /// <summary>User and system time of one thread, from its stat line (in clock ticks of 1/100 s).</summary>
    private static double TaskSeconds(int pid, int tid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/task/{tid}/stat");
            // The name in parentheses may hold spaces; the numbers start after its closing one.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return 0;
        }
    }
}
