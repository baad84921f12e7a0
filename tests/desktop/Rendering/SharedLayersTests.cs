using System.Numerics;
using Wishreel.Desktop.Rendering;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Tests.Platform;
using PColor = Wishreel.Platform.Rendering.Color;
using Texture2D = Wishreel.Platform.Rendering.Texture2D;

namespace Wishreel.Tests.Desktop.Rendering;

/// <summary>A guest list's rows share the layers under their first photo: drawn once, read by the others.</summary>
[Collection("window")]
public sealed class SharedLayersTests
{
    private const int W = 48, H = 32;

    /// <summary>
    /// One worker draws the frame and keeps its common layers; the next frame alike reads them and
    /// draws only the photo over them. Both pictures are the ones the renderer draws with no
    /// sharing; a new photo tint still reads the layers, and a change under the photo draws anew.
    /// </summary>
    [Fact]
    public void Layers_read_from_the_store_give_the_picture_drawn_without_it()
    {
        using var temp = new TempFolder();
        var store = new SharedLayers(temp.Path, keepFree: 0);
        var target = new RenderTexture(W, H, 24) { IsRecording = true };
        RendererStage.Run(Stage(target), (game, renderer) =>
        {
            var background = game.Find("Background")!.GetComponent<SpriteRenderer>()!;
            var photo = game.Find("Photo")!.GetComponent<SpriteRenderer>()!;
            byte[] Frame(SharedLayers? layers)
            {
                renderer.Layers = layers;
                game.Step(1 / 60.0);
                var pixels = new byte[W * H * 4];
                target.ReadPixels(pixels);
                return pixels;
            }

            var alone = Frame(null);
            Assert.Equal(alone, Frame(store));
            Assert.Equal((0, 1, 0), (store.Read, store.Kept, store.Drawn));
            Assert.Equal(alone, Frame(store));
            Assert.Equal((1, 1), (store.Read, store.Kept));

            photo.Color = new PColor(0.2f, 0.4f, 0.9f);
            var retinted = Frame(null);
            Assert.NotEqual(alone, retinted);
            Assert.Equal(retinted, Frame(store));
            Assert.Equal((2, 1), (store.Read, store.Kept));

            background.Color = new PColor(0.9f, 0.8f, 0.1f);
            var repainted = Frame(null);
            Assert.Equal(repainted, Frame(store));
            Assert.Equal((2, 2), (store.Read, store.Kept));
            Assert.Equal(repainted, Frame(store));
            Assert.Equal((3, 2), (store.Read, store.Kept));
        }, W, H);
    }

    /// <summary>The store itself: one claim a picture, a picture of another size is none, and no claim without memory to spare.</summary>
    [Fact]
    public void A_picture_is_claimed_once_read_only_at_its_size_and_kept_only_with_memory_to_spare()
    {
        using var temp = new TempFolder();
        var store = new SharedLayers(temp.Path, keepFree: 0);
        var key = (UInt128)0x1234;
        var pixels = Enumerable.Range(0, 64).Select(i => (byte)i).ToArray();
        Assert.False(store.TryRead(key, new byte[64]));
        Assert.True(store.TryClaim(key, 64));
        Assert.False(store.TryClaim(key, 64));
        Assert.False(new SharedLayers(temp.Path, keepFree: 0).TryClaim(key, 64));
        store.Keep(key, pixels);

        var read = new byte[64];
        Assert.True(store.TryRead(key, read));
        Assert.Equal(pixels, read);
        Assert.False(store.TryRead(key, new byte[32]));
        Assert.Single(Directory.GetFiles(temp.Path), f => !f.EndsWith(".claim", StringComparison.Ordinal));

        Assert.False(new SharedLayers(temp.Path, keepFree: long.MaxValue).TryClaim((UInt128)0x5678, 64));
    }

    /// <summary>A turned picture over the whole view, then a fitted photo over part of it.</summary>
    private static SceneObject Stage(RenderTexture target)
    {
        var root = new SceneObject("Stage");
        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { TargetTexture = target, OrthographicSize = 1, BackgroundColor = new PColor(0.1f, 0.1f, 0.2f) });
        root.Add(camera);

        var background = new SceneObject("Background");
        background.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
        background.AddComponent(new SpriteRenderer { Sprite = new Sprite(Gradient(16, 8), pixelsPerUnit: 6), Color = new PColor(1, 1, 1, 0.8f) });
        root.Add(background);

        var photo = new SceneObject("Photo");
        photo.Transform.LocalPosition = new Vector3(0.3f, 0, 0);
        photo.AddComponent(new SpriteRenderer { Sprite = new Sprite(Gradient(12, 12), pixelsPerUnit: 12), FitSize = new Vector2(1, 1) });
        root.Add(photo);
        return root;
    }

    private static Texture2D Gradient(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                t.Pixels[i] = (byte)(x * 255 / (w - 1));
                t.Pixels[i + 1] = (byte)(y * 255 / (h - 1));
                t.Pixels[i + 2] = 128;
                t.Pixels[i + 3] = 255;
            }
        }
        return t;
    }
}
