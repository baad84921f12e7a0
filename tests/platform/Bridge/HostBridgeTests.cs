/*
 * Drives the host bridge the way the app does, by class, method and field names given as strings,
 * with a toast class registered on a fresh bridge for each test. Work meant for the UI thread is
 * only collected in a list, and the helper runs it afterwards on the test's own thread. The toast
 * queue is then read at chosen times in seconds, so no real clock is involved. Other tests pin
 * that wrong names, a wrong result type and a plugin's own exception reach the caller as
 * HostBridgeException.
 */
using Wishreel.Platform.Bridge;

namespace Wishreel.Tests.Platform.Bridge;

public sealed class HostBridgeTests
{
    private readonly List<Action> _posted = [];
    private readonly ToastQueue _toasts = new();
    private readonly HostBridge _bridge = new();

    public HostBridgeTests()
    {
        _bridge.Register(HostClassNames.Toast, new ToastClass(_toasts));
    }

    /// <summary>
    /// With an activity the toast is made inside a posted action; without one, makeText is called
    /// directly and receives null for the activity.
    /// </summary>
    private void ShowToastAsTheAppDoes(string text)
    {
        var activity = _bridge.GetClass(HostBridge.PlayerActivityClass).GetStatic<object?>("currentActivity");
        if (activity is IHostObject host)
        {
            host.Call("runOnUiThread", (Action)(() =>
                _bridge.GetClass(HostClassNames.Toast).CallStatic<IHostObject>("makeText", activity, text, 0).Call("show")));
        }
        else
        {
            _bridge.GetClass(HostClassNames.Toast).CallStatic<IHostObject>("makeText", activity, text, 0).Call("show");
        }

        // Nothing posted has run until this loop. A posted action must not post another, since
        // adding to a list during its enumeration throws.
        foreach (var work in _posted)
        {
            work();
        }

        _posted.Clear();
    }

    [Fact]
    public void A_toast_is_shown_only_with_an_activity()
    {
        ShowToastAsTheAppDoes("no activity yet");
        Assert.Empty(_toasts.Active(0));

        _bridge.CurrentActivity = new HostActivity(_posted.Add);
        ShowToastAsTheAppDoes("Video saved");

        // The first read, at 10, starts the toast's time. It is still there at 11.9 and gone at
        // 12.0, so the end is exclusive.
        var toast = Assert.Single(_toasts.Active(10));
        Assert.Equal("Video saved", toast.Text);
        Assert.Equal(ToastClass.ShortSeconds, toast.Duration);
        Assert.Single(_toasts.Active(11.9));
        Assert.Empty(_toasts.Active(12.0));
    }

    [Fact]
    public void Queued_toasts_follow_one_another()
    {
        _toasts.Show("one", 1);
        _toasts.Show("two", 1);
        // Reading at 5 starts "one" for its one second; "two" takes over at exactly 6 and ends at
        // 7.
        Assert.Equal("one", Assert.Single(_toasts.Active(5)).Text);
        Assert.Equal("two", Assert.Single(_toasts.Active(6)).Text);
        Assert.Empty(_toasts.Active(7));
    }

    [Fact]
    public void Unknown_classes_methods_and_fields_fail_with_their_name()
    {
        var noClass = Assert.Throws<HostBridgeException>(() => _bridge.GetClass(HostClassNames.Media));
        Assert.Contains(HostClassNames.Media, noClass.Message);

        var noMethod = Assert.Throws<HostBridgeException>(() => _bridge.GetClass(HostClassNames.Toast).CallStatic("launchMusicList"));
        Assert.Contains("launchMusicList", noMethod.Message);

        var noField = Assert.Throws<HostBridgeException>(() => _bridge.GetClass(HostBridge.PlayerActivityClass).GetStatic<object>("mainActivity"));
        Assert.Contains("mainActivity", noField.Message);

        // The method exists here; only the requested result type is wrong, and the message names
        // that type.
        var wrongType = Assert.Throws<HostBridgeException>(() => _bridge.GetClass(HostClassNames.Toast).CallStatic<string>("makeText", null, "x", 0));
        Assert.Contains("String", wrongType.Message);
    }

    [Fact]
    public void A_failure_inside_a_plugin_arrives_as_a_bridge_exception()
    {
        _bridge.Register(HostClassNames.Media, new ThrowingClass());
        var e = Assert.Throws<HostBridgeException>(() => _bridge.GetClass(HostClassNames.Media).CallStatic("launchMusicList", new object()));
        Assert.Contains("picker crashed", e.Message);
    }

    private sealed class ThrowingClass : IHostClass
    {
        public object? CallStatic(string method, object?[] args) => throw new InvalidOperationException("picker crashed");

        public IHostObject NewInstance(object?[] args) => throw new InvalidOperationException("picker crashed");
    }
}
