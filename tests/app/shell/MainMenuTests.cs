/*
 * Drives the main menu through the headless host: start-up, the terms and rating cards, the Back
 * key, the Start button, the RAM reading, the shared render textures and the store links. Most
 * tests build an AppHost, which is already at the menu when its constructor returns, accept the
 * terms, act by a click or a direct call, and then read which canvases are open. ReloadMainMenu
 * stands for coming back to the menu, so what must survive a load is checked across it. That
 * memory is kept either in Prefs or in static fields such as PreviewScript.isPreviewScreen and
 * UIMainmenu.Lrt.
 */
using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.Logging;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.Shell;

public class MainMenuTests
{
    /// <summary>
    /// Looks the component up through the root's first child at each call. Tests call it again
    /// after a reload instead of holding on to an earlier result.
    /// </summary>
    private static UIMainmenu Menu(AppHost app) => app.Game.Roots.First(r => r.Name == CanvasNames.MainMenu).GetChild(0).GetComponent<UIMainmenu>()!;

    [Fact]
    public void Start_up_scene_opens_the_main_menu_after_three_seconds()
    {
        using var app = new AppHost(skipStartup: false);
        // The two runs bracket the delay: at 2.9 seconds the start-up scene is still active, and
        // at 2.9 + 0.2 = 3.1 seconds the menu has replaced it.
        app.Host.RunFor(2.9);
        Assert.Equal(SceneNames.Startup, app.Game.ActiveSceneName);
        app.Host.RunFor(0.2);
        Assert.Equal(SceneNames.MainMenu, app.Game.ActiveSceneName);
        Assert.True(app.IsOpen(CanvasNames.MainMenu));
    }

    [Fact]
    public void Terms_open_at_every_menu_load_until_accepted()
    {
        using var app = new AppHost();
        Assert.True(app.IsOpen(CanvasNames.TermsOfUse));
        // A reload without a tap on Accept shows that having been displayed does not count as
        // acceptance. After the tap, the 1 stored under PlainKeys.Terms keeps the card closed at
        // the next load.
        app.ReloadMainMenu();
        Assert.True(app.IsOpen(CanvasNames.TermsOfUse));

        app.Host.Click("CanvTermsOfUse/Panel/Card/btnAccept");
        Assert.False(app.IsOpen(CanvasNames.TermsOfUse));
        Assert.Equal(1, app.Game.Prefs.GetInt(PlainKeys.Terms));
        app.ReloadMainMenu();
        Assert.False(app.IsOpen(CanvasNames.TermsOfUse));
    }

    [Fact]
    public void Rate_us_is_offered_once_after_the_first_finished_video()
    {
        using var app = new AppHost();
        app.Accepted();
        Assert.False(app.IsOpen(CanvasNames.Rate));
        // Setting the preference plays a finished video without recording one. The menu looks at
        // it while loading, hence the reload before the card is expected.
        app.Game.Prefs.SetInt(PPs.PPs1stTimeVideoCreate, 1);
        app.ReloadMainMenu();
        Assert.True(app.IsOpen(CanvasNames.Rate));
        Assert.True(app.IsOpen(CanvasNames.MainMenu));
        // The mark is already 1 while the card is showing, before any button is pressed. That is
        // why the second load stays quiet although the first-video preference is still 1.
        Assert.Equal(1, app.Game.Prefs.GetInt(PPs.PPsloadrateus));

        app.Host.Click("CanvRate/Panel/Card/btnNotNow");
        app.ReloadMainMenu();
        Assert.False(app.IsOpen(CanvasNames.Rate));
    }

    [Fact]
    public void Returning_from_the_preview_lands_on_the_categories_at_once()
    {
        using var app = new AppHost();
        app.Accepted();
        // The static flag is the message from the preview to the next menu load. That load clears
        // it, so it redirects once and the second reload opens the ordinary menu.
        PreviewScript.isPreviewScreen = true;
        app.ReloadMainMenu();
        Assert.False(PreviewScript.isPreviewScreen);
        Assert.False(app.IsOpen(CanvasNames.MainMenu));
        Assert.True(app.IsOpen(CanvasNames.Category));

        app.ReloadMainMenu();
        Assert.True(app.IsOpen(CanvasNames.MainMenu));
        Assert.False(app.IsOpen(CanvasNames.Category));
    }

