namespace Wishreel.Platform.Bridge;

/// <summary>
/// Short messages waiting to be drawn by the window, one at a time as the
/// phone shows them. Plugins add toasts from any thread without knowing the
/// time; a toast's clock starts when the window first asks for it, so one
/// added during a long load is still seen for its full duration.
/// </summary>
public sealed class ToastQueue
{
    private readonly object _gate = new();
    private readonly Queue<(string Text, double Seconds)> _waiting = new();
    private ToastMessage? _current;

    public void Show(string text, double seconds = 2.0)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!(seconds > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a toast must last some time");
        }

        lock (_gate)
        {
            _waiting.Enqueue((text, seconds));
        }
    }

    /// <summary>The toasts to draw at <paramref name="now"/> (unscaled seconds): empty, or the one on screen.</summary>
    public IReadOnlyList<ToastMessage> Active(double now) => Current(now) is { } current ? [current] : [];

    /// <summary>The toast on screen at <paramref name="now"/>, if any; what the window asks each frame.</summary>
    public ToastMessage? Current(double now)
    {
        lock (_gate)
        {
            if (_current is null || now >= _current.End)
            {
                _current = _waiting.TryDequeue(out var next) ? new ToastMessage(next.Text, now, next.Seconds) : null;
            }

            return _current;
        }
    }
}
