/*
 * Runs the app headlessly to check that the main menu's Startbtn shrinks and pops in again each
 * time its panel is switched off and on, even when the previous pop was cut short.
 */
using System.Numerics;
using UIAddons;
using Wishreel.App.Shell;

namespace Wishreel.Tests.App.UiEffects;

public class StartButtonPopTests
{
    [Fact]
    public void Start_pops_in_a_moment_after_the_menu_shows_each_time()
    {
        using var app = new AppHost();
        app.Accepted();
        var panel = app.Game.Roots.First(r => r.Name == CanvasNames.MainMenu).GetChild(0);
        var start = panel.FindChild("Startbtn")!;
        Assert.NotNull(start.GetComponent<PopEffect>());
        Assert.Equal(Vector3.One, start.Transform.LocalScale);
        panel.SetActive(false);
        panel.SetActive(true);

        // The toggles that end the loop body restart the pop, so the second pass begins from a pop
        // interrupted at 0.45 s.
        for (int show = 0; show < 2; show++)
        {
            Assert.True(start.Transform.LocalScale.X < 0.05f);
            app.Host.RunFor(0.4);
            Assert.InRange(start.Transform.LocalScale.X, 0.1f, 0.9f);
            app.Host.RunFor(0.3);
            Assert.Equal(Vector3.One, start.Transform.LocalScale);

            // Hidden half-way through the next pop, it still comes back to its full size.
            panel.SetActive(false);
            panel.SetActive(true);
            app.Host.RunFor(0.45);
            panel.SetActive(false);
            panel.SetActive(true);
        }
    }
}
