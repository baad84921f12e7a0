namespace Wishreel.Platform.Engine;

/// <summary>Something a routine can wait for: a value, with named factories.</summary>
public abstract record Wait
{
    /// <summary>Resume on the next frame.</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>Seconds of scaled game time: a time scale of 0 holds the wait.</summary>
    public static Wait Seconds(double seconds) => new SecondsWait(seconds, Scaled: true);

    /// <summary>Seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(double seconds) => new SecondsWait(seconds, Scaled: false);

    /// <summary>Checked once a frame until it holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    public static Wait While(Func<bool> condition) => new UntilWait(() => !condition());

    /// <summary>Until a download, file read or other background operation is done.</summary>
    public static Wait For(IAsyncOperation operation) => new UntilWait(() => operation.IsDone);

    /// <summary>Until another routine has ended.</summary>
    public static Wait For(Routine? routine) => new UntilWait(() => routine == null || !routine.IsRunning);

    internal sealed record NextFrameWait : Wait;

    internal sealed record SecondsWait(double Duration, bool Scaled) : Wait;

    internal sealed record UntilWait(Func<bool> Condition) : Wait;
}

/// <summary>Background work that the main loop polls: downloads, file reads, fetches.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    /// <summary>0..1; 1 once done.</summary>
    float Progress { get; }
}
