namespace Wishreel.Platform.Engine;

/// <summary>
/// A method that waits: it belongs to a component, resumes on the main loop after the frame
/// steps, and stops when its object leaves the active hierarchy or is destroyed.
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> _body;
    private Wait? _current;
    private double _deadline;
    private long _waitFrame;
    private bool _executing;

    internal Routine(Component owner, IEnumerator<Wait> body, string? name)
    {
        Owner = owner;
        _body = body;
        Name = name;
    }

    public Component Owner { get; }

    /// <summary>The method name it was started by, when started by name.</summary>
    public string? Name { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        Owner.Routines.Remove(this);
        // A routine that stops itself (its object deactivated mid-step) finishes that step first.
        if (!_executing)
            _body.Dispose();
    }

    /// <summary>Runs the body up to its next wait.</summary>
    internal void Advance(Game game)
    {
        if (!IsRunning)
            return;
        bool more;
        try
        {
            _executing = true;
            more = _body.MoveNext();
        }
        catch (Exception e)
        {
            game.Log.Error($"Routine {Name ?? "(unnamed)"} of {Owner.GetType().Name} on '{Owner.Owner.Name}' failed: {e}");
            more = false;
        }
        finally
        {
            _executing = false;
        }
        if (!IsRunning)
        {
            _body.Dispose();
            return;
        }
        if (!more)
        {
            Stop();
            return;
        }
        _current = _body.Current ?? Wait.NextFrame;
        _waitFrame = game.Time.FrameCount;
        _deadline = _current is Wait.SecondsWait s ? (s.Scaled ? game.Time.Time : game.Time.UnscaledTime) + s.Duration : 0;
    }

    internal bool IsReady(Game game) => _current switch
    {
        Wait.NextFrameWait => game.Time.FrameCount > _waitFrame,
        Wait.SecondsWait s => (s.Scaled ? game.Time.Time : game.Time.UnscaledTime) >= _deadline - 1e-9,
        Wait.UntilWait u => game.Time.FrameCount > _waitFrame && u.Condition(),
        _ => true,
    };
}
