using System.Net;
using System.Net.Sockets;
using Wishreel.Platform.Network;

namespace Wishreel.Tests.Platform.Network;

public sealed class HostReachabilityTests
{
    [Fact]
    public void No_configured_host_is_always_reachable()
    {
        using var status = new HostReachability(null, TimeSpan.FromSeconds(5));
        Assert.True(status.IsReachable);
    }

    [Fact]
    public void Follows_whether_the_host_accepts_connections()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var status = new HostReachability(new Uri($"http://127.0.0.1:{port}/"), TimeSpan.Zero);

        Assert.True(status.IsReachable); // before the first answer
        Assert.True(SpinWait.SpinUntil(() => status.IsReachable && listener.Pending(), TimeSpan.FromSeconds(10)));

        listener.Stop();
        Assert.True(SpinWait.SpinUntil(() => !status.IsReachable, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void The_first_probe_starts_at_once_and_until_it_answers_the_guess_is_marked_unknown()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var status = new HostReachability(new Uri($"http://127.0.0.1:{port}/"), TimeSpan.FromMinutes(5));

        // Nobody reads IsReachable here: the probe must have started with the status itself.
        Assert.True(SpinWait.SpinUntil(() => status.IsKnown, TimeSpan.FromSeconds(10)));
        Assert.False(status.IsReachable);
    }

    [Fact]
    public void The_settable_status_is_what_was_set()
    {
        var status = new SettableNetworkStatus { IsReachable = false };
        Assert.False(status.IsReachable);
    }
}
