/*
 * Checks that the Back key aborts a theme load while the loading screen is open, and leaves no
 * abort mark while that screen is closed. The first test puts an endless loader in place of the
 * preview panel's own, builds the state of a load in progress by hand, presses Escape and reads
 * every piece of that state back. Part of it sits in static fields of UILoading and bday0Bundle,
 * so it belongs to the process and not to one AppHost.
 */
using Wishreel.App.Catalogue;
using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.Rendering;

namespace Wishreel.Tests.App.Shell;

public class LoadingAbortTests
{
    [Fact]
    public void Back_on_the_loading_screen_stops_the_load_and_returns_to_the_theme_list()
    {
        using var app = new AppHost().Accepted();
        var previewCanvas = app.Game.Find(CanvasNames.Preview)!;
        var panel = previewCanvas.GetChild(0);
        // SlowBundleLoader derives from bday0Bundle, so with both on the panel a lookup by the
        // base type could find the wrong one. The old loader is destroyed and a frame run before
        // the new one is added.
        app.Game.Destroy(panel.GetComponent<bday0Bundle>());
        app.Host.Step();
        var loader = panel.AddComponent(new SlowBundleLoader());
        var script = previewCanvas.GetComponent<PreviewScript>()!;
        ScreenCanvas.Open(app.Game, CanvasNames.Preview);
        script.Enabled = true;
        var routine = loader.StartRoutine("OnclickLoadBundle");
        // The flag, the landscape orientation, the open preview and the enabled script are each
        // set to the opposite of what the abort must leave, so the assertions cannot pass on
        // start-up values.
        bday0Bundle.isProcessComplete = true;
        app.Game.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        ScreenCanvas.Open(app.Game, CanvasNames.Loading);
        app.Host.Step();

        app.Host.PressKey(Key.Escape);

        // The abort's mark is taken by the theme list, which rebuilds itself as it reopens.
        Assert.False(UILoading.isLoadingExit);
        Assert.False(routine!.IsRunning);
        Assert.False(bday0Bundle.isProcessComplete);
        Assert.Equal(ScreenOrientation.Portrait, app.Game.Screen.Orientation);
        Assert.False(app.IsOpen(CanvasNames.Preview));
        Assert.False(script.Enabled);
        Assert.False(app.IsOpen(CanvasNames.Loading));
        Assert.True(app.IsOpen(CanvasNames.Theme));
        Assert.False(UILoading.isLoadingExit && app.IsOpen(CanvasNames.Loading));
    }

    /// <summary>A theme download that never ends, so only the abort can stop it.</summary>
    private sealed class SlowBundleLoader : bday0Bundle
    {
        /// <summary>
        /// StartRoutine finds this by the string "OnclickLoadBundle", so it has no direct caller
        /// and must keep that name.
        /// </summary>
        private IEnumerator<Wait> OnclickLoadBundle()
        {
            while (true)
                yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void Back_is_ignored_by_the_loading_controller_while_its_screen_is_closed()
    {
        using var app = new AppHost().Accepted();
        app.Host.PressKey(Key.Escape);
        Assert.False(UILoading.isLoadingExit);
    }
}
