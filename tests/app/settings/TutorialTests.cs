using Wishreel.App.Settings;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.Logging;

namespace Wishreel.Tests.App.Settings;

public class TutorialTests
{
    private const string Panel = "CanvHowToUse/Panel";

    /// <summary>The app with seven fixture pages placed as the help bundle places its panel.</summary>
    private static AppHost WithPages()
    {
        var app = new AppHost().Accepted();
        var holder = app.Host.Find(Panel);
        var content = new SceneObject(UIHowtouse.ContentName, isRect: true);
        for (int i = 1; i <= 7; i++)
            content.Add(new SceneObject("Page" + i, isRect: true));
        // The pages must be the panel's first child, because Visible looks for them at
        // GetChild(0).
        app.Game.Instantiate(content, holder).SetAsFirstSibling();
        return app;
    }

    /// <summary>The visible page and the visible button, each 1-7, or 0 when none or several are.</summary>
    private static (int Page, int Button) Visible(AppHost app)
    {
        var content = app.Host.Find(Panel).GetChild(0);
        // A second visible page or button turns its number to -1, and further ones keep it there,
        // so such a state never equals an expected pair like (2, 2).
        int page = 0, button = 0;
        for (int i = 1; i <= 7; i++)
        {
            if (content.GetChild(i - 1).ActiveSelf)
                page = page == 0 ? i : -1;
            if (app.Host.Find($"{Panel}/btn{i}").ActiveSelf)
                button = button == 0 ? i : -1;
        }
        return (page, button);
    }

    /// <summary>
    /// Clicks btn1 up to the button before the wanted page, checking the pair after each click. For
    /// page 4 that is three clicks, ending at (4, 4); for page 1 it is none.
    /// </summary>
    private static void NextThroughTo(AppHost app, int page)
    {
        for (int i = 1; i < page; i++)
        {
            app.Host.Click($"{Panel}/btn{i}");
            Assert.Equal((i + 1, i + 1), Visible(app));
        }
    }

    private static void OpenFromMenu(AppHost app) => app.Host.Click("CanvMainMenu/Panel/btnhowtouse");

    private static void OpenFromSettings(AppHost app)
    {
        app.Host.Click("CanvMainMenu/Panel/btnSetting");
        app.Host.Click("CanvSetting/Panel/Links/btnHowToUse");
    }

    public static TheoryData<string, int, string, string> Closes => new()
    {
        // opened from, pages stepped to, how it closes, where it lands
        { "menu", 1, "back", CanvasNames.MainMenu },
        { "menu", 4, "key", CanvasNames.MainMenu },
        { "menu", 7, "next", CanvasNames.MainMenu },
        { "settings", 1, "back", CanvasNames.Setting },
        { "settings", 3, "key", CanvasNames.Setting },
        { "settings", 7, "next", CanvasNames.Setting },
        // A run that stopped inside a tutorial opened from the menu leaves the mark at 1.
        { "settings, stale mark", 2, "back", CanvasNames.MainMenu },
    };

    [Theory]
    [MemberData(nameof(Closes))]
    public void The_tutorial_steps_forward_and_closes_to_where_the_mark_says(string from, int steps, string close, string lands)
    {
        using var app = WithPages();
        if (from == "menu")
        {
            // Made active first so that the click can land whatever state the menu gave the
            // button.
            app.Host.Find("CanvMainMenu/Panel/btnhowtouse").SetActive(true);
            OpenFromMenu(app);
            Assert.Equal(1, app.Game.Prefs.GetInt(PPs.PPsredirectFromMM));
        }
        else
        {
            // Set before opening from settings, which leaves the mark as it is, so this run lands
            // on the main menu although it began in settings.
            if (from.Contains("stale"))
                app.Game.Prefs.SetInt(PPs.PPsredirectFromMM, 1);
            OpenFromSettings(app);
        }
        Assert.True(app.IsOpen(CanvasNames.HowToUse));
        Assert.Equal((1, 1), Visible(app));
        NextThroughTo(app, steps);

        switch (close)
        {
            case "back": app.Host.Click($"{Panel}/btnClose"); break;
            case "key": app.Host.PressKey(Key.Escape); break;
            // On the last page the next button closes the tutorial, since there is no page 8.
            default: app.Host.Click($"{Panel}/btn7"); break;
        }
        Assert.False(app.IsOpen(CanvasNames.HowToUse));
        Assert.True(app.IsOpen(lands));
        Assert.False(app.IsOpen(lands == CanvasNames.MainMenu ? CanvasNames.Setting : CanvasNames.MainMenu));
        Assert.Equal(0, app.Game.Prefs.GetInt(PPs.PPsredirectFromMM));
        Assert.False(app.Game.QuitRequested);

        // Every opening starts again at page 1 with only the first button.
        if (lands == CanvasNames.MainMenu)
            app.Host.Click("CanvMainMenu/Panel/btnSetting");
        // Both routes are on the settings screen by now: a run that landed on the menu has just
        // gone there, and the others closed into it.
        app.Host.Click("CanvSetting/Panel/Links/btnHowToUse");
        Assert.Equal((1, 1), Visible(app));
    }

    /// <summary>
    /// With no pages, Escape leaves the tutorial open, but the close button must still work, so the
    /// user is not stuck. The log line shows that the exception met on the way was caught and
    /// written down.
    /// </summary>
    [Fact]
    public void Without_its_pages_the_back_key_is_ignored_and_the_close_button_still_leaves()
    {
        using var app = new AppHost().Accepted();
        OpenFromSettings(app);
        Assert.True(app.IsOpen(CanvasNames.HowToUse));
        app.Host.PressKey(Key.Escape);
        Assert.True(app.IsOpen(CanvasNames.HowToUse));

        app.Host.Click($"{Panel}/btnClose");
        Assert.True(app.IsOpen(CanvasNames.Setting));
        Assert.Contains(app.Game.Log is Logger log ? log.Lines : [], l => l.Message.StartsWith("Exception:::", StringComparison.Ordinal));
    }
}
