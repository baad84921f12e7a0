using System.Numerics;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using PColor = Wishreel.Platform.Rendering.Color;
using Texture2D = Wishreel.Platform.Rendering.Texture2D;

namespace Wishreel.Tests.Desktop.Rendering;

/// <summary>A camera draws known colours into a render texture, which reads back RGBA with row 0 at the top.</summary>
[Collection("window")]
public sealed class RenderTextureReadbackTests
{
    [Fact]
    public void Reads_back_the_cameras_colours_top_row_first()
    {
        var texture = new RenderTexture(40, 20, 24);
        OnStage(Stage(texture), game =>
        {
            game.Step(1 / 60.0);
            var pixels = new byte[40 * 20 * 4];
            texture.ReadPixels(pixels);
            // The sprite covers the upper half of the view; the clear colour shows below it.
            Assert.Equal((40, 200, 120, 255), Pixel(pixels, 40, 20, 5));
            Assert.Equal((230, 20, 60, 255), Pixel(pixels, 40, 20, 15));

            // Reading again into the same buffer gives the same picture.
            var again = new byte[pixels.Length];
            texture.ReadPixels(again);
            Assert.Equal(pixels, again);
        });
    }

    [Fact]
    public void A_camera_that_draws_no_world_only_clears()
    {
        var texture = new RenderTexture(40, 20, 24);
        OnStage(Stage(texture), game =>
        {
            game.Find("Camera")!.GetComponent<Camera>()!.DrawsWorld = false;
            game.Step(1 / 60.0);
            var pixels = new byte[40 * 20 * 4];
            texture.ReadPixels(pixels);
            Assert.Equal((230, 20, 60, 255), Pixel(pixels, 40, 20, 5));
            Assert.Equal((230, 20, 60, 255), Pixel(pixels, 40, 20, 15));
        });
    }

    /// <summary>
    /// As a recording does: a frame is closed in one texture and read back in the background while
    /// the next is drawn into the other; drawing into the first again waits for its read. Each read
    /// gives its own frame, top row first, in the order asked.
    /// </summary>
    [Fact]
    public void A_closed_frame_reads_back_in_the_background_as_it_was_while_the_next_is_drawn()
    {
        var first = new RenderTexture(40, 20, 24);
        var second = new RenderTexture(40, 20, 24);
        OnStage(Stage(first), game =>
        {
            var camera = game.Find("Camera")!.GetComponent<Camera>()!;
            var sprite = game.Find("Top")!.GetComponent<SpriteRenderer>()!;
            var shades = new[] { (40, 200, 120, 255), (30, 90, 210, 255), (250, 210, 40, 255), (120, 40, 200, 255), (40, 200, 120, 255) };
            var reads = new List<(int Frame, byte[] Pixels, int Thread)>();
            var targets = new[] { first, second };
            for (int frame = 0; frame < shades.Length; frame++)
            {
                var (r, g, b, _) = shades[frame];
                camera.TargetTexture = targets[frame % 2];
                sprite.Color = new PColor(r / 255f, g / 255f, b / 255f);
                game.Step(1 / 60.0);
                var drawn = targets[frame % 2];
                drawn.CloseFrame();
                var pixels = new byte[40 * 20 * 4];
                int at = frame;
                drawn.ReadPixelsLater(pixels, () => { lock (reads) reads.Add((at, pixels, Environment.CurrentManagedThreadId)); });
            }
            game.Graphics.WaitForReads();

            Assert.Equal(Enumerable.Range(0, shades.Length), reads.Select(x => x.Frame));
            foreach (var (frame, pixels, _) in reads)
            {
                Assert.Equal(shades[frame], Pixel(pixels, 40, 20, 5));
                Assert.Equal((230, 20, 60, 255), Pixel(pixels, 40, 20, 15));
            }
            // The software driver here can read in a context of its own, off the main loop.
            Assert.All(reads, x => Assert.NotEqual(Environment.CurrentManagedThreadId, x.Thread));
        });
    }

    private static void OnStage(SceneObject root, Action<Game> body) => RendererStage.Run(root, body);

