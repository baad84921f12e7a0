/*
 * Runs the main menu from its first showing to the quit. OnCreated prepares what outlives the
 * scene, OnEnabled restores the menu's look at each showing and decides whether to stay or pass on
 * to the category screen, and OnStarted reads the RAM figure. The button handlers switch screens
 * through ScreenCanvas, usually hiding this panel as they go. Start instead plays the timeline and
 * opens the categories after a fixed wait. The render textures and the RAM figure are kept in
 * ShellState, the user's one-time choices in the preferences.
 */
using System.Globalization;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Content;
using Wishreel.App.Shell.AndroidBridge;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Shell;

/// <summary>
/// The main menu, root screen of "MainMenu": owns the two shared render textures, the terms
/// panel, the one-time rate-us offer, the Start wait, the RAM figure and the quit on back.
/// </summary>
public sealed class UIMainmenu : Component
{
    public SceneObject? ToastMsgObj;
    public SceneObject? ObjTimeline;
    public SceneObject? Startbtn;
    public SceneObject? btnhowtouse;
    public string str = "";
    public string str1 = "";
    /// <summary>
    /// Static in form only: the value belongs to the current game's ShellState, so it survives
    /// scene loads and starts afresh with a new game.
    /// </summary>
    public static float memorysize { get => ShellState.Current.memorysize; set => ShellState.Current.memorysize = value; }

    public static RenderTexture? Lrt { get => ShellState.Current.Lrt; set => ShellState.Current.Lrt = value; }
    public static RenderTexture? Prt { get => ShellState.Current.Prt; set => ShellState.Current.Prt = value; }

    public Button? btnSetting;
    public SceneObject? shareObj;

    /// <summary>Scaled seconds between Start and the category screen, whatever the animation's length.</summary>
    public const double StartWait = 4;

    public const float StartTilt = 13.32f;

    /// <summary>
    /// The textures are made only when ShellState has none, so a return to this scene reuses them.
    /// The terms panel opens as long as the stored value is 0; OnClickAccept writes the 1 that
    /// stops it.
    /// </summary>
    protected override void OnCreated()
    {
        // Width and height are swapped for the landscape texture: a 1080 by 1920 screen gives 1920
        // by 1080 here and 1080 by 1920 for Prt.
        if (Lrt == null)
            Lrt = MakeTexture(Game.Screen.Height, Game.Screen.Width, "Latest0");
        if (Prt == null)
            Prt = MakeTexture(Game.Screen.Width, Game.Screen.Height, "Latest1");
        if (Game.Prefs.GetInt(PlainKeys.Terms) == 0)
            ScreenCanvas.Open(Game, CanvasNames.TermsOfUse);
    }

    /// <summary>
    /// Sample count and name are set before Create so that the texture is created with them.
    /// </summary>
    private RenderTexture MakeTexture(int width, int height, string name)
    {
        var texture = new RenderTexture(width, height, 24, RenderTextureFormat.ARGB32);
        texture.AntiAliasing = 8;
        texture.Name = name;
        texture.Create(Game.Graphics);
        return texture;
    }

    protected override void OnEnabled()
    {
        // A Start press turns this button off; showing the menu turns it on again.
        if (btnSetting != null)
            btnSetting.Interactable = true;
        btnhowtouse?.SetActive(false);

        var prefs = Game.Prefs;
        // Offered once, after a video has been made. The flag is saved before the panel opens, so
        // closing the app at that point doesn't bring the offer back.
        if (prefs.GetInt(PPs.PPs1stTimeVideoCreate) == 1 && prefs.GetInt(PPs.PPsloadrateus) == 0)
        {
            prefs.SetInt(PPs.PPsloadrateus, 1);
            prefs.Save();
            Owner.SetActive(true);
            ScreenCanvas.Open(Game, CanvasNames.Rate);
        }

        ResetStartButton();
        if (Startbtn is { ChildCount: > 0 } start)
        {
            var tilt = start.GetChild(0).Transform;
            // The angle is added to the current one, and this runs at every showing. Without the
            // check for 0 the badge would turn on to 26.64 degrees the second time.
            if (tilt.LocalRotation.Z == 0f)
                tilt.Rotate(0, 0, StartTilt);
        }

        // A one-time request to land on the categories. It is cleared before the menu hides, so
        // the next showing stays on the menu.
        if (AppState.Current.isPreviewScreen)
        {
            AppState.Current.isPreviewScreen = false;
            Owner.SetActive(false);
            ScreenCanvas.Open(Game, CanvasNames.Category);
            return;
        }
        Owner.SetActive(true);
        ScreenCanvas.Close(Game, CanvasNames.Category);
    }

