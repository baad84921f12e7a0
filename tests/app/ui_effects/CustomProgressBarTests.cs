/*
 * Checks that CustomProgressBar turns a slider into a row of coloured pieces. The Bar helper
 * builds the layout the component searches, then steps once so that it can take over; after that,
 * changing the slider's value recolours the pieces at once, with no further step.
 */
using UIAddons;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.UiEffects;

public class CustomProgressBarTests
{
    /// <summary>
    /// With seven pieces and a maximum of 7, one unit of the slider equals one piece, so expected
    /// counts can be read straight from the value.
    /// </summary>
    private static (CustomProgressBar Bar, Slider Slider, Image[] Pieces) Bar(Stage stage, int pieces = 7)
    {
        var slider = new Slider { MinValue = 0, MaxValue = 7 };
        var root = new SceneObject("Progress", isRect: true).With(slider);
        var grid = root.Add(new SceneObject("Grid", isRect: true));
        var images = new Image[pieces];
        for (int i = 0; i < pieces; i++)
            grid.Add(new SceneObject($"Piece{i}", isRect: true).With(images[i] = new Image()));
        var fill = root.Add(new SceneObject("Fill", isRect: true).With(new Image()));
        var handle = root.Add(new SceneObject("Handle", isRect: true).With(new Image()));
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        var bar = new CustomProgressBar();
        // The slider, grid and pieces are in place before the bar is added, so it finds them
        // whenever it looks.
        root.AddComponent(bar);
        stage.Canvas.Add(root);
        stage.Step();
        return (bar, slider, images);
    }

    /// <summary>
    /// The share is cut down, not rounded: 6.9 of 7 lights six pieces and 0.5 lights none.
    /// </summary>
    [Theory]
    [InlineData(3f, 3)]
    [InlineData(6.9f, 6)]
    [InlineData(7f, 7)]
    [InlineData(0.5f, 0)]
    public void Segments_below_the_truncated_share_of_the_maximum_light_up(float value, int lit)
    {
        using var stage = new Stage();
        var (bar, slider, pieces) = Bar(stage);

        slider.Value = value;

        for (int i = 0; i < pieces.Length; i++)
            Assert.Equal(i < lit ? bar.acitveColor : bar.inAcitveColor, pieces[i].Color);
    }

    [Fact]
    public void The_bar_takes_over_the_slider_and_follows_it_down_again()
    {
        using var stage = new Stage();
        var (bar, slider, pieces) = Bar(stage);

        Assert.Equal(7, bar.allProgressPieces);
        Assert.False(slider.Interactable);
        Assert.Null(slider.FillRect);
        Assert.Null(slider.HandleRect);
        // The fill and handle objects are removed altogether, not just unhooked from the slider.
        Assert.Null(slider.Owner.FindChild("Fill"));
        Assert.Null(slider.Owner.FindChild("Handle"));

        // Filling the bar first means that going to 2 has to turn five lit pieces off again.
        slider.Value = 7;
        slider.Value = 2;
        Assert.Equal([true, true, false, false, false, false, false], pieces.Select(p => p.Color == bar.acitveColor));
    }

    [Fact]
    public void A_zero_maximum_lights_nothing()
    {
        using var stage = new Stage();
        var (bar, slider, pieces) = Bar(stage);
        // Lights three pieces first, so the last check proves they are cleared.
        slider.Value = 3;
        // The minimum goes below zero first, so a maximum of 0 still leaves a valid range. The
        // share of a zero maximum would be a division by zero, and the bar must treat it as
        // nothing lit.
        slider.MinValue = -1;
        slider.MaxValue = 0;
        bar.UpdateProgress(0);
        Assert.All(pieces, p => Assert.Equal(bar.inAcitveColor, p.Color));
    }

    [Fact]
    public void Without_a_slider_the_bar_warns_and_stays_inert()
    {
        using var stage = new Stage();
        var bar = new CustomProgressBar();
        stage.Ui("Loose", null, bar);
        stage.Step();

        Assert.Contains(stage.Host.Log.Lines, l => l.Level == LogLevel.Warning &&
            l.Message == "UI game object Loose has no slider component attached.Custom progress bar won't work");
        // A direct call must also be harmless when there is no slider to read.
        bar.UpdateProgress(1);
        Assert.Equal(0, bar.allProgressPieces);
    }
}
