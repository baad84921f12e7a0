using Wishreel.Platform.Logging;
using Wishreel.Platform.Rendering;

namespace Wishreel.Desktop.Sharing;

/// <summary>
/// Keeps the screensaver away while the app asks the screen never to sleep (a recording), and
/// lets it back when the app no longer does. Without a screensaver on the bus nothing happens.
/// </summary>
public sealed class ScreenSaverInhibitor : IDisposable
{
    private readonly ScreenInfo _screen;
    private readonly SessionBus _bus;
    private readonly ILog _log;
    private readonly object _gate = new();
    private Task _last = Task.CompletedTask;
    private uint? _cookie;

    public ScreenSaverInhibitor(ScreenInfo screen, SessionBus bus, ILog log)
    {
        _screen = screen;
        _bus = bus;
        _log = log;
        screen.SleepTimeoutChanged += OnChanged;
    }

    /// <summary>Whether an inhibit is held now (for tests).</summary>
    public bool IsInhibited
    {
        get { lock (_gate) return _cookie != null; }
    }

    /// <summary>Completes when the last request to the bus has been answered.</summary>
    public Task Settled
    {
        get { lock (_gate) return _last; }
    }

    private void OnChanged(int timeout)
    {
        bool awake = timeout == SleepTimeouts.NeverSleep;
        lock (_gate)
            _last = _last.ContinueWith(_ => awake ? Inhibit() : Release(), TaskScheduler.Default).Unwrap();
    }

    private async Task Inhibit()
    {
        if (IsInhibited)
            return;
        try
        {
            var cookie = await _bus.InhibitScreenSaverAsync("Wishreel", "Making a video").ConfigureAwait(false);
            lock (_gate)
                _cookie = cookie;
        }
        catch (Exception e)
        {
            _log.Info($"screensaver: not inhibited: {e.Message}");
        }
    }

    private async Task Release()
    {
        uint? cookie;
        lock (_gate)
        {
            cookie = _cookie;
            _cookie = null;
        }
        if (cookie is not { } c)
            return;
        try
        {
            await _bus.UnInhibitScreenSaverAsync(c).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            _log.Info($"screensaver: not released: {e.Message}");
        }
    }

    public void Dispose()
    {
        _screen.SleepTimeoutChanged -= OnChanged;
        Release().Wait(TimeSpan.FromSeconds(2));
    }
}
