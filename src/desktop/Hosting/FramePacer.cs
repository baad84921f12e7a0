using System.Diagnostics;

namespace Wishreel.Desktop.Hosting;

/// <summary>
/// Holds shown frames to the frame rate. The host waits here rather than inside the buffer swap,
/// so the frame figures can measure the swap itself and leave the wait out.
/// </summary>
public sealed class FramePacer(int framesPerSecond)
{
    private static readonly long SpinTicks = Stopwatch.Frequency / 1000;
    private readonly long _period = Stopwatch.Frequency / framesPerSecond;

    /// <summary>
    /// Waits until one frame period has passed since <paramref name="frameStart"/> (a <see cref="Stopwatch"/>
    /// timestamp), running <paramref name="meanwhile"/> about every millisecond of the wait.
    /// </summary>
    public void Wait(long frameStart, Action? meanwhile = null)
    {
        long deadline = frameStart + _period;
        while (true)
        {
            meanwhile?.Invoke();
            long left = deadline - Stopwatch.GetTimestamp();
            if (left <= 0)
                return;
            // Sleep while more than a millisecond is left; the last of it is yielded away, as a sleep can overshoot.
            if (left > 2 * SpinTicks)
                Thread.Sleep(TimeSpan.FromTicks(Math.Min(left - SpinTicks, meanwhile == null ? long.MaxValue : SpinTicks) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            else
                Thread.Yield();
        }
    }
}