    protected override void OnStarted()
    {
        // The RAM figure is optional: if the query or the parsing throws, the error is logged,
        // memorysize keeps its earlier value and the menu goes on.
        try
        {
            MemoryInfo();
        }
        catch (Exception e)
        {
            Game.Log.Info("Exception:::" + e.Message);
        }
        ResetStartButton();
    }

    protected override void OnFrame()
    {
        if (!Game.Input.BackPressed || Game.ActiveSceneName != SceneNames.MainMenu)
            return;
        // With the store panel open the menu leaves the press alone, since UIAppstore handles back
        // itself.
        if (!ScreenCanvas.IsOpen(Game, CanvasNames.MainMenu) || ScreenCanvas.IsOpen(Game, CanvasNames.Appstore))
            return;
        Owner.SetActive(false);
        ScreenCanvas.Open(Game, CanvasNames.Thanks);
        Game.Quit();
        Game.Services.Content.Remote.Dispose();
    }

    private void ResetStartButton()
    {
        if (Startbtn == null)
            return;
        Startbtn.SetActive(true);
        if (Startbtn.Rect != null)
            Startbtn.Rect.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    public void OnClickStartbutton()
    {
        if (btnSetting != null)
            btnSetting.Interactable = false;
        if (!Game.Network.IsReachable)
        {
            ToastMsgObj?.SetActive(true);
            return;
        }
        // The animation is only decoration: without a timeline the wait below still runs and opens
        // the categories.
        if (ObjTimeline?.GetComponent<Timeline>() is { } timeline)
            timeline.Play();
        StartRoutine(OpenCategoriesAfterWait());
    }

    // Waits count scaled time, so the no-internet screen (time scale 0) freezes this one.
    private IEnumerator<Wait> OpenCategoriesAfterWait()
    {
        yield return Wait.Seconds(StartWait);
        // No yield follows, so hiding the menu and opening both screens happen in one step of the
        // routine.
        Owner.SetActive(false);
        ScreenCanvas.Open(Game, CanvasNames.Touch);
        ScreenCanvas.Open(Game, CanvasNames.Category);
    }

    public void onclickOpenAppstore() => ScreenCanvas.Open(Game, CanvasNames.Appstore);

    public void onclickhowtouse()
    {
        // Saved before the menu hides, so the mark that the user came from here is in place when
        // the help screen opens.
        Game.Prefs.SetInt(PPs.PPsredirectFromMM, 1);
        Game.Prefs.Save();
        Owner.SetActive(false);
        ScreenCanvas.Open(Game, CanvasNames.HowToUse);
    }

    public void OnclickSetting()
    {
        ScreenCanvas.Open(Game, CanvasNames.Setting);
        Owner.SetActive(false);
    }

    public void OnClickAccept()
    {
        ScreenCanvas.Close(Game, CanvasNames.TermsOfUse);
        Game.Prefs.SetInt(PlainKeys.Terms, 1);
        Game.Prefs.Save();
    }

    /// <summary>Queries the RAM plugin and stores the figure; throws on a missing plugin or a bad answer.</summary>
    public void MemoryInfo()
    {
        str = HostPlugins.GetTotalRam(Game);
        // Keeps four characters: "5.6 GB" becomes "5.6 ", which parses to 5.6 because the style
        // allows trailing space. An answer shorter than four characters throws here, and one that
        // isn't a number throws in Parse, both before anything is stored.
        str1 = str.Substring(0, 4);
        // The invariant culture reads the point as the decimal sign whatever the device's
        // language.
        memorysize = float.Parse(str1, NumberStyles.Float, CultureInfo.InvariantCulture);
        Game.Prefs.SetFloat(PPs.PPsRamSize, memorysize);
        Game.Prefs.Save();
    }
}