    /// <summary>
    /// Each row gives a state and whether Back quits in it. The terms and rate cards leave the menu
    /// panel open beneath them, so Back still quits. The store also leaves the menu open but takes
    /// the key to close itself, while settings and how-to-use hide the menu.
    /// </summary>
    public static TheoryData<string, bool> BackKeyCases => new()
    {
        { "menu", true },
        { "terms", true },
        { "rate", true },
        { "store", false },
        { "settings", false },
        { "howto", false },
    };

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void Back_key_quits_only_while_the_menu_panel_is_open_and_the_store_is_not(string state, bool quits)
    {
        using var app = new AppHost();
        // The terms card is open from the start, so the "terms" state is made by leaving out the
        // acceptance, and the switch below needs no case for it or for "menu".
        if (state != "terms")
            app.Accepted();
        var menu = Menu(app);
        switch (state)
        {
            case "rate": ScreenCanvas.Open(app.Game, CanvasNames.Rate); break;
            case "store": menu.onclickOpenAppstore(); break;
            case "settings": menu.OnclickSetting(); break;
            case "howto": menu.onclickhowtouse(); break;
        }
        app.Host.Step();
        app.Host.PressKey(Key.Escape);

        Assert.Equal(quits, app.Game.QuitRequested);
        // The thanks screen comes with the quit request, so one expected value serves both checks.
        Assert.Equal(quits, app.IsOpen(CanvasNames.Thanks));
        if (state == "store")
        {
            Assert.False(app.IsOpen(CanvasNames.Appstore));
            Assert.True(app.IsOpen(CanvasNames.MainMenu));
        }
    }

    [Fact]
    public void Start_with_network_opens_the_categories_after_four_seconds_of_game_time()
    {
        using var app = new AppHost();
        app.Accepted();
        app.Host.Click("CanvMainMenu/Panel/Startbtn");
        Assert.False(Menu(app).btnSetting!.Interactable);
        Assert.True(app.Game.Find(CanvasNames.MainMenu)!.GetChild(0).GetComponent<Wishreel.Platform.Animation.Timeline>()!.IsPlaying);

        // With the time scale at zero, ten seconds of running must not move the four-second wait,
        // which shows that it counts game time. Once the scale is back, 3.8 seconds is still too
        // early and 3.8 + 0.3 = 4.1 is past the end.
        app.Game.Time.TimeScale = 0;
        app.Host.RunFor(10);
        Assert.True(app.IsOpen(CanvasNames.MainMenu));
        app.Game.Time.TimeScale = 1;

        app.Host.RunFor(3.8);
        Assert.True(app.IsOpen(CanvasNames.MainMenu));
        app.Host.RunFor(0.3);
        Assert.False(app.IsOpen(CanvasNames.MainMenu));
        Assert.True(app.IsOpen(CanvasNames.Touch));
        Assert.True(app.IsOpen(CanvasNames.Category));
    }

    [Fact]
    public void Start_without_network_shows_the_toast_and_stays()
    {
        using var app = new AppHost();
        app.Accepted();
        app.Host.Network.IsReachable = false;
        app.Host.Click("CanvMainMenu/Panel/Startbtn");
        // The toast is fetched while it is showing and the reference kept, so that its hiding can
        // be checked after five seconds.
        var toast = app.Game.Find("ToastMsgObj");
        Assert.NotNull(toast);
        app.Host.RunFor(5);
        Assert.True(app.IsOpen(CanvasNames.MainMenu));
        Assert.False(app.IsOpen(CanvasNames.Category));
        Assert.False(toast!.ActiveSelf);
        // The settings button stays locked after a start that went nowhere, and the next menu load
        // makes it usable again.
        Assert.False(Menu(app).btnSetting!.Interactable);

        app.ReloadMainMenu();
        Assert.True(Menu(app).btnSetting!.Interactable);
    }

    [Theory]
    [InlineData("7.65 GB", 7.65f, false)]
    [InlineData("15.62 GB", 15.6f, false)]
    [InlineData("12", 3.5f, true)]
    [InlineData("abcd GB", 3.5f, true)]
    public void The_ram_figure_is_stored_or_the_failure_logged_keeping_the_old_figure(string answer, float stored, bool fails)
    {
        using var app = new AppHost();
        // The seeded 3.5 tells a failed read from a good one: "12" and "abcd GB" must leave it in
        // place and log a line. The good rows fit a figure taken from the first four characters,
        // "7.65" from "7.65 GB" and "15.6" from "15.62 GB".
        app.Game.Prefs.SetFloat(PPs.PPsRamSize, 3.5f);
        app.Ram = answer;
        // The constructor has already loaded the menu once, so the new answer is not read until
        // another load.
        app.ReloadMainMenu();
        Assert.Equal(stored, app.Game.Prefs.GetFloat(PPs.PPsRamSize), 3);
        Assert.Equal(fails, app.Host.Log.Lines.Any(l => l.Message.StartsWith("Exception:::")));
    }

