/*
 * Follows a theme from its bundle to a playing template: download, change to the category's scene,
 * creation of the template, and music, timeline and render texture starting. Each test opens a
 * theme through PreviewStage, whose address points at the fixture's folder, and then checks the
 * loader's static state along with the scene. The failure cases leave a bundle out, store its
 * template under another name, or point the address at a server that never answers. Waiting is
 * done on real time for loading and on the host's clock for timed behaviour.
 */
using Wishreel.App.Catalogue;
using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Platform.Analytics;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.Preview;

public class ThemeLoadingTests
{
    /// <summary>
    /// The second row shows that scene and music are chosen separately: the "Professional" scene
    /// plays the clip called "Letest", spelled as it is in the music bundle.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "bday3", "Birthday", "Birthday")]
    [InlineData(2, 0, "profs0", "Professional", "Letest")]
    public void A_theme_comes_from_its_address_into_its_category_scene_and_plays(int category, int theme, string bundle, string scene, string music)
    {
        using var stage = new PreviewStage();
        stage.Themes.Add(bundle);
        stage.Open(category, theme);

        Assert.True(stage.RunUntilPlaying());
        Assert.Equal(scene, stage.Game.ActiveSceneName);
        Assert.Equal(bundle, stage.Loader.urlbday);
        Assert.Equal(bundle, bday0Bundle.testbundleb1!.Name);
        Assert.False(bday0Bundle.isProcessComplete);
        var detail = stage.Game.Find("ObjInputScript")!.GetComponent<ContainerDetail>()!;
        Assert.Equal(music, detail.DefaultaudioClip!.Name);
        Assert.True(detail.audioSource!.IsPlaying);
        Assert.True(stage.Game.FindWithTag(Tags.Timeline4Preview)!.GetComponent<Timeline>()!.IsPlaying);
        var entry = stage.Entry(category, theme);
        Assert.True(entry.ActiveSelf);
        // The entry's image and the template's render camera must share one texture object, since
        // that is how the picture drawn by the camera reaches the screen.
        Assert.Same(UIMainmenu.Prt, entry.FindChild("RawImage")!.GetComponent<RawImage>()!.Texture);
        Assert.Same(UIMainmenu.Prt, stage.Game.FindWithTag(Tags.CameraRig)!.GetComponent<Camera>()!.TargetTexture);
        Assert.Equal(1, stage.Game.Prefs.GetInt(Categories.All[category].DownloadKey(theme)));
        Assert.False(stage.App.IsOpen(CanvasNames.Loading));
        Assert.True(stage.App.IsOpen(CanvasNames.Preview));
    }

    [Fact]
    public void The_first_preview_writes_the_download_key_and_one_event_and_a_later_one_neither()
    {
        using var stage = new PreviewStage();
        stage.Themes.Add("bday3", themeName: "BalloonBash");
        var log = Path.Combine(stage.Game.Services.DataFolder, AnalyticsServices.DefaultFile);
        // Both visits run in one app and write to one log, so a second event from the later visit
        // would break the single-line check below.
        for (int visit = 0; visit < 2; visit++)
        {
            stage.App.ReloadMainMenu();
            stage.Open(3, 3);
            Assert.True(stage.RunUntilPlaying());
        }
        // The app's own events (its start, its activation) are in the same log.
        var line = Assert.Single(File.ReadAllLines(log), l => l.Contains("BalloonBash", StringComparison.Ordinal));
        Assert.Contains("\"event\":\"BalloonBash\"", line);
        Assert.Contains("\"BalloonBash\":\"BalloonBash\"", line);
    }

    [Fact]
    public void A_template_shown_outside_its_category_scene_marks_nothing()
    {
        using var stage = new PreviewStage();
        stage.Themes.Add("bday3");
        stage.Open(3, 3);
        Assert.True(stage.RunUntilPlaying());
        // The visit above has already set the key, so it is cleared to make any new write visible.
        stage.Game.Prefs.SetInt(PPs.PPsBdayThemeDwn + "3", 0);
        // The template is taken from the bundle that is still held, so it can be placed by hand in
        // a scene that would not create it itself.
        var template = bday0Bundle.testbundleb1!.LoadAsset<SceneObject>("bday3")!;

        stage.Game.LoadScene("Love");
        stage.App.Host.Step();
        Assert.Null(stage.Game.Find("ObjInputScript"));
        stage.Game.Instantiate(template);
        stage.App.Host.Step(2);

        Assert.NotNull(stage.Game.Find("ObjInputScript"));
        Assert.Equal(0, stage.Game.Prefs.GetInt(PPs.PPsBdayThemeDwn + "3"));
    }

    /// <summary>
    /// Key 0 means never opened and shows the panel's child 3; key 1 shows child 2 instead. Exactly
    /// one of the two is visible in either case.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Only_a_theme_never_opened_shows_the_download_fill(int downloadKey, bool fillShown)
    {
        using var stage = new PreviewStage();
        stage.Themes.Add("bday3");
        stage.Game.Prefs.SetInt(PPs.PPsBdayThemeDwn + "3", downloadKey);
        stage.Open(3, 3);
        var loading = ScreenCanvas.Panel(stage.Game, CanvasNames.Loading)!;
        Assert.True(loading.ActiveSelf);
        stage.App.Host.Step();

        Assert.Same(loading.GetChild(2), stage.Loader.imgFill1);
        Assert.Equal(fillShown, loading.GetChild(3).ActiveSelf);
        Assert.Equal(!fillShown, loading.GetChild(2).ActiveSelf);
    }

