namespace Wishreel.Platform.Hosting;

/// <summary>
/// The headless host's wall clock: the real time plus however far a test moved it, so a test can
/// make a day pass (a cache expire, a new file name) without waiting.
/// </summary>
public sealed class MovableClock : TimeProvider
{
    private long _offsetTicks;

    public TimeSpan Offset => TimeSpan.FromTicks(Interlocked.Read(ref _offsetTicks));

    public void Advance(TimeSpan by) => Interlocked.Add(ref _offsetTicks, by.Ticks);

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + Offset;
}
