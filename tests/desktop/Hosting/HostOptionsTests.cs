/*
 * Checks how command-line arguments and an environment value become HostOptions: where the remote
 * config address comes from, and which addresses and login endings are refused. The environment
 * value is handed to Parse as an argument, so the tests need not change the real environment. A
 * bad flag or variable makes Parse throw, whereas ResolveRemoteConfig, which falls back to
 * content.json, answers bad content with null.
 */
using Wishreel.Desktop;
using Wishreel.Platform.Logging;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Hosting;

public sealed class HostOptionsTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8080/config.json", null, "http://127.0.0.1:8080/config.json")]
    [InlineData("https://cdn.example/a.json", "http://other/config.json", "https://cdn.example/a.json")] // the flag wins
    [InlineData(null, "file:///srv/content/config.json", "file:///srv/content/config.json")]
    [InlineData(null, null, null)]
    public void The_address_comes_from_the_flag_else_the_environment(string? flag, string? variable, string? address)
    {
        var args = flag == null ? Array.Empty<string>() : ["--remote-config", flag];
        Assert.Equal(address, HostOptions.Parse(args, variable).RemoteConfig?.AbsoluteUri);
    }

    [Theory]
    [InlineData(new[] { "--fake-social" }, true, "approve")]
    [InlineData(new[] { "--fake-social-login", "expire" }, true, "expire")]
    [InlineData(new string[0], false, "approve")]
    public void The_stand_in_network_is_asked_for_with_the_login_ending_to_try(string[] args, bool fake, string login) =>
        Assert.Equal((fake, login), (HostOptions.Parse(args, null).FakeSocial, HostOptions.Parse(args, null).FakeSocialLogin));

    [Fact]
    public void An_unknown_login_ending_is_refused_with_the_ones_there_are() =>
        Assert.Contains("deny, expire, cut", Assert.Throws<HostOptionsException>(() => HostOptions.Parse(["--fake-social-login", "maybe"], null)).Message);

    /// <summary>
    /// The message has to start with the flag or the variable, whichever held the bad address, so
    /// the user knows which to change.
    /// </summary>
    [Theory]
    [InlineData("ftp://host/config.json", null, "--remote-config")]
    [InlineData("config.json", null, "--remote-config")]
    [InlineData(null, "javascript:alert(1)", HostOptions.RemoteConfigVariable)]
    public void Other_addresses_are_refused_before_the_window_opens(string? flag, string? variable, string source)
    {
        var args = flag == null ? Array.Empty<string>() : ["--remote-config", flag];
        var e = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(args, variable));
        Assert.StartsWith(source, e.Message);
        Assert.Contains("only http, https and file addresses", e.Message);
    }

    /// <summary>
    /// A refused scheme and unreadable JSON both resolve to null, with no exception.
    /// </summary>
    [Theory]
    [InlineData("{\"remoteConfig\": \"http://127.0.0.1:9/config.json\"}", "http://127.0.0.1:9/config.json")]
    [InlineData("{\"remoteConfig\": \"gopher://x\"}", null)]
    [InlineData("not json", null)]
    public void Without_either_the_data_folder_s_content_json_decides(string json, string? address)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("content.json"), json);
        using var log = new Logger(temp.File("log.txt"), toConsole: false);
        var options = HostOptions.Parse(["--data-dir", temp.Path], null);

        Assert.Equal(address, options.ResolveRemoteConfig(log)?.AbsoluteUri);
        // The file is still there, but an address already in the options goes ahead of it.
        Assert.Equal("http://127.0.0.1:1/x.json",
            (options with { RemoteConfig = new Uri("http://127.0.0.1:1/x.json") }).ResolveRemoteConfig(log)!.AbsoluteUri);
    }
}
