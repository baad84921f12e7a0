using System.Net.Sockets;

namespace Wishreel.Platform.Network;

/// <summary>
/// Reachability of the configured content host, found by a TCP connect to its
/// host and port within <see cref="ConnectTimeout"/>. The check runs in the
/// background and its answer is kept for the cache period, so
/// <see cref="IsReachable"/> never blocks the frame: it returns the last
/// answer, and true before the first (<see cref="IsKnown"/> tells the two
/// apart; the first check starts at once). With no host configured there is
/// nothing to be cut off from, so the answer is always true.
/// </summary>
public sealed class HostReachability : INetworkStatus, IDisposable
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(1.5);

    private readonly Uri? _target;
    private readonly TimeSpan _cacheFor;
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    private volatile bool _isReachable = true;
    private DateTime _checkedAt = DateTime.MinValue;
    private bool _checking;
    private volatile bool _isKnown;

    public HostReachability(Uri? target, TimeSpan cacheFor)
    {
        if (target is not null && !target.IsAbsoluteUri)
        {
            throw new ArgumentException("the content host must be an absolute address", nameof(target));
        }

        _target = target;
        _cacheFor = cacheFor;
        if (target is not null)
        {
            StartCheckIfStale();
        }
    }

    public bool IsKnown => _target is null || _isKnown;

    public bool IsReachable
    {
        get
        {
            if (_target is null)
            {
                return true;
            }

            StartCheckIfStale();
            return _isReachable;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
    }

    private void StartCheckIfStale()
    {
        lock (_gate)
        {
            if (_checking || _stop.IsCancellationRequested || DateTime.UtcNow - _checkedAt < _cacheFor)
            {
                return;
            }

            _checking = true;
        }

        _ = Task.Run(CheckAsync);
    }

    private async Task CheckAsync()
    {
        var reachable = false;
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            timeout.CancelAfter(ConnectTimeout);
            using var client = new TcpClient();
            await client.ConnectAsync(_target!.Host, _target.Port, timeout.Token).ConfigureAwait(false);
            reachable = true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or IOException)
        {
        }
        finally
        {
            lock (_gate)
            {
                if (!_stop.IsCancellationRequested)
                {
                    _isReachable = reachable;
                    _isKnown = true;
                }

                _checkedAt = DateTime.UtcNow;
                _checking = false;
            }
        }
    }
}
