/*
 * Redraws one console line by starting each write with a carriage return; Report decides whether
 * to draw, and the stateless Line lays out the text.
 */
using System.Diagnostics;

namespace Wishreel.Desktop.Cli;

/// <summary>A one-line bar on standard error with the share done and the time left, redrawn a few times a second.</summary>
public sealed class ProgressBar(string label, bool quiet)
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    /// <summary>
    /// Negative infinity lets the first report through the quarter-second limit.
    /// </summary>
    private double _lastDrawn = double.NegativeInfinity;

    public void Report(double done)
    {
        if (quiet)
            return;
        double now = _watch.Elapsed.TotalSeconds;
        if (done < 1 && now - _lastDrawn < 0.25)
            return;
        _lastDrawn = now;
        Console.Error.Write("\r" + Line(label, done, now) + (done >= 1 ? "\n" : ""));
    }

    public static string Line(string label, double done, double elapsed)
    {
        done = Math.Clamp(done, 0, 1);
        const int width = 30;
        int filled = (int)Math.Round(done * width);
        // Assumes a steady pace: a quarter done after 10 s gives 10 * 0.75 / 0.25 = 30, shown as
        // "0:30 left". Up to 2% no estimate is given.
        string left = done > 0.02 ? Clock(elapsed * (1 - done) / done) + " left" : "--:-- left";
        return $"{label} [{new string('#', filled)}{new string('-', width - filled)}] {done * 100,3:0}% {left}   ";
    }

    private static string Clock(double seconds)
    {
        int s = (int)Math.Ceiling(Math.Max(0, seconds));
        return $"{s / 60}:{s % 60:00}";
    }
}
