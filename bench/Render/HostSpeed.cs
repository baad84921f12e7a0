using System.Diagnostics;
using System.Globalization;
using Wishreel.Desktop.Recording;

namespace Wishreel.Bench.Render;

/// <summary>
/// A fixed piece of work timed on this machine: x264 on one thread making a generated HD clip at
/// the recordings' preset, once alone and once on every core at the same time. This machine's
/// host is shared: its speed drifts by a third over a day while the guest sees no steal, and most
/// of the drift shows only with every core busy, as in a list. So a list's time means little
/// without the host's pace beside it.
/// </summary>
internal static class HostSpeed
{
    private const int Runs = 3;

    /// <summary>The seconds of each run with <paramref name="copies"/> encodes at once, fastest first; the middle one is the figure to compare.</summary>
    private static IReadOnlyList<double> Measure(int copies)
    {
        var tools = new FfmpegTools();
        var seconds = new List<double>();
        for (int run = 0; run < Runs; run++)
        {
            var watch = Stopwatch.StartNew();
            var encodes = Enumerable.Range(0, copies).Select(_ => Task.Run(() => Encode(tools))).ToArray();
            Task.WaitAll(encodes);
            seconds.Add(watch.Elapsed.TotalSeconds);
        }
        seconds.Sort();
        return seconds;
    }

    private static void Encode(FfmpegTools tools)
    {
        var psi = new ProcessStartInfo(tools.Ffmpeg) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-nostdin", "-f", "lavfi", "-i", "testsrc2=size=1080x1920:rate=50:duration=4",
                     "-c:v", "libx264", "-preset", "veryfast", "-threads", "1", "-b:v", "8M", "-f", "null", "-" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException("the host reference encode failed: " + errors.Result.Split('\n')[0]);
    }

    /// <summary>
    /// Both references as the benchmark prints them, fastest run first: host_alone_s (one encode)
    /// and host_full_s (one encode a core).
    /// </summary>
    public static string Fields()
    {
        string F(IReadOnlyList<double> s) => string.Join('/', s.Select(v => v.ToString("0.00", CultureInfo.InvariantCulture)));
        var alone = Measure(1);
        var full = Measure(Environment.ProcessorCount);
        return $"host_alone_s={F(alone)} host_full_s={F(full)}";
    }
}
