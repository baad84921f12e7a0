using Wishreel.App.Scenes.Kit;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Settings;

public static class TutorialLayout
{
    /// <summary>
    /// The tutorial's screen: its panel, tagged "howtouse", receives the tutorial pages from the
    /// help bundle as its first child; the close button and each page's next button lie on top.
    /// </summary>
    internal static SceneObject TutorialScreen()
    {
        var ui = new UIHowtouse();
        var panel = Node("Panel").Tagged(Tags.HowToUse).With(ui);
        Action[] next = [ui.Onclickpanel1Next, ui.Onclickpanel2Next, ui.Onclickpanel3Next, ui.Onclickpanel4Next, ui.Onclickpanel5Next, ui.Onclickpanel6Next, ui.Onclickpanel7Next];
        var buttons = new SceneObject[next.Length];
        for (int i = 0; i < next.Length; i++)
        {
            bool last = i == next.Length - 1;
            buttons[i] = Button("btn" + (i + 1), last ? "Start creating" : "Next", next[i], icon: last ? IconKind.Check : null)
                .Place(Pin.Bottom, 0, 150, 640, 132);
            if (i > 0)
                buttons[i].SetActive(false);
            panel.Add(buttons[i]);
        }
        (ui.btn1, ui.btn2, ui.btn3, ui.btn4, ui.btn5, ui.btn6, ui.btn7) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5], buttons[6]);
        panel.Add(IconButton("btnClose", IconKind.Close, ui.onclickBack, 120).Place(Pin.TopRight, -48, -48, 120, 120));
        return ScreenCanvas(CanvasNames.HowToUse, 40, panel);
    }
}
