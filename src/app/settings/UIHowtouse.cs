using Wishreel.App.Shell;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Settings;

/// <summary>
/// The seven-page tutorial, panel of "CanvHowToUse". The pages come from the help bundle as the
/// children of the panel's first child; each page has its own next button in the layout. It
/// closes to the main menu when the menu opened it (the stored mark) and to settings otherwise.
/// </summary>
public sealed class UIHowtouse : Component
{
    public const int PageCount = 7;

    public SceneObject? panelHowtouse;
    public SceneObject? btn1;
    public SceneObject? btn2;
    public SceneObject? btn3;
    public SceneObject? btn4;
    public SceneObject? btn5;
    public SceneObject? btn6;
    public SceneObject? btn7;

    private SceneObject?[] Buttons => [btn1, btn2, btn3, btn4, btn5, btn6, btn7];

    protected override void OnEnabled()
    {
        panelHowtouse = Game.FindWithTag(Tags.HowToUse);
        ShowPage(1);
    }

    protected override void OnDisabled()
    {
        if (Pages() is { } pages)
        {
            foreach (var page in pages)
                page.SetActive(false);
        }
        ShowButton(1);
    }

    protected override void OnFrame()
    {
        if (!Game.Input.BackPressed || !ScreenCanvas.IsOpen(Game, CanvasNames.HowToUse))
            return;
        var panel = ScreenCanvas.Panel(Game, CanvasNames.HowToUse);
        if (panel is { ChildCount: > 0 } && panel.GetChild(0).ActiveInHierarchy && IsContent(panel.GetChild(0)))
            Close();
    }

    public void Onclickpanel1Next() => ShowPage(2);

    public void Onclickpanel2Next() => ShowPage(3);

    public void Onclickpanel3Next() => ShowPage(4);

    public void Onclickpanel4Next() => ShowPage(5);

    public void Onclickpanel5Next() => ShowPage(6);

    public void Onclickpanel6Next() => ShowPage(7);

    public void Onclickpanel7Next() => Close();

    public void onclickBack() => Close();

    /// <summary>The page shown now, 1 to 7, or 0 when no tutorial content is placed.</summary>
    public int CurrentPage
    {
        get
        {
            var pages = Pages();
            if (pages == null)
                return 0;
            for (int i = 0; i < pages.Length; i++)
            {
                if (pages[i].ActiveSelf)
                    return i + 1;
            }
            return 0;
        }
    }

    private void Close()
    {
        bool toMenu = Game.Prefs.GetInt(PPs.PPsredirectFromMM) == 1;
        try
        {
            if (toMenu)
            {
                Game.Prefs.SetInt(PPs.PPsredirectFromMM, 0);
                Game.Prefs.Save();
            }
            foreach (var page in Pages() ?? throw new InvalidOperationException("the tutorial pages are not placed"))
                page.SetActive(false);
        }
        catch (Exception e)
        {
            // Without its pages the tutorial still closes, so it never traps the user.
            Game.Log.Info("Exception:::" + e.Message);
        }
        Owner.SetActive(false);
        ScreenCanvas.Open(Game, toMenu ? CanvasNames.MainMenu : CanvasNames.Setting);
    }

    private void ShowPage(int number)
    {
        if (Pages() is { } pages)
        {
            for (int i = 0; i < pages.Length; i++)
                pages[i].SetActive(i == number - 1);
        }
        ShowButton(number);
    }

    private void ShowButton(int number)
    {
        var buttons = Buttons;
        for (int i = 0; i < buttons.Length; i++)
            buttons[i]?.SetActive(i == number - 1);
    }

    /// <summary>The seven pages, or null while the help bundle has placed none.</summary>
    private SceneObject[]? Pages()
    {
        if (panelHowtouse is not { ChildCount: > 0 } holder || !IsContent(holder.GetChild(0)))
            return null;
        var content = holder.GetChild(0);
        if (content.ChildCount < PageCount)
            return null;
        var pages = new SceneObject[PageCount];
        for (int i = 0; i < PageCount; i++)
            pages[i] = content.GetChild(i);
        return pages;
    }

    /// <summary>The help bundle's panel; until it is placed the first child is the layout's own.</summary>
    private static bool IsContent(SceneObject o) => o.Name.StartsWith(ContentName, StringComparison.Ordinal);

    public const string ContentName = "PanelHowtouse";
}
