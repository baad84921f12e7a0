/*
 * Covers the splash, the touch overlay, the no-internet message and the two keep-alive classes.
 * The first three run in the whole app through AppHost, while the keep-alive test builds a host of
 * its own with a single small scene. Splash and keep-alive both remember things in static fields,
 * so what they do at a load depends on the loads before it in the same run.
 */
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.Shell;

public class SmallScreensTests
{
    [Fact]
    public void The_splash_shows_at_the_first_menu_load_of_a_run_only()
    {
        using var app = new AppHost(skipStartup: false);
        // The run goes through the start-up scene here, so the menu load it reaches is the first
        // of the run. By 2.1 seconds the splash has closed and left issplashScreen set, and the
        // reload then shows neither the splash nor its cover.
        app.Host.RunUntil(() => app.Game.ActiveSceneName == SceneNames.MainMenu);
        app.Host.Step();
        Assert.True(app.IsOpen(CanvasNames.Splash));
        app.Host.RunFor(2.1);
        Assert.False(app.IsOpen(CanvasNames.Splash));
        Assert.True(UISplash.issplashScreen);

        app.ReloadMainMenu();
        Assert.False(app.IsOpen(CanvasNames.Splash));
        Assert.False(app.Game.Roots.First(r => r.Name == CanvasNames.Splash).GetChild(0).FindChild("Cover")!.ActiveSelf);
    }

    [Fact]
    public void The_touch_overlay_says_what_it_waits_for_and_picks_its_panel_by_the_slider()
    {
        using var app = new AppHost();
        app.Accepted();
        ScreenCanvas.Open(app.Game, CanvasNames.Touch);
        app.Host.Step();
        var touch = app.Game.Find(CanvasNames.Touch)!.GetChild(0).GetComponent<UITouchCanv>()!;
        Assert.Equal(UITouchCanv.Downloading, touch.txtMsg!.GetComponent<Text>()!.Value);
        Assert.True(touch.panelOfSlider!.ActiveSelf);
        Assert.False(touch.panelOfAnim!.ActiveSelf);
        Assert.True(UITouchCanv.isLoadComp);

        ScreenCanvas.Close(app.Game, CanvasNames.Touch);
        // Two separate inputs change while the overlay is closed: the preference turns the text
        // from Downloading to Loading, and the slider value of 7 swaps the slider panel for the
        // animation. Both are taken up when the overlay opens again.
        app.Game.Prefs.SetInt(PPs.PPsload1stTimeTheme, 1);
        touch.sldLoad!.Value = 7;
        ScreenCanvas.Open(app.Game, CanvasNames.Touch);
        app.Host.Step();
        Assert.Equal(UITouchCanv.Loading, touch.txtMsg.GetComponent<Text>()!.Value);
        Assert.False(touch.panelOfSlider.ActiveSelf);
        Assert.True(touch.panelOfAnim.ActiveSelf);
        Assert.Equal(0f, touch.s1[0].GetComponent<Image>()!.Color.A);
        Assert.Equal(0f, touch.panelOfSlider.GetChild(2).GetComponent<Text>()!.Color.A);

        app.Host.Click("CanvTouch/Panel/Touch");
        Assert.False(app.IsOpen(CanvasNames.Touch));
    }

    [Fact]
    public void The_no_internet_message_freezes_game_time_and_only_exits()
    {
        using var app = new AppHost();
        app.Accepted();
        // Start begins the menu's four-second wait before the message opens. Running for eight
        // seconds, twice that wait, without reaching the categories shows that the message holds
        // it back.
        app.Host.Click("CanvMainMenu/Panel/Startbtn");
        ScreenCanvas.Open(app.Game, CanvasNames.InternetMsg);
        app.Host.RunFor(8);
        Assert.Equal(0f, app.Game.Time.TimeScale);
        Assert.False(app.IsOpen(CanvasNames.Category));

        app.Host.Click("CanvInternetMsg/Panel/Card/btnExit");
        // Exit puts the time scale back to 1 as well as asking to quit.
        Assert.Equal(1f, app.Game.Time.TimeScale);
        Assert.True(app.Game.QuitRequested);
    }

    /// <summary>
    /// Every load of this scene builds a new Keeper and Keeper1, so a second load brings duplicates
    /// that the kept copies must outlast.
    /// </summary>
    private static SceneDefinition KeepAliveScene() => new("Keep", _ =>
        [new SceneObject("Keeper").With(new UIInstance()), new SceneObject("Keeper1").With(new UIInstance1())]);

    [Fact]
    public void Each_keep_alive_class_keeps_one_copy_across_loads()
    {
        var scenes = new SceneList().Add(KeepAliveScene());
        using var host = new Wishreel.Platform.Hosting.HeadlessHost(scenes);
        // The kept instances are held in static fields. They are cleared before the start so that
        // an earlier test's copy is not taken for the first one, and again at the end for the
        // tests that follow.
        SharedFlags.Reset();
        host.Start();
        var first = UIInstance.uiInternet;
        host.Game.LoadScene("Keep");
        // The steps after the load give the duplicates time to go before the roots are counted.
        host.Step(2);
        Assert.Same(first, UIInstance.uiInternet);
        Assert.Single(host.Game.Roots, r => r.Name == "Keeper");
        Assert.Single(host.Game.Roots, r => r.Name == "Keeper1");
        Assert.NotSame(UIInstance.uiInternet, (object?)UIInstance1.uiInternet);
        SharedFlags.Reset();
    }
}
