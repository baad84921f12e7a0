/*
 * Start runs a routine at once up to its first wait, and Resume later advances those that are
 * ready. Stopping only marks a routine, so finished ones stay in the running list until a sweep in
 * Resume, which is why Count filters.
 */
namespace Wishreel.Platform.Engine;

/// <summary>Keeps running routines in start order and resumes those whose wait is over.</summary>
public sealed class RoutineScheduler
{
    private readonly Game _game;
    private readonly List<Routine> _running = [];
    private readonly List<Routine> _snapshot = [];

    internal RoutineScheduler(Game game) => _game = game;

    public int Count => _running.Count(r => r.IsRunning);

    internal Routine? Start(Component owner, IEnumerator<Wait> body, string? name)
    {
        if (!owner.Owner.ActiveInHierarchy)
        {
            _game.Log.Error($"Routine {name ?? "(unnamed)"} could not start because '{owner.Owner.Name}' is inactive.");
            body.Dispose();
            return null;
        }
        var routine = new Routine(owner, body, name);
        // Registered before the first advance, because a body that ends at once removes itself
        // from the owner's list through Stop.
        owner.Routines.Add(routine);
        _running.Add(routine);
        routine.Advance(_game);
        return routine;
    }

    /// <summary>One resume pass per frame.</summary>
    internal void Resume()
    {
        _running.RemoveAll(static r => !r.IsRunning);
        _snapshot.Clear();
        // Bodies may start routines while the pass runs; these join the running list but wait for
        // the next pass.
        _snapshot.AddRange(_running);
        foreach (var routine in _snapshot)
        {
            // Checked again here because a routine earlier in the pass may have stopped this one.
            if (!routine.IsRunning || !routine.IsReady(_game))
                continue;
            routine.Advance(_game);
        }
        _snapshot.Clear();
        _running.RemoveAll(static r => !r.IsRunning);
    }
}
