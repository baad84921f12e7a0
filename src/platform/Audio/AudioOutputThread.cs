namespace Wishreel.Platform.Audio;

/// <summary>
/// An output fed from a background thread of its own: starting, stopping and the running flag
/// are here once, so each output only says how it feeds its device.
/// </summary>
public abstract class AudioOutputThread : IAudioOutput
{
    private readonly object _gate = new();
    private Thread? _thread;
    private volatile bool _running;

    public abstract string Name { get; }

    public abstract bool IsDevice { get; }

    /// <summary>True until Stop is asked for; the feeding loop checks it.</summary>
    protected bool Running => _running;

    protected object Gate => _gate;

    public void Start(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        lock (_gate)
        {
            ThrowIfClosed();
            if (_thread is not null)
                throw new InvalidOperationException($"the {Name} output is already running");
            _running = true;
            _thread = new Thread(() => Run(mixer)) { IsBackground = true, Name = $"audio ({Name})" };
            _thread.Start();
        }
    }

    public void Stop()
    {
        Thread? thread;
        lock (_gate)
        {
            thread = _thread;
            _thread = null;
            _running = false;
        }
        thread?.Join();
    }

    public virtual void Dispose() => Stop();

    /// <summary>Feeds the device until <see cref="Running"/> turns false.</summary>
    protected abstract void Run(AudioMixer mixer);

    protected virtual void ThrowIfClosed() { }
}