    [Fact]
    public void Opening_a_second_theme_unloads_the_first_bundle_before_its_download()
    {
        using var stage = new PreviewStage();
        // Both bundles are written up front, so the second open fails only if the loader does.
        stage.Themes.Add("bday3").Add("profs0");
        stage.Open(3, 3);
        Assert.True(stage.RunUntilPlaying());
        var first = bday0Bundle.testbundleb1!;

        stage.Script.OnClickBack();
        stage.App.Host.Step(2);
        stage.Open(2, 0);

        // Checked straight after Open, before another frame runs: the old bundle must already be
        // gone when the new download starts, not once it has finished.
        Assert.False(first.IsLoaded);
        Assert.Null(bday0Bundle.testbundleb1);
        Assert.True(stage.RunUntilPlaying());
        Assert.Equal("Professional", stage.Game.ActiveSceneName);
    }

    [Fact]
    public void Creators_of_other_categories_make_nothing()
    {
        using var stage = new PreviewStage();
        stage.Themes.Add("bday3");
        stage.Open(3, 3);
        Assert.True(stage.RunUntilPlaying());

        // The "Birthday" bundle is still loaded while each of the other scenes opens, so a creator
        // that ignored its category would place the template here.
        foreach (var scene in SceneNames.Categories.Where(s => s != "Birthday"))
        {
            stage.Game.LoadScene(scene);
            stage.App.Host.Step();
            Assert.Null(stage.Game.Find("ObjInputScript"));
            Assert.False(bday0Bundle.isLoadingFinish);
        }
    }

    [Fact]
    public void A_bundle_without_its_template_makes_none_and_back_still_leaves()
    {
        using var stage = new PreviewStage();
        stage.Themes.Add("bday5", asset: "something-else");
        stage.Open(3, 5);
        // RunUntilPlaying would time out, because it waits for an object that only a created
        // template brings. The scene change is the last sign of progress available.
        Assert.True(stage.App.Host.RunUntilReal(() => stage.Game.ActiveSceneName == "Birthday"));
        stage.App.Host.Step(3);
        Assert.Null(stage.Game.Find("ObjInputScript"));
        Assert.False(bday0Bundle.isLoadingFinish);

        // Loading has ended even though nothing was made, so the key must reach the preview and
        // lead back to the categories.
        stage.App.Host.PressKey(Key.Escape);
        stage.App.Host.Step(2);
        Assert.Equal(SceneNames.MainMenu, stage.Game.ActiveSceneName);
        Assert.True(stage.App.IsOpen(CanvasNames.Category));
    }

    [Fact]
    public void A_download_that_fails_returns_to_the_theme_list_with_a_toast()
    {
        using var stage = new PreviewStage();
        // No bundle was written for theme 7, so its address leads to a file that does not exist.
        stage.Open(3, 7);
        Assert.True(stage.App.Host.RunUntilReal(() => !stage.App.IsOpen(CanvasNames.Loading)));
        stage.App.Host.Step(2);

        Assert.False(stage.App.IsOpen(CanvasNames.Preview));
        Assert.True(stage.App.IsOpen(CanvasNames.Theme));
        Assert.Equal(SceneNames.MainMenu, stage.Game.ActiveSceneName);
        Assert.Contains(bday0Bundle.FailedMessage, stage.DrainToasts());
        Assert.False(bday0Bundle.isProcessComplete);
    }

    [Fact]
    public void A_slow_download_shows_its_toast_once_per_visit()
    {
        using var stage = new PreviewStage();
        // Nothing accepts or answers the connection, so the download hangs instead of failing.
        // Port 0 lets the system pick a free one.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        // Changed after the stage is built, because its constructor has already fetched the music
        // from the fixture's address.
        AssetBundle1.URLANDROID = $"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}";

        stage.Open(3, 3);
        stage.App.Host.RunFor(25);
        // Other toasts are filtered out, and comparing with a list of one fails both when the
        // message is missing and when it repeats within the 25 s.
        Assert.Equal([bday0Bundle.SlowMessage], stage.DrainToasts().Where(t => t == bday0Bundle.SlowMessage));

        // Showing the preview panel again is a new visit.
        stage.Loader.StopRoutine("OnclickLoadBundle");
        // The first visit's routine was stopped first, so only the new visit can raise the
        // message. The queue was emptied above, which lets the count start from zero.
        ScreenCanvas.Close(stage.Game, CanvasNames.Preview);
        stage.Open(3, 3);
        stage.App.Host.RunFor(12);
        Assert.Single(stage.DrainToasts(), t => t == bday0Bundle.SlowMessage);
    }

    [Fact]
    public void Back_while_loading_is_the_loading_screen_s_and_not_the_preview_s()
    {
        using var stage = new PreviewStage();
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        AssetBundle1.URLANDROID = $"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}";
        stage.Open(3, 3);
        stage.App.Host.Step(3);
        Assert.True(stage.App.IsOpen(CanvasNames.Loading));

        stage.App.Host.PressKey(Key.Escape);
        stage.App.Host.Step(2);

        // The theme list, not the category list, shows which screen took the key: the preview's
        // own Back would have opened the categories.
        Assert.False(PreviewScript.isPreviewScreen);
        Assert.True(stage.App.IsOpen(CanvasNames.Theme));
        Assert.Equal(SceneNames.MainMenu, stage.Game.ActiveSceneName);
    }
}
