using Wishreel.App.Editor;
using Wishreel.App.Preview;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.Editor;

/// <summary>The editor shows the whole template between its top bar and its action card, at any window size, tall or wide.</summary>
public sealed class TemplateViewTests
{
    [Theory]
    [InlineData(false, 540, 960)]
    [InlineData(false, 540, 1400)]
    [InlineData(false, 1200, 960)]
    [InlineData(true, 540, 960)]
    [InlineData(true, 1080, 1920)]
    public void The_template_fits_whole_between_the_bars_in_its_own_shape(bool landscape, int width, int height)
    {
        using var stage = new EditorStage("IT", dress: t => t.FindChild("ObjInputScript")!.GetComponent<ContainerDetail>()!.isLandscape = landscape);
        var camera = stage.Detail.Maincam!.GetComponent<Camera>()!;
        // The stage's template camera sees it fitted to a whole portrait window.
        const float fullSize = 9.6f;
        stage.Game.Screen.SetSize(width, height);
        stage.App.Host.Step(2);

        var canvas = stage.Editor.GetComponent<Canvas>()!;
        float k = canvas.ScaleFactor;
        var v = camera.Viewport;
        float left = v.X * width, top = v.Y * height, w = v.Width * width, h = v.Height * height;
        float aspect = landscape ? 16f / 9 : 9f / 16;
        Assert.Equal(aspect, w / h, 2);
        // Clear of both bars, and as large as the room allows on one axis.
        Assert.True(top >= TemplateView.TopBar * k - 1 && top + h <= height - TemplateView.ActionCard * k + 1, $"rows {top} to {top + h} of {height}");
        Assert.True(left >= 0 && left + w <= width, $"columns {left} to {left + w} of {width}");
        float roomW = width - 2 * TemplateView.Margin * k, roomH = height - (TemplateView.TopBar + TemplateView.ActionCard + 2 * TemplateView.Margin) * k;
        Assert.True(Math.Abs(w - roomW) < 1 || Math.Abs(h - roomH) < 1, $"{w} x {h} in a room of {roomW} x {roomH}");
        Assert.Equal(width / 2f, left + w / 2, 0);
        // The view is the template's own: its height in the world, whatever the window.
        Assert.Equal(landscape ? fullSize * (9f / 16) * (9f / 16) : fullSize, camera.OrthographicSize, 3);
    }

    [Fact]
    public void On_the_save_step_the_template_shows_whole_above_the_save_card()
    {
        using var stage = new EditorStage("IT");
        var camera = stage.Detail.Maincam!.GetComponent<Camera>()!;
        stage.Game.Screen.SetSize(540, 960);
        stage.Editor.imgSelectPanel!.SetActive(false);
        stage.Editor.musicSelectPanel!.SetActive(false);
        stage.App.Host.Step(3);
        Assert.True(stage.Editor.savePanel!.ActiveSelf);

        float k = stage.Editor.GetComponent<Canvas>()!.ScaleFactor;
        var v = camera.Viewport;
        float top = v.Y * 960, h = v.Height * 960;
        float cardTop = 960 - (EditorScene.SaveCardBottom + EditorScene.SaveCardHeight) * k;
        Assert.True(top >= 0 && top + h <= cardTop + 1, $"rows {top} to {top + h}, the card from {cardTop}");
        Assert.Equal(cardTop - 2 * TemplateView.Margin * k, h, 0);
    }
}
