/*
 * Drives the settings screen by clicks and keys on a headless app: the video quality choice, the
 * help link, the link rows and the ways back. OpenSettings starts an app with a given RAM figure
 * and opens the screen from the menu; Marked and Dialogs then turn what is visible into short
 * words that the test tables can name. The stored quality is relative: 0 keeps what the RAM figure
 * recommends, and 1 takes the opposite.
 */
using Wishreel.App.Scenes.Kit;
using Wishreel.App.Recording;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.Settings;

public class SettingsScreenTests
{
    private const string Quality = "CanvSetting/Panel/Quality";

    /// <summary>The menu stores the RAM figure from the plugin's answer; "n/a" leaves the key absent.</summary>
    private static AppHost OpenSettings(string ram)
    {
        var app = new AppHost(ram: ram).Accepted();
        app.Host.Click("CanvMainMenu/Panel/btnSetting");
        Assert.True(app.IsOpen(CanvasNames.Setting));
        return app;
    }

    private static string Marked(AppHost app)
    {
        // Both marks are read before judging, so two checked options fail at once, while no
        // checked option comes back as "none" and fails in the caller's comparison.
        bool sd = Mark(app, "btnSD") == RadioMarks.Checked, hd = Mark(app, "btnHD") == RadioMarks.Checked;
        Assert.False(sd && hd, "both options are marked");
        return sd ? "SD" : hd ? "HD" : "none";
    }

    private static Sprite? Mark(AppHost app, string option) => app.Host.Find($"{Quality}/{option}/Mark").GetComponent<Image>()!.Sprite;

    private static string Label(AppHost app, string option) => app.Host.Find($"{Quality}/{option}/Label").GetComponent<Text>()!.Value;

    /// <summary>
    /// "both" matches no row of the tables, so two dialogs open together fail the test.
    /// </summary>
    private static string Dialogs(AppHost app) =>
        (app.Host.Find("CanvSetting/Panel/panelOfSd").ActiveSelf, app.Host.Find("CanvSetting/Panel/panelOfHD").ActiveSelf) switch
        {
            (false, false) => "none",
            (true, false) => "SD",
            (false, true) => "HD",
            _ => "both",
        };

    /// <summary>
    /// HD is recommended from 4.50 GB up and SD below it. A missing figure counts as low memory.
    /// Nothing is stored yet, so the mark comes from the recommendation alone.
    /// </summary>
    [Theory]
    [InlineData("6.00 GB", "SD", "HD(Recommended)", "HD")]
    [InlineData("4.50 GB", "SD", "HD(Recommended)", "HD")]
    [InlineData("4.49 GB", "SD(Recommended)", "HD", "SD")]
    [InlineData("3.00 GB", "SD(Recommended)", "HD", "SD")]
    [InlineData("n/a", "SD(Recommended)", "HD", "SD")]
    public void A_first_run_labels_and_marks_the_recommended_quality(string ram, string sdLabel, string hdLabel, string marked)
    {
        using var app = OpenSettings(ram);
        Assert.Equal((sdLabel, hdLabel, marked), (Label(app, "btnSD"), Label(app, "btnHD"), Marked(app)));
        Assert.Equal("none", Dialogs(app));
    }

