/*
 * Checks two calls from the app to its host: a toast, which is queued and shows only after a
 * frame, and sharing, which throws when no media plugin is there.
 */
using Wishreel.App.Shell.AndroidBridge;
using Wishreel.Platform.Bridge;

namespace Wishreel.Tests.App.Shell;

public class HostPluginsTests
{
    [Fact]
    public void A_toast_goes_through_the_activity_onto_the_main_loop()
    {
        using var app = new AppHost();
        HostPlugins.ShowToast(app.Game, "Slow Internet Speed");
        Assert.Empty(app.Game.Toasts.Active(app.Game.Time.UnscaledTime));
        app.Host.Step();
        Assert.Equal("Slow Internet Speed", Assert.Single(app.Game.Toasts.Active(app.Game.Time.UnscaledTime)).Text);

        // Without a current activity the toast is dropped quietly, with no exception for the
        // caller.
        app.Game.Bridge.CurrentActivity = null;
        HostPlugins.ShowToast(app.Game, "nobody sees this");
        app.Host.Step();
        Assert.DoesNotContain(app.Game.Toasts.Active(app.Game.Time.UnscaledTime), t => t.Text == "nobody sees this");
    }

    [Fact]
    public void Sharing_without_a_media_plugin_is_refused_for_the_caller_to_guard()
    {
        using var app = new AppHost();
        Assert.Throws<HostBridgeException>(() => HostPlugins.LaunchShareActivity(app.Game, "/tmp/x.mp4"));
    }
}
