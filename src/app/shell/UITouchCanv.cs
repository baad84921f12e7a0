using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Shell;

/// <summary>
/// The touch overlay over the category screen while thumbnails download: a progress panel while
/// loading, an animation panel once all seven are in, hints only until the catalogue was read once.
/// </summary>
public sealed class UITouchCanv : Component
{
    public Slider? sldLoad;
    public SceneObject? panelOfSlider;
    public SceneObject? panelOfAnim;
    public static bool isLoadComp { get => ShellState.Current.isLoadComp; set => ShellState.Current.isLoadComp = value; }

    public SceneObject? txtMsg;
    public SceneObject[] s1 = [];

    public const string Downloading = "Downloading Please Wait....";
    public const string Loading = "Loading Please Wait....";

    protected override void OnCreated() => ShowMessage();

    protected override void OnEnabled()
    {
        ShowMessage();
        isLoadComp = false;
    }

    private void ShowMessage()
    {
        var text = txtMsg?.GetComponent<Text>();
        if (Game.Prefs.GetInt(PPs.PPsload1stTimeTheme) == 0)
        {
            if (text != null)
                text.Value = Downloading;
            return;
        }
        if (text != null)
            text.Value = Loading;
        // The hints are made transparent rather than deactivated, so switching the panels on and
        // off later leaves them invisible.
        Fade(panelOfSlider?.GetChild(2).GetComponent<Text>());
        foreach (var hint in s1)
            Fade(hint.GetComponent<Image>());
        Fade(panelOfAnim?.GetChild(2).GetComponent<Text>());
    }

    private static void Fade(Graphic? graphic)
    {
        if (graphic != null)
            graphic.Color = graphic.Color.WithAlpha(0);
    }

    protected override void OnFrame()
    {
        if (sldLoad == null || isLoadComp)
            return;
        // At 0 the progress panel is shown and the flag ends the polling until it is cleared; at 7
        // the panels change over, and values between, such as 3, leave both as they are.
        if (sldLoad.Value == 0)
        {
            panelOfSlider?.SetActive(true);
            panelOfAnim?.SetActive(false);
            isLoadComp = true;
        }
        else if (sldLoad.Value == 7)
        {
            panelOfSlider?.SetActive(false);
            panelOfAnim?.SetActive(true);
        }
    }

    public void OnclickTouch()
    {
        Owner.SetActive(false);
        isLoadComp = true;
    }
}