    [Fact]
    public void Render_textures_are_made_once_from_the_first_screen_size()
    {
        using var app = new AppHost();
        // Both textures are static. The landscape one is 960 by 540 and the portrait one has the
        // same sides swapped.
        var (lrt, prt) = (UIMainmenu.Lrt!, UIMainmenu.Prt!);
        Assert.Equal(("Latest0", 960, 540, 24, 8, true), (lrt.Name, lrt.Width, lrt.Height, lrt.Depth, lrt.AntiAliasing, lrt.IsCreated));
        Assert.Equal(("Latest1", 540, 960), (prt.Name, prt.Width, prt.Height));

        // A screen of another shape would give other sizes if the textures were made again.
        // Assert.Same also rules out a new texture that happens to have equal sizes.
        app.Game.Screen.SetSize(800, 1000);
        app.ReloadMainMenu();
        Assert.Same(lrt, UIMainmenu.Lrt);
        Assert.Same(prt, UIMainmenu.Prt);
        Assert.Equal(540, UIMainmenu.Prt!.Width);
    }

    [Fact]
    public void The_start_badge_is_tilted_once_and_the_button_reset_on_each_enable()
    {
        using var app = new AppHost();
        app.Accepted();
        var start = app.Game.Find("Startbtn")!;
        var badge = start.GetChild(0).Transform;
        float tilt = badge.LocalEulerAngles.Z;
        Assert.Equal(13.32f, tilt, 2);

        var menu = Menu(app);
        // Switching the owner off and on runs the enable step again without a scene load. The
        // button is moved to (5, 5) in between so that its reset can be seen, and a tilt applied a
        // second time would read about 26.64 instead of 13.32.
        menu.Owner.SetActive(false);
        start.Rect!.AnchoredPosition = new(5, 5);
        menu.Owner.SetActive(true);
        Assert.Equal(tilt, badge.LocalEulerAngles.Z, 3);
        Assert.Equal(System.Numerics.Vector2.Zero, start.Rect.AnchoredPosition);
    }

    [Fact]
    public void How_to_use_and_settings_hide_the_menu_and_mark_where_the_tutorial_came_from()
    {
        using var app = new AppHost();
        app.Accepted();
        Assert.False(app.Game.Roots.First(r => r.Name == CanvasNames.MainMenu).GetChild(0).FindChild("btnhowtouse")!.ActiveSelf);
        // The how-to-use button is hidden on the menu, so its handler is called directly instead
        // of being clicked.
        Menu(app).onclickhowtouse();
        Assert.Equal(1, app.Game.Prefs.GetInt(PPs.PPsredirectFromMM));
        Assert.True(app.IsOpen(CanvasNames.HowToUse));
        Assert.False(app.IsOpen(CanvasNames.MainMenu));

        // The handler has hidden the menu, so it is loaded afresh before its settings button can
        // be clicked.
        app.ReloadMainMenu();
        app.Accepted();
        app.Host.Click("CanvMainMenu/Panel/btnSetting");
        Assert.True(app.IsOpen(CanvasNames.Setting));
        Assert.False(app.IsOpen(CanvasNames.MainMenu));
        app.Host.PressKey(Key.Escape);
        Assert.True(app.IsOpen(CanvasNames.MainMenu));
        Assert.False(app.Game.QuitRequested);
    }

    [Fact]
    public void Store_links_and_rate_us_open_their_pages()
    {
        using var app = new AppHost();
        app.Accepted();
        app.Host.Click("CanvMainMenu/Panel/btnAppstore");
        app.Host.Click("CanvAppstore/Panel/Sheet/App1/btnGet");
        Assert.True(app.IsOpen(CanvasNames.Appstore));
        var urls = (MemoryUrlOpener)app.Game.Services.Urls;
        // Single also proves that opening the store sheet opened no page by itself. The later
        // check takes the last entry because this store link is still in the list.
        Assert.Equal("market://details?id=com.vandrel.cards", urls.Opened.Single());

        ScreenCanvas.Open(app.Game, CanvasNames.Rate);
        app.Host.Click("CanvRate/Panel/Card/btnRateus");
        Assert.Equal("https://play.google.com/store/apps/details?id=com.vandrel.kestrovane", urls.Opened[^1]);
        Assert.False(app.IsOpen(CanvasNames.Rate));
        _ = LogLevel.Info;
    }
}