    /// <summary>
    /// A camera whose first picture is opaque and covers the target is not cleared; every other
    /// frame must still show the clear colour wherever the picture leaves a gap or lets it through.
    /// </summary>
    [Fact]
    public void A_frame_painted_over_by_an_opaque_picture_shows_nothing_of_the_frame_before()
    {
        var texture = new RenderTexture(40, 20, 24);
        OnStage(Cover(texture), game =>
        {
            var picture = game.Find("Picture")!;
            var sprite = picture.GetComponent<SpriteRenderer>()!;
            var red = (230, 20, 60, 255);
            var green = (40, 200, 120, 255);
            var mix = (135, 110, 90, 255);
            var pixels = new byte[40 * 20 * 4];

            // (scale of the 4-unit picture, turn in radians, alpha, expected top-left corner, expected centre)
            var frames = new (float Sx, float Sy, float Turn, float Alpha, (int, int, int, int) Corner, (int, int, int, int) Centre)[]
            {
                (1f, 0.5f, 0f, 1f, green, green),        // exactly the view
                (1f, 0.5f, 0.2f, 1f, red, green),        // turned: the corners are left open
                (1.15f, 0.65f, 0.05f, 1f, green, green), // larger and turned a little: still all covered
                (0.95f, 0.5f, 0f, 1f, red, green),       // short of the sides
                (1f, 0.5f, 0f, 0.5f, mix, mix),          // see-through: blended over the clear
                (1f, 0.5f, 0f, 1f, green, green),
            };
            foreach (var f in frames)
            {
                picture.Transform.LocalScale = new Vector3(f.Sx, f.Sy, 1);
                picture.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, f.Turn);
                sprite.Color = new PColor(40 / 255f, 200 / 255f, 120 / 255f, f.Alpha);
                game.Step(1 / 60.0);
                texture.ReadPixels(pixels);
                Assert.Equal(f.Corner, Near(Pixel(pixels, 40, 0, 0), f.Corner));
                Assert.Equal(f.Centre, Near(Pixel(pixels, 40, 20, 10), f.Centre));
            }
        });
    }

    /// <summary>The expected colour when each colour channel is within 3 of it, else the pixel itself, so a failure shows it.</summary>
    private static (int, int, int, int) Near((int R, int G, int B, int A) pixel, (int R, int G, int B, int A) expected) =>
        Math.Abs(pixel.R - expected.R) <= 3 && Math.Abs(pixel.G - expected.G) <= 3 && Math.Abs(pixel.B - expected.B) <= 3
            ? expected
            : pixel;

    /// <summary>A stage with a camera drawing a 4 x 2 unit view into the texture, cleared red.</summary>
    private static SceneObject WithCamera(RenderTexture texture)
    {
        var root = new SceneObject("Stage");
        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { TargetTexture = texture, OrthographicSize = 1, BackgroundColor = new PColor(230 / 255f, 20 / 255f, 60 / 255f) });
        root.Add(camera);
        return root;
    }

    private static SceneObject Cover(RenderTexture texture)
    {
        var root = WithCamera(texture);
        var picture = new SceneObject("Picture");
        picture.AddComponent(new SpriteRenderer { Sprite = new Sprite(Texture2D.Solid(PColor.White), pixelsPerUnit: 1) });
        root.Add(picture);
        return root;
    }

    private static SceneObject Stage(RenderTexture texture)
    {
        var root = WithCamera(texture);
        var sprite = new SceneObject("Top");
        // 4 px at 1 px per unit, scaled to 10 x 1 units: the whole width, from y = 0 to the top.
        sprite.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        sprite.Transform.LocalScale = new Vector3(2.5f, 0.25f, 1);
        sprite.AddComponent(new SpriteRenderer
        {
            Sprite = new Sprite(Texture2D.Solid(PColor.White), pixelsPerUnit: 1),
            Color = new PColor(40 / 255f, 200 / 255f, 120 / 255f),
        });
        root.Add(sprite);
        return root;
    }

    private static (int, int, int, int) Pixel(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
}
