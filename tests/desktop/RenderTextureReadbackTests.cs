/*
 * Checks that a camera's picture comes back from a render texture with the colours drawn and its
 * top row first. The test opens a hidden window, builds the services and a game with one scene,
 * steps it once and looks at two pixels. Stage covers the upper half of the view with a sprite and
 * leaves the clear colour below, so an upside-down picture would swap the two. The window has to
 * be open before the renderer is made, and it is closed even when an assertion fails.
 */
using System.Numerics;
using Raylib_cs;
using Wishreel.Desktop.Rendering;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.Storage;
using Wishreel.Tests.Platform;
using PColor = Wishreel.Platform.Rendering.Color;
using Texture2D = Wishreel.Platform.Rendering.Texture2D;

namespace Wishreel.Tests.Desktop;

/// <summary>A camera draws known colours into a render texture, which reads back RGBA with row 0 at the top.</summary>
public sealed class RenderTextureReadbackTests
{
    [Fact]
    public void ReadsBackTheCamerasColoursTopRowFirst()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads this flag when the window is created, so it must be set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "readback");
        try
        {
            var log = new Logger(null, toConsole: false);
            var screen = new ScreenInfo(64, 64);
            // Declared inside the try, so it is disposed before the finally block closes the
            // window whose graphics context it uses.
            using var renderer = new Renderer(screen, log);
            var services = new GameServices
            {
                DataFolder = temp.Path,
                Log = log,
                Prefs = new PreferenceStore(temp.File("prefs.json"), log),
                Graphics = renderer,
                Screen = screen,
                Renderer = renderer,
            };
            var texture = new RenderTexture(40, 20, 24);
            var scenes = new SceneList().Add(new SceneDefinition("Stage", _ => [Stage(texture)]));
            var game = new Game(services, scenes);
            game.LoadSceneNow(0);
            game.Step(1 / 60.0);

            var pixels = new byte[40 * 20 * 4];
            texture.ReadPixels(pixels);
            // The sprite covers the upper half of the view; the clear colour shows below it.
            Assert.Equal((40, 200, 120, 255), Pixel(pixels, 40, 20, 5));
            // Rows 5 and 15 of 20 lie in the middle of each half, well away from the edge at row
            // 10.
            Assert.Equal((230, 20, 60, 255), Pixel(pixels, 40, 20, 15));

            // Reading again into the same buffer gives the same picture.
            var again = new byte[pixels.Length];
            texture.ReadPixels(again);
            Assert.Equal(pixels, again);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static SceneObject Stage(RenderTexture texture)
    {
        var root = new SceneObject("Stage");
        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        // Size 1 is half the view's height, so the 40 x 20 texture shows 4 x 2 units. The colour
        // is given in 255ths so that it comes back as whole bytes.
        camera.AddComponent(new Camera { TargetTexture = texture, OrthographicSize = 1, BackgroundColor = new PColor(230 / 255f, 20 / 255f, 60 / 255f) });
        root.Add(camera);
        var sprite = new SceneObject("Top");
        // 4 px at 1 px per unit, scaled to 10 x 1 units: the whole width, from y = 0 to the top.
        sprite.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        sprite.Transform.LocalScale = new Vector3(2.5f, 0.25f, 1);
        // The texture is white, so the tint alone decides the colour read back.
        sprite.AddComponent(new SpriteRenderer
        {
            Sprite = new Sprite(Texture2D.Solid(PColor.White), pixelsPerUnit: 1),
            Color = new PColor(40 / 255f, 200 / 255f, 120 / 255f),
        });
        root.Add(sprite);
        return root;
    }

    /// <summary>
    /// Four bytes per pixel, rows from the top: (20, 5) at width 40 starts at byte (5 * 40 + 20) *
    /// 4 = 880.
    /// </summary>
    private static (int, int, int, int) Pixel(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
}
