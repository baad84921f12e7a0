/*
 * Checks the packing of small pictures onto shared pages at three levels. Two theories call
 * PagePacker directly and need no window: one checks where the boxes land, the other the bytes of
 * the padded copy. Two facts build a scene first and pass it to RendererStage.Run, which opens a
 * hidden window with the real renderer: one compares frames drawn with paging and trimming on and
 * off, the other counts pages and textures before and after pictures are collected. Noise feeds
 * them seeded pictures, so two separate runs draw from identical pixels.
 */
using System.Numerics;
using Wishreel.Desktop.Rendering;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using PColor = Wishreel.Platform.Rendering.Color;
using Texture2D = Wishreel.Platform.Rendering.Texture2D;

namespace Wishreel.Tests.Desktop.Rendering;

/// <summary>
/// Small pictures share texture pages: each has its place and a gutter of repeated edge pixels, so
/// a sprite drawn from its page looks as it does from a texture of its own, at any scale and turn,
/// and nothing of its neighbours on the page bleeds in; a clear rim round a picture is left undrawn
/// with nothing lost.
/// </summary>
[Collection("window")]
public sealed class TexturePageTests
{
    /// <summary>
    /// Each row is a page side, a gutter and a flat list of width and height pairs, placed in that
    /// order. Some rows fill the page exactly: 292 with a gutter of 4 on both sides takes all 300,
    /// so the 10x10 and 1x1 after it must be refused.
    /// </summary>
    [Theory]
    [InlineData(64, 0, new[] { 64, 64, 1, 1, 63, 1 })]
    [InlineData(256, 1, new[] { 100, 30, 30, 100, 254, 2, 1, 254, 7, 7, 128, 64 })]
    [InlineData(Renderer.PageSize, Renderer.PageGutter, new[] { 512, 512, 512, 512, 512, 512, 512, 512, 256, 256, 64, 64, 128, 128, 34, 56, 511, 3 })]
    [InlineData(300, 4, new[] { 292, 292, 10, 10, 1, 1 })]
    public void Pictures_and_their_gutters_stay_on_the_page_and_apart(int size, int gutter, int[] sizes)
    {
        var packer = new PagePacker(size, gutter);
        var placed = new List<(int X, int Y, int W, int H)>();
        for (int i = 0; i < sizes.Length; i += 2)
        {
            int w = sizes[i], h = sizes[i + 1];
            if (!packer.TryPlace(w, h, out int x, out int y))
            {
                // A full page says so only when the picture could have gone on an empty one.
                Assert.True(packer.Holds(w, h) && placed.Count > 0, $"{w}x{h} did not go on a {size} page with gutter {gutter}");
                continue;
            }
            // TryPlace gives the corner of the picture itself, so the box that must stay on the
            // page and apart starts one gutter before it and is two gutters larger each way.
            var box = (X: x - gutter, Y: y - gutter, W: w + 2 * gutter, H: h + 2 * gutter);
            Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.W <= size && box.Y + box.H <= size, $"{w}x{h} with its gutter leaves the page at {x},{y}");
            // Boxes are half-open, so two that share an edge do not overlap: one ending at 102 and
            // one starting at 102 pass.
            foreach (var o in placed)
                Assert.False(box.X < o.X + o.W && o.X < box.X + box.W && box.Y < o.Y + o.H && o.Y < box.Y + box.H, $"{w}x{h} at {x},{y} overlaps {o}");
            placed.Add(box);
        }
        // One pixel past the widest that fits: with side 300 and gutter 4 this asks for 293, which
        // needs 301. It must be refused however empty the page is.
        Assert.False(packer.TryPlace(size - 2 * gutter + 1, 1, out _, out _), "a picture wider than the page with its gutter");
        Assert.False(packer.TryPlace(0, 5, out _, out _), "an empty picture");
    }

    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(3, 2, 1)]
    [InlineData(5, 4, 3)]
    public void The_gutter_repeats_the_nearest_edge_pixel(int w, int h, int gutter)
    {
        var picture = Noise(w, h, seed: w * 31 + h);
        var padded = PagePacker.WithGutter(picture.Pixels, w, h, gutter);
        int pw = w + 2 * gutter;
        for (int y = 0; y < h + 2 * gutter; y++)
        {
            for (int x = 0; x < pw; x++)
            {
                // Clamping maps a gutter position to the nearest picture pixel. For a 3x2 picture
                // with gutter 1 the padded row is 5 wide, and x = 0 to 4 reads columns 0, 0, 1, 2,
                // 2.
                int sx = Math.Clamp(x - gutter, 0, w - 1), sy = Math.Clamp(y - gutter, 0, h - 1);
                Assert.Equal(picture.Pixels.AsSpan((sy * w + sx) * 4, 4).ToArray(), padded.AsSpan((y * pw + x) * 4, 4).ToArray());
            }
        }
    }

    [Fact]
    public void A_sprite_from_its_page_looks_as_from_its_own_texture_at_any_scale_and_turn_with_its_clear_rim_left_out()
    {
        // The view is 160 units high on 160 pixels and sprites have one pixel per unit, so scale 1
        // draws one picture pixel to one screen pixel.
        const int W = 160, H = 160;
        // Noise to the very edge, so a neighbour's pixel or a gutter in the wrong place shows.
        // Some have a clear rim, which is left undrawn.
        int[][] sizes = [[7, 5, 0], [64, 64, 9], [130, 40, 0], [1, 1, 0], [33, 97, 1], [256, 256, 40], [20, 20, 10]];
        float[] scales = [0.23f, 1f, 2.6f];
        float[] turns = [0f, 33f, 90f, -150f];
        // Builds its own scene, target and pictures on each call, because each Run has its own
        // window and renderer. Returns the frames end to end, ordered by piece, then scale, then
        // turn; the comparison below relies on that order.
        byte[] Draw(bool pages)
        {
            var target = new RenderTexture(W, H, 0);
            var root = new SceneObject("Stage");
            var camera = new SceneObject("Camera");
            camera.Transform.LocalPosition = new Vector3(0, 0, -10);
            camera.AddComponent(new Camera { TargetTexture = target, OrthographicSize = H / 2f, BackgroundColor = new PColor(0.1f, 0.5f, 0.2f) });
            root.Add(camera);
            var sprites = new List<SpriteRenderer>();
            foreach (var (s, i) in sizes.Select((s, i) => (s, i)))
            {
                var o = new SceneObject("Piece" + i);
                var sr = new SpriteRenderer { Sprite = new Sprite(Noise(s[0], s[1], seed: i + 1, clearRim: s[2]), pixelsPerUnit: 1), FlipX = i == 4, FlipY = i == 5, Color = new PColor(1, 1, 1, i % 2 == 0 ? 1f : 0.7f), SortingOrder = i };
                o.AddComponent(sr);
                // Pieces start hidden and are shown one at a time, so a frame holds a single
                // sprite and any other picture's colour in it came from the texture.
                o.SetActive(false);
                root.Add(o);
                sprites.Add(sr);
            }
            var frames = new List<byte>();
            RendererStage.Run(root, game =>
            {
                var pixels = new byte[W * H * 4];
                // Every picture is readied first, as a theme's are, so they share the page.
                foreach (var sr in sprites)
                    game.Graphics.Prepare((Texture2D)sr.Sprite!.Texture);
                foreach (var sr in sprites)
                {
                    sr.Owner.SetActive(true);
                    foreach (float scale in scales)
                    {
                        foreach (float turn in turns)
                        {
                            // Caps the longer side at 150 pixels: 256 at scale 2.6 would be about
                            // 666, so fit becomes about 0.225, while at scale 0.23 it is 59 and
                            // fit stays 1.
                            float fit = Math.Min(1f, 150f / (scale * Math.Max(sr.Sprite!.Region.Width, sr.Sprite.Region.Height)));
                            sr.Transform.LocalScale = new Vector3(scale * fit, scale * fit, 1);
                            sr.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180);
                            // A fraction of a pixel off centre, so the picture's pixels do not
                            // line up with the screen's even at scale 1 with no turn.
                            sr.Transform.LocalPosition = new Vector3(0.37f, -0.21f, 0);
                            game.Step(1 / 60.0);
                            target.ReadPixels(pixels);
                            // AddRange copies the bytes, so the one buffer can be reused for the
                            // next frame.
                            frames.AddRange(pixels);
                        }
                    }
                    sr.Owner.SetActive(false);
                }
            }, economies: pages);
            return [.. frames];
        }

        var paged = Draw(pages: true);
        var own = Draw(pages: false);
        Assert.Equal(own.Length, paged.Length);
        int frameBytes = W * H * 4, perPiece = scales.Length * turns.Length;
        for (int f = 0; f < paged.Length / frameBytes; f++)
        {
            int worst = 0, at = 0;
            for (int i = f * frameBytes; i < (f + 1) * frameBytes; i++)
            {
                int d = Math.Abs(paged[i] - own[i]);
                if (d > worst)
                    (worst, at) = (d, (i - f * frameBytes) / 4);
            }
            // Undoes the order Draw wrote in, with 3 scales times 4 turns making 12 frames a
            // piece. Frame 30 is piece 2 (130x40), scale index 6 / 4 = 1 and turn index 30 % 4 =
            // 2, that is scale 1 at 90 degrees.
            var size = sizes[f / perPiece];
            Assert.True(worst <= 2, $"{size[0]}x{size[1]} at scale {scales[f % perPiece / turns.Length]} turned {turns[f % turns.Length]}: " +
                                    $"off by {worst} at pixel {at % W},{at / W}");
        }
    }

    [Fact]
    public void Pictures_collected_with_their_theme_give_back_their_pages_and_own_textures()
    {
        var root = new SceneObject("Stage");
        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { TargetTexture = new RenderTexture(32, 32, 0), OrthographicSize = 16 });
        root.Add(camera);
        var kept = new SceneObject("Kept");
        // Sharp, so it is on a page of its own kind.
        var sharp = Noise(20, 20, seed: 9);
        sharp.Smooth = false;
        kept.AddComponent(new SpriteRenderer { Sprite = new Sprite(sharp, pixelsPerUnit: 1) });
        root.Add(kept);
        AddTheme(root);
        RendererStage.Run(root, game =>
        {
            var renderer = (Renderer)game.Graphics;
            game.Step(1 / 60.0);
            // The baseline is taken while the theme's objects are still inactive, with only the
            // kept picture shown.
            var (pages, own) = (renderer.PageCount, renderer.OwnTextures);
            ShowAndLeave(game, root);
            Assert.True(renderer.OwnTextures > own && renderer.PageCount > pages, "the theme's pictures were drawn, one from a texture of its own, one from a page of their own");
            // The first collection finds the dropped objects, the wait lets their finalizers run,
            // and the second frees what those finalizers still held. The 320 steps after it give
            // the renderer about 5.3 seconds of game time to release the pages and textures.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            for (int i = 0; i < 320; i++)
                game.Step(1 / 60.0);
            // The picture still shown keeps its page; the theme's go.
            Assert.Equal((pages, own), (renderer.PageCount, renderer.OwnTextures));
        });
    }

    /// <summary>A theme's pictures, one too big for a page, waiting to be shown.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void AddTheme(SceneObject root)
    {
        // One pixel over PagedSide forces a texture of its own, while exactly PagedSide still goes
        // on a page. Kept out of line, like ShowAndLeave, so that no local in the test's own frame
        // keeps a picture alive through the collection.
        foreach (var (w, h) in new[] { (Renderer.PagedSide + 1, 8), (30, 40), (Renderer.PagedSide, Renderer.PagedSide) })
        {
            var o = new SceneObject("Theme");
            o.AddComponent(new SpriteRenderer { Sprite = new Sprite(Noise(w, h, seed: w + h), pixelsPerUnit: 1) });
            o.SetActive(false);
            root.Add(o);
        }
    }

    /// <summary>Shows the theme's pictures for a frame, then destroys them.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ShowAndLeave(Game game, SceneObject root)
    {
        // Copied to a list, so the loops do not walk root.Children while objects are being
        // destroyed.
        var theme = root.Children.Where(c => c.Name == "Theme").ToList();
        foreach (var o in theme)
            o.SetActive(true);
        game.Step(1 / 60.0);
        foreach (var o in theme)
            game.Destroy(o);
        game.Step(1 / 60.0);
        game.Step(1 / 60.0);
    }

    /// <summary>Random colours; with <paramref name="clearRim"/>, a rim of clear pixels of random colour round them.</summary>
    private static Texture2D Noise(int w, int h, int seed, int clearRim = 0)
    {
        var random = new Random(seed);
        var t = new Texture2D(w, h);
        random.NextBytes(t.Pixels);
        for (int i = 3; i < t.Pixels.Length; i += 4)
        {
            // Here i is the index of an alpha byte, so i / 4 is the pixel's number: in a picture 7
            // wide, i = 39 is pixel 9, at x 2, y 1.
            int x = i / 4 % w, y = i / 4 / w;
            bool rim = x < clearRim || y < clearRim || x >= w - clearRim || y >= h - clearRim;
            // Rim pixels keep their random colour under zero alpha. Inside, every third pixel is
            // opaque and the others have alpha of at least 64, so none is clear. A rim of 10 on a
            // 20x20 picture covers it all and leaves nothing to see.
            t.Pixels[i] = rim ? (byte)0 : (byte)(i / 4 % 3 == 0 ? 255 : t.Pixels[i] | 0x40);
        }
        return t;
    }
}
