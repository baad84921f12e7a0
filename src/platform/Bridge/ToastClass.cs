namespace Wishreel.Platform.Bridge;

/// <summary>
/// The desktop form of "android.widget.Toast": static "makeText"(activity,
/// text, duration) returns a toast whose "show" puts the text on the
/// window's <see cref="ToastQueue"/>. As on the phone, a toast made without
/// an activity shows nothing.
/// </summary>
public sealed class ToastClass : IHostClass
{
    /// <summary>Seconds for duration 0 (short) and 1 (long), the phone's lengths.</summary>
    public const double ShortSeconds = 2.0;

    public const double LongSeconds = 3.5;

    private readonly ToastQueue _queue;

    public ToastClass(ToastQueue queue)
    {
        ArgumentNullException.ThrowIfNull(queue);
        _queue = queue;
    }

    public object? CallStatic(string method, object?[] args)
    {
        if (method != "makeText")
        {
            throw new HostBridgeException($"{HostClassNames.Toast} has no static method \"{method}\"");
        }

        if (args is not [var activity, var text, int duration])
        {
            throw new HostBridgeException("makeText expects (activity, text, int duration)");
        }

        return new Toast(_queue, activity is null ? null : text?.ToString() ?? string.Empty, duration == 1 ? LongSeconds : ShortSeconds);
    }

    public IHostObject NewInstance(object?[] args) =>
        throw new HostBridgeException($"{HostClassNames.Toast} is made with makeText, not a constructor");

    private sealed class Toast(ToastQueue queue, string? text, double seconds) : IHostObject
    {
        public object? Call(string method, params object?[] args)
        {
            if (method != "show")
            {
                throw new HostBridgeException($"a toast has no method \"{method}\"");
            }

            if (text is not null)
            {
                queue.Show(text, seconds);
            }

            return null;
        }
    }
}
