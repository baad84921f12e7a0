using System.Numerics;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using PColor = Wishreel.Platform.Rendering.Color;

namespace Wishreel.Tests.Desktop.Rendering;

/// <summary>A long message in the world: on one line it shrinks to its width; allowed two, it breaks at a space first.</summary>
[Collection("window")]
public sealed class TextLinesTests
{
    private const string Message = "Every day with you is my favourite chapter";

    [Fact]
    public void A_long_message_allowed_two_lines_breaks_onto_them_and_stays_larger_than_on_one()
    {
        var one = Ink(1);
        var two = Ink(2);
        Assert.True(one.Width <= 182 && two.Width <= 182, $"past the width: {one.Width}, {two.Width}");
        // Two lines of a larger size stand taller than the one shrunk line, with a gap between them.
        Assert.True(two.Height > one.Height * 2.2, $"one line {one.Height} px tall, two lines {two.Height} px");
        Assert.True(two.Bands == 2 && one.Bands == 1, $"bands of ink: {one.Bands} and {two.Bands}");
    }

    /// <summary>The ink's width and height in a 200 px view, and how many bands of rows carry ink.</summary>
    private static (int Width, int Height, int Bands) Ink(int lines)
    {
        var texture = new RenderTexture(200, 200, 24);
        var root = new SceneObject("Stage");
        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { TargetTexture = texture, OrthographicSize = 1, BackgroundColor = new PColor(0, 0, 0) });
        root.Add(camera);
        var text = new SceneObject("Text").With(new TextMesh
        {
            Text = Message, FontSize = 40, CharacterSize = 0.1f, Color = PColor.White, Anchor = TextAnchor.MiddleCenter,
            MaxWidth = 180, MaxLines = lines,
        });
        root.Add(text);
        (int, int, int) found = default;
        RendererStage.Run(root, game =>
        {
            game.Step(1 / 60.0);
            game.Step(1 / 60.0);
            var rgba = new byte[200 * 200 * 4];
            texture.ReadPixels(rgba);
            int left = 200, right = -1, top = 200, bottom = -1, bands = 0;
            bool inBand = false;
            for (int y = 0; y < 200; y++)
            {
                bool row = false;
                for (int x = 0; x < 200; x++)
                {
                    if (rgba[(y * 200 + x) * 4] < 128)
                        continue;
                    row = true;
                    (left, right) = (Math.Min(left, x), Math.Max(right, x));
                }
                if (row)
                    (top, bottom) = (Math.Min(top, y), Math.Max(bottom, y));
                if (row && !inBand)
                    bands++;
                inBand = row;
            }
            found = (right - left + 1, bottom - top + 1, bands);
        });
        return found;
    }
}
