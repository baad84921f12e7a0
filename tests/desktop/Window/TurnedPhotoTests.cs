using System.Numerics;
using PColor = Wishreel.Platform.Rendering.Color;
using SkiaSharp;
using Texture2D = Wishreel.Platform.Rendering.Texture2D;
using Wishreel.Content.Themes;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Tests.Desktop.Rendering;

namespace Wishreel.Tests.Desktop.Window;

/// <summary>
/// A photo turned inside its frame: the frame's shape stays where the template has it, nothing
/// shows outside that shape, and the turned photo still covers all of it.
/// </summary>
[Collection("window")]
public sealed class TurnedPhotoTests
{
    private const int W = 120, H = 100;

    // The 4 x 3 unit box at 20 px a unit: 80 x 60 px in the middle of the target.
    private const float Left = 20, Top = 20, BoxW = 80, BoxH = 60;

    [Fact]
    public void A_turned_photo_stays_inside_its_frames_shape_and_fills_it()
    {
        var texture = new RenderTexture(W, H, 24);
        var root = new SceneObject("Stage");
        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { TargetTexture = texture, OrthographicSize = H / 40f, BackgroundColor = new PColor(230 / 255f, 20 / 255f, 60 / 255f) });
        root.Add(camera);
        var photo = new SceneObject("Photo");
        var sprite = new SpriteRenderer { Sprite = new Sprite(SplitPhoto(300, 200)), FitSize = new Vector2(4, 3) };
        photo.AddComponent(sprite);
        root.Add(photo);

        RendererStage.Run(root, game =>
        {
            var pixels = new byte[W * H * 4];
            foreach (var frame in new[] { "rounded", "polaroid", "heart", "circle" })
            {
                var (mask, alpha) = Mask(frame, 160, 120);
                sprite.Mask = new Sprite(mask);
                foreach (float turn in new[] { 0f, 30f, -45f, 90f })
                {
                    sprite.Turn = turn;
                    game.Step(1 / 60.0);
                    texture.ReadPixels(pixels);
                    int leaks = 0, gaps = 0;
                    for (int y = 0; y < H; y++)
                    {
                        for (int x = 0; x < W; x++)
                        {
                            var p = Pixel(pixels, x, y);
                            // Where the shape is clear all round, the background; where it is solid all round, the photo.
                            var cut = Cut(alpha, 160, 120, (x + 0.5f - Left) / BoxW, (y + 0.5f - Top) / BoxH);
                            if (cut == 0 && !IsBackground(p))
                                leaks++;
                            if (cut == 255 && !IsPhoto(p))
                                gaps++;
                        }
                    }
                    Assert.True(leaks == 0, $"{frame} turned {turn}: {leaks} photo pixels outside the frame's shape");
                    Assert.True(gaps == 0, $"{frame} turned {turn}: {gaps} pixels of the frame's shape not covered by the photo");
                }

                // The photo's halves turn with it: left and right upright, below and above a quarter turn on.
                sprite.Turn = 0;
                game.Step(1 / 60.0);
                texture.ReadPixels(pixels);
                Assert.True(IsGreen(Pixel(pixels, 45, 50)) && IsMagenta(Pixel(pixels, 75, 50)), $"{frame}: the upright photo's halves");
                sprite.Turn = 90;
                game.Step(1 / 60.0);
                texture.ReadPixels(pixels);
                Assert.True(IsGreen(Pixel(pixels, 60, 62)) && IsMagenta(Pixel(pixels, 60, 38)), $"{frame}: a quarter turn puts the left half below");
            }
        });
    }

    /// <summary>The frame's shape as the theme tool cuts a slot, and its alpha by row.</summary>
    private static (Texture2D Texture, byte[] Alpha) Mask(string frame, int w, int h)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var shape = ThemeFrames.Shape(frame, 0, 0, w, h);
            using var fill = new SKPaint { Color = SKColors.White, IsAntialias = true };
            canvas.DrawPath(shape, fill);
        }
        var rgba = bitmap.Bytes;
        var alpha = new byte[w * h];
        for (int i = 0; i < alpha.Length; i++)
            alpha[i] = rgba[i * 4 + 3];
        return (new Texture2D(w, h, rgba), alpha);
    }

    /// <summary>The mask's alpha around a box point (0 to 1 across): 0 or 255 only when all of a small neighbourhood agrees, else -1.</summary>
    private static int Cut(byte[] alpha, int w, int h, float u, float v)
    {
        int lo = 255, hi = 0;
        for (int dy = -4; dy <= 4; dy++)
        {
            for (int dx = -4; dx <= 4; dx++)
            {
                int x = (int)MathF.Floor(u * w) + dx, y = (int)MathF.Floor(v * h) + dy;
                int a = x < 0 || y < 0 || x >= w || y >= h ? 0 : alpha[y * w + x];
                lo = Math.Min(lo, a);
                hi = Math.Max(hi, a);
            }
        }
        return hi == 0 ? 0 : lo == 255 ? 255 : -1;
    }

    private static Texture2D SplitPhoto(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = x < w / 2 ? ((byte)0, (byte)255, (byte)0, (byte)255) : ((byte)255, (byte)0, (byte)255, (byte)255);
            }
        }
        return new Texture2D(w, h, rgba);
    }

    private static (int R, int G, int B) Pixel(byte[] rgba, int x, int y)
    {
        int i = (y * W + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    private static bool IsBackground((int R, int G, int B) p) => Math.Abs(p.R - 230) <= 4 && Math.Abs(p.G - 20) <= 4 && Math.Abs(p.B - 60) <= 4;

    private static bool IsGreen((int R, int G, int B) p) => p.G > 200 && p.R < 60 && p.B < 60;

    private static bool IsMagenta((int R, int G, int B) p) => p.R > 200 && p.B > 200 && p.G < 60;

    // The photo's green, its magenta, or the two blended along their edge; never the background's red.
    private static bool IsPhoto((int R, int G, int B) p) => p.G > 100 || (p.R > 100 && p.B > 100);
}
