namespace Wishreel.Platform.Remote;

/// <summary>
/// An asynchronous step of the remote configuration. Its continuation runs on the main loop
/// (through the game's post queue), never on the worker that finished it.
/// </summary>
public sealed class RemoteTask<T>
{
    private readonly Action<Action> _post;
    private readonly object _gate = new();
    private Action<RemoteTask<T>>? _continuation;
    private bool _completed;

    internal RemoteTask(Action<Action> post) => _post = post;

    public bool IsCompleted { get; private set; }

    public T Result { get; private set; } = default!;

    public void ContinueWithOnMainThread(Action<RemoteTask<T>> continuation)
    {
        bool runNow;
        lock (_gate)
        {
            runNow = _completed;
            if (!runNow)
                _continuation += continuation;
        }
        if (runNow)
            _post(() => continuation(this));
    }

    internal void Complete(T result)
    {
        Action<RemoteTask<T>>? run;
        lock (_gate)
        {
            Result = result;
            _completed = true;
            run = _continuation;
            _continuation = null;
        }
        _post(() =>
        {
            IsCompleted = true;
            run?.Invoke(this);
        });
    }
}