    /// <summary>
    /// Tapping the recommended option stores 0 at once, while the other one asks first. With 3.00
    /// GB, HD and btnOk store 1 and mark HD; btnClose stores nothing (null), so the mark stays on
    /// SD.
    /// </summary>
    public static TheoryData<string, string, string, string, int?, string> Taps => new()
    {
        // RAM, option tapped, dialog that opens, dialog button, value stored, option marked after
        { "6.00 GB", "btnSD", "SD", "btnOk", 1, "SD" },
        { "6.00 GB", "btnSD", "SD", "btnClose", null, "HD" },
        { "6.00 GB", "btnHD", "none", "", 0, "HD" },
        { "4.50 GB", "btnSD", "SD", "btnOk", 1, "SD" },
        { "3.00 GB", "btnSD", "none", "", 0, "SD" },
        { "3.00 GB", "btnHD", "HD", "btnOk", 1, "HD" },
        { "3.00 GB", "btnHD", "HD", "btnClose", null, "SD" },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void Tapping_an_option_stores_at_once_or_asks_first(string ram, string option, string dialog, string answer, int? stored, string marked)
    {
        using var app = OpenSettings(ram);
        app.Host.Click($"{Quality}/{option}");
        Assert.Equal(dialog, Dialogs(app));
        if (dialog != "none")
        {
            // The key must still be absent here, since the dialog's answer decides whether
            // anything is stored.
            Assert.False(app.Game.Prefs.HasKey(PPs.PPsVideoRes), "the dialog stored before its answer");
            app.Host.Click($"CanvSetting/Panel/panel{(dialog == "SD" ? "OfSd" : "OfHD")}/Card/{answer}");
            Assert.Equal("none", Dialogs(app));
        }
        // HasKey is asked first so that a stored 0 can be told from no key at all, which the null
        // rows expect.
        Assert.Equal(stored, app.Game.Prefs.HasKey(PPs.PPsVideoRes) ? app.Game.Prefs.GetInt(PPs.PPsVideoRes) : null);
        Assert.Equal(marked, Marked(app));

        // The screen reads the choice afresh each time it opens, and the recorder reads it the same way.
        app.Host.Click("CanvSetting/Panel/TopBar/btnBack");
        app.Host.Click("CanvMainMenu/Panel/btnSetting");
        Assert.Equal(marked, Marked(app));
        var prefs = app.Game.Prefs;
        // Ties the mark to the recorder's own rule. After btnClose there is no stored choice, and
        // the recommended quality must still come out.
        Assert.Equal(marked == "HD", VideoQuality.IsHd(prefs.GetFloat(PPs.PPsRamSize), prefs.GetInt(PPs.PPsVideoRes)));
    }

    [Fact]
    public void How_to_use_opens_the_tutorial_online_and_the_no_internet_screen_offline()
    {
        using var app = OpenSettings("6.00 GB");
        app.Host.Network.IsReachable = false;
        app.Host.Click("CanvSetting/Panel/Links/btnHowToUse");
        Assert.True(app.IsOpen(CanvasNames.InternetMsg));
        // Offline, the message opens while settings stays open, so closing the message is enough
        // to try again below.
        Assert.True(app.IsOpen(CanvasNames.Setting));
        Assert.False(app.IsOpen(CanvasNames.HowToUse));

        ScreenCanvas.Close(app.Game, CanvasNames.InternetMsg);
        app.Host.Network.IsReachable = true;
        app.Host.Click("CanvSetting/Panel/Links/btnHowToUse");
        Assert.True(app.IsOpen(CanvasNames.HowToUse));
        Assert.False(app.IsOpen(CanvasNames.Setting));
        // 0 tells the tutorial to return to settings when it closes; opening it from the menu
        // stores 1.
        Assert.Equal(0, app.Game.Prefs.GetInt(PPs.PPsredirectFromMM));
    }

    [Fact]
    public void The_four_link_rows_open_their_pages()
    {
        using var app = OpenSettings("6.00 GB");
        foreach (var row in new[] { "btnRateus", "btnMoreApps", "btnTerms", "btnPrivacy" })
            app.Host.Click($"CanvSetting/Panel/Links/{row}");
        // The whole list is compared, so order counts and a row that opened two pages would fail.
        Assert.Equal([AppLinks.RateUs, AppLinks.MoreApps, AppLinks.TermsOfUse, AppLinks.PrivacyPolicy], ((MemoryUrlOpener)app.Game.Services.Urls).Opened);
        Assert.True(app.IsOpen(CanvasNames.Setting));
    }

    [Fact]
    public void Back_returns_to_the_menu_and_the_back_key_first_closes_an_open_dialog()
    {
        using var app = OpenSettings("6.00 GB");
        app.Host.Click($"{Quality}/btnSD");
        // The first Escape acts like the dialog's close button: it stores nothing and leaves
        // settings open. Only the second leaves the screen, and it must not quit the app.
        app.Host.PressKey(Key.Escape);
        Assert.Equal("none", Dialogs(app));
        Assert.True(app.IsOpen(CanvasNames.Setting));
        Assert.False(app.Game.Prefs.HasKey(PPs.PPsVideoRes));

        app.Host.PressKey(Key.Escape);
        Assert.False(app.IsOpen(CanvasNames.Setting));
        Assert.True(app.IsOpen(CanvasNames.MainMenu));
        Assert.False(app.Game.QuitRequested);

        app.Host.Click("CanvMainMenu/Panel/btnSetting");
        app.Host.Click("CanvSetting/Panel/TopBar/btnBack");
        Assert.True(app.IsOpen(CanvasNames.MainMenu));
        Assert.False(app.IsOpen(CanvasNames.Setting));
    }
}
