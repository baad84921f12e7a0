using Microsoft.AspNetCore.Http;
using Wishreel.Platform.Hosting;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Remote;
using Wishreel.Tests.Platform.Content;

namespace Wishreel.Tests.Platform.Remote;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wishreel-remote-").FullName;
    private readonly Logger _log;

    public RemoteConfigTests() => _log = new Logger(Path.Combine(_folder, "log.txt"), toConsole: false);

    [Theory]
    [InlineData("104 105 106", 3, "efg")]
    [InlineData("152 164 164 160", 48, "http")]
    [InlineData("58", 0, ":")]
    public void A_scrambled_value_gives_each_code_less_the_offset_in_order(string value, int offset, string expected) =>
        Assert.Equal(expected, ContentAddressScramble.Unscramble(value, offset));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("104  105")]
    [InlineData(" 104")]
    [InlineData("104 ")]
    [InlineData("104 x5")]
    [InlineData("-3 104")]
    [InlineData("+104")]
    [InlineData("104\t105")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    public void A_value_that_is_not_decimal_numbers_separated_by_single_spaces_gives_no_address(string? value) =>
        Assert.Null(ContentAddressScramble.Unscramble(value, 3));

    [Fact]
    public void The_address_survives_scrambling_with_the_shared_offset() =>
        Assert.Equal("http://127.0.0.1:5000/bundles", ContentAddressScramble.Unscramble(ContentAddressScramble.Scramble("http://127.0.0.1:5000/bundles")));

    [Fact]
    public async Task Fetch_activate_and_read_from_the_loopback_server_with_defaults_until_then()
    {
        await using var content = await LoopbackContent.StartAsync();
        using var remote = new RemoteConfig(content.ConfigAddress, _log, a => a());
        remote.SetDefaults(new Dictionary<string, string> { ["link_"] = "default local string" });

        var deps = remote.CheckAndFixDependenciesAsync();
        DependencyStatus? status = null;
        deps.ContinueWithOnMainThread(t => status = t.Result);
        Assert.Equal(DependencyStatus.Available, status);

        Assert.Equal("default local string", remote.GetValue("link_").StringValue);
        Assert.False(remote.GetValue("PhotoOfRoad2").HasValue);

        var done = new TaskCompletionSource();
        remote.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(_ => done.SetResult());
        await done.Task.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(LastFetchStatus.Success, remote.LastFetchStatus);
        Assert.False(remote.GetValue("PhotoOfRoad2").HasValue);
        Assert.True(remote.Activate());
        Assert.Equal(content.BundleBase, ContentAddressScramble.Unscramble(remote.GetValue("PhotoOfRoad2").StringValue));
    }

    [Fact]
    public async Task A_fetch_inside_the_cache_time_asks_no_one_until_the_clock_passes_it()
    {
        await using var content = await LoopbackContent.StartAsync();
        var clock = new MovableClock();
        using var remote = new RemoteConfig(content.ConfigAddress, _log, a => a(), clock);
        var file = Path.GetFileName(new Uri(content.ConfigAddress).AbsolutePath);
        async Task Fetch()
        {
            var done = new TaskCompletionSource();
            remote.FetchAsync(TimeSpan.FromHours(12)).ContinueWithOnMainThread(_ => done.SetResult());
            await done.Task.WaitAsync(TimeSpan.FromSeconds(20));
        }

        await Fetch();
        clock.Advance(TimeSpan.FromHours(11));
        await Fetch();
        Assert.Equal(1, content.Requests(file));

        clock.Advance(TimeSpan.FromHours(2));
        await Fetch();
        Assert.Equal(2, content.Requests(file));
    }

    [Fact]
    public async Task A_fetch_from_a_server_that_is_gone_fails_and_keeps_the_active_values()
    {
        var content = await LoopbackContent.StartAsync();
        var address = content.ConfigAddress;
        await content.DisposeAsync();
        using var remote = new RemoteConfig(address, _log, a => a());
        var done = new TaskCompletionSource();
        remote.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(_ => done.SetResult());
        await done.Task.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(LastFetchStatus.Failure, remote.LastFetchStatus);
        Assert.False(remote.Activate());
    }

    [Theory]
    [InlineData("ftp://example.org/config.json")]
    [InlineData("javascript:alert(1)")]
    [InlineData("config.json")]
    public void An_address_that_is_not_http_https_or_file_is_refused_and_logged(string address)
    {
        using var remote = new RemoteConfig(address, _log, a => a());
        DependencyStatus? status = null;
        remote.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(t => status = t.Result);
        Assert.Equal(DependencyStatus.UnavailableOther, status);
        _log.Dispose();
        Assert.Contains("was refused", File.ReadAllText(Path.Combine(_folder, "log.txt")));
    }

    [Theory]
    [InlineData("stalled body")]
    [InlineData("stalled headers")]
    [InlineData("chunked and endless")]
    [InlineData("an endless local file")]
    public async Task A_fetch_that_never_ends_or_never_stops_growing_fails_in_bounded_time(string fault)
    {
        await using var content = await LoopbackContent.StartAsync();
        content.Fault = async ctx =>
        {
            if (fault == "stalled body")
            {
                await ctx.Response.WriteAsync("{\"PhotoOfRoad2\": \"");
                await ctx.Response.Body.FlushAsync();
            }
            if (fault != "chunked and endless")
            {
                await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
                return true;
            }
            var piece = new byte[64 * 1024];
            Array.Fill(piece, (byte)' ');
            await ctx.Response.WriteAsync("{\"k\": \"");
            while (!ctx.RequestAborted.IsCancellationRequested)
                await ctx.Response.Body.WriteAsync(piece, ctx.RequestAborted).AsTask().ContinueWith(_ => { });
            return true;
        };
        using var remote = new RemoteConfig(fault == "an endless local file" ? "file:///dev/zero" : content.ConfigAddress, _log, a => a())
        {
            IdleTimeout = TimeSpan.FromSeconds(0.5),
        };
        var done = new TaskCompletionSource();
        remote.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(_ => done.SetResult());
        await done.Task.WaitAsync(TimeSpan.FromSeconds(15));
        Assert.Equal(LastFetchStatus.Failure, remote.LastFetchStatus);
    }

    [Theory]
    [InlineData("http://127.0.0.1/c.json", "http://cdn.example/bundles", true)]
    [InlineData("http://127.0.0.1/c.json", "https://cdn.example/bundles", true)]
    [InlineData("http://127.0.0.1/c.json", "file:///home/user", false)]
    [InlineData("file:///tmp/c.json", "file:///tmp/bundles", true)]
    [InlineData("file:///tmp/c.json", "ftp://cdn.example/bundles", false)]
    public void Only_a_configuration_on_this_machine_may_send_the_app_to_a_local_folder(string config, string content, bool allowed)
    {
        using var remote = new RemoteConfig(config, _log, a => a());
        Assert.Equal(allowed, remote.AllowsContentAddress(new Uri(content)));
    }

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
