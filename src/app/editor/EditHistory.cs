namespace Wishreel.App.Editor;

/// <summary>
/// The editor's undo and redo: the states the edit went through, and where the user is among
/// them. Changes of the same kind to the same slot that follow each other closely (a drag, a
/// wheel burst, typing, the window's slider) make one step; a photo or a song is always its own.
/// </summary>
public sealed class EditHistory
{
    /// <summary>A pause longer than this ends a burst.</summary>
    public const double BurstSeconds = 0.8;

    /// <summary>Steps kept; the oldest go first.</summary>
    public const int MaxSteps = 100;

    private readonly List<EditState> _states = [];
    private int _at;
    private (EditKind Kind, int Slot, double Time) _last;

    public EditHistory(EditState start) => _states.Add(start);

    /// <summary>The state the editor shows now, as far as the history knows.</summary>
    public EditState Current => _states[_at];

    public bool CanUndo => _at > 0;

    public bool CanRedo => _at < _states.Count - 1;

    /// <summary>Notes the editor's new state at <paramref name="now"/> seconds; the same state again is nothing.</summary>
    public void Record(EditState state, double now)
    {
        var (kind, slot) = state.Difference(Current);
        if (kind == EditKind.None)
            return;
        bool burst = kind is EditKind.Pose or EditKind.Text or EditKind.Window
            && _at > 0 && !CanRedo && _last.Kind == kind && _last.Slot == slot && now - _last.Time < BurstSeconds;
        if (burst)
        {
            _states[_at] = state;
        }
        else
        {
            _states.RemoveRange(_at + 1, _states.Count - _at - 1);
            _states.Add(state);
            if (_states.Count > MaxSteps + 1)
                _states.RemoveAt(0);
            _at = _states.Count - 1;
        }
        _last = (kind, slot, now);
    }

    /// <summary>Steps back; the state to show, or null with nothing to undo.</summary>
    public EditState? Undo()
    {
        if (!CanUndo)
            return null;
        _at--;
        _last = default;
        return Current;
    }

    /// <summary>Steps forward again; the state to show, or null with nothing to redo.</summary>
    public EditState? Redo()
    {
        if (!CanRedo)
            return null;
        _at++;
        _last = default;
        return Current;
    }
}
