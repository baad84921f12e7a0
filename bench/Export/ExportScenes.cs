/*
 * Builds the scenes and sound that the export benchmark records, entirely from code, so no asset
 * files are needed. Light and Heavy both start from Base, which supplies the camera, the flash and
 * the music, and then add their own sprites. MarkerTimes ties the parts together: the flash, the
 * clicks and the benchmark's offset search take their moments from it. Movement is computed from
 * the game's time, not accumulated frame by frame, so a given time produces the same positions on
 * any machine.
 */
using System.Numerics;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Texture2D = Wishreel.Platform.Rendering.Texture2D;

namespace Wishreel.Bench.Export;

/// <summary>
/// The two built-in test scenes, a 9:16 frame 19.2 units tall. Both flash white for one frame at
/// 1 s and at length - 1 s, and their music clicks at those same moments, so the finished file
/// shows how far sound and picture drifted apart.
/// </summary>
internal static class ExportScenes
{
    /// <summary>
    /// The camera takes half of this as its orthographic size. With the width it gives 10.8 / 19.2
    /// = 9:16, the shape of both 1080 by 1920 and 540 by 960.
    /// </summary>
    public const float ViewHeight = 19.2f;
    public const float ViewWidth = 10.8f;

    /// <summary>
    /// One full-screen picture at sorting order 0, three moving discs at 1 to 3 and a line of text
    /// at 5, all below the flash at 100.
    /// </summary>
    public static SceneObject Light(double length)
    {
        var root = Base("Light", length);
        root.Add(SpriteObject("Photo", Photo(540, 960), ViewWidth, ViewHeight, new Color(1, 1, 1), 0));
        var colors = new[] { Color.Hex("#FF5A6E"), Color.Hex("#7B5CFF"), Color.Hex("#FFC24B") };
        for (int i = 0; i < 3; i++)
        {
            var s = SpriteObject($"Sprite{i}", Disc(128), 2.4f, 2.4f, colors[i], 1 + i);
            s.AddComponent(new Drift(i));
            root.Add(s);
        }
        var text = new SceneObject("Greeting");
        text.Transform.LocalPosition = new Vector3(0, -5.5f, 0);
        text.AddComponent(new TextMesh { Text = "Happy Birthday, Maya!", FontSize = 96, CharacterSize = 0.09f, Color = Color.White, SortingOrder = 5 });
        root.Add(text);
        return root;
    }

    /// <summary>
    /// Five full-screen layers blended over each other, so nearly every pixel is drawn five times.
    /// The bottom one is opaque, and the others at 0.45 let it show through.
    /// </summary>
    public static SceneObject Heavy(double length)
    {
        var root = Base("Heavy", length);
        for (int i = 0; i < 5; i++)
        {
            // The extra 15 % hides the edges while Sway moves the layer. It leaves 0.81 units on
            // each side, against a shift of 0.4 plus about 0.3 from turning 0.03 radians at the
            // top of the view.
            var layer = SpriteObject($"Layer{i}", Photo(540, 960, seed: i), ViewWidth * 1.15f, ViewHeight * 1.15f, new Color(1, 1, 1, i == 0 ? 1f : 0.45f), i);
            layer.AddComponent(new Sway(i));
            root.Add(layer);
        }
        return root;
    }

    /// <summary>
    /// ExportBench looks up "Camera" and "Music" by name, so these names must stay as they are.
    /// </summary>
    private static SceneObject Base(string name, double length)
    {
        var root = new SceneObject(name);
        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { OrthographicSize = ViewHeight / 2, BackgroundColor = Color.Hex("#1E1B2E") });
        root.Add(camera);
        // Order 100 draws the flash over everything else, and 1.2 times the view makes it cover
        // the whole frame.
        var flash = SpriteObject("Flash", Texture2D.Solid(Color.White), ViewWidth * 1.2f, ViewHeight * 1.2f, Color.White, 100);
        flash.AddComponent(new Flash(length));
        root.Add(flash);
        var music = new SceneObject("Music");
        music.AddComponent(new AudioSource { Clip = Music(length, 44100) });
        root.Add(music);
        return root;
    }

    private static SceneObject SpriteObject(string name, Texture2D texture, float width, float height, Color color, int order)
    {
        var o = new SceneObject(name);
        // With one pixel per unit a sprite is as large as its texture, so this scale brings it to
        // the wanted size: a 128-pixel disc at 2.4 units gets 2.4 / 128 = 0.01875.
        o.Transform.LocalScale = new Vector3(width / texture.Width, height / texture.Height, 1);
        o.AddComponent(new SpriteRenderer { Sprite = new Sprite(texture, pixelsPerUnit: 1), Color = color, SortingOrder = order });
        return o;
    }

    /// <summary>A soft colourful picture standing in for a user's photo.</summary>
    private static Texture2D Photo(int w, int h, int seed = 0)
    {
        var t = new Texture2D(w, h);
        var p = t.Pixels;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                float u = (float)x / w, v = (float)y / h;
                // Offsets and amplitudes keep the channels within a byte: red 20 to 220, green 20
                // to 200, blue 30 to 230. The seed shifts the waves, so each layer looks
                // different.
                p[i] = (byte)(120 + 100 * MathF.Sin(6 * u + seed));
                p[i + 1] = (byte)(110 + 90 * MathF.Sin(5 * v + 2 * u + seed * 0.7f));
                p[i + 2] = (byte)(130 + 100 * MathF.Cos(7 * (u - v) + seed * 1.3f));
                p[i + 3] = 255;
            }
        }
        return t;
    }

    private static Texture2D Disc(int size)
    {
        var t = new Texture2D(size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - r + 0.5f) * (x - r + 0.5f) + (y - r + 0.5f) * (y - r + 0.5f));
                // Alpha falls from full to zero over the last pixel of the radius, which smooths
                // the edge. With r = 64, a distance of 63.5 gives 0.5 * 255, cut to 127. The
                // colour stays white so that the sprite's own colour can tint it.
                byte a = (byte)(Math.Clamp(r - d, 0, 1) * 255);
                int i = (y * size + x) * 4;
                t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
                t.Pixels[i + 3] = a;
            }
        }
        return t;
    }

    /// <summary>A soft chord with loud clicks at 1 s and at length - 1 s.</summary>
    public static AudioClip Music(double length, int rate)
    {
        int frames = (int)(length * rate);
        // Two interleaved channels, left then right, with the same value in both.
        var s = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / rate;
            float v = (float)(0.08 * Math.Sin(2 * Math.PI * 220 * t) + 0.06 * Math.Sin(2 * Math.PI * 277.2 * t) + 0.05 * Math.Sin(2 * Math.PI * 329.6 * t));
            s[2 * i] = s[2 * i + 1] = v;
        }
        foreach (var at in MarkerTimes(length))
        {
            int start = (int)Math.Round(at * rate);
            // The click replaces the chord for 10 ms, 441 frames at 44100, falling in a straight
            // line from 0.95. The second condition stops it at the end of the buffer.
            for (int k = 0; k < rate / 100 && start + k < frames; k++)
                s[2 * (start + k)] = s[2 * (start + k) + 1] = 0.95f * (1 - (float)k / (rate / 100));
        }
        return AudioClip.FromSamples("bench music", rate, 2, s);
    }

    /// <summary>
    /// Seconds from the start of the video: a length of 30 gives 1 and 29. ExportBench.Offsets
    /// expects exactly two entries, start first.
    /// </summary>
    public static double[] MarkerTimes(double length) => [1.0, length - 1.0];

    private sealed class Flash(double length) : Component
    {
        /// <summary>
        /// Game time of the first late frame, NaN until then. Counting from it makes the flash
        /// independent of the clock's value when the scene starts.
        /// </summary>
        private double _start = double.NaN;

        protected override void OnLateFrame()
        {
            if (double.IsNaN(_start))
                _start = Game.Time.Time;
            double t = Game.Time.Time - _start;
            bool on = false;
            // The window is 20 ms long and open at its end, so frames 20 ms apart hit it once.
            // Moving it 0.1 ms earlier absorbs rounding: for the marker at 1 s it runs from 0.9999
            // to 1.0199, which takes the frame at 1.00 and leaves out 1.02.
            foreach (var at in MarkerTimes(length))
                on |= t >= at - 1e-4 && t < at + 0.02 - 1e-4;
            GetComponent<SpriteRenderer>()!.Enabled = on;
        }
    }

    private sealed class Drift(int index) : Component
    {
        protected override void OnFrame()
        {
            float t = (float)Game.Time.Time;
            // The index gives each disc its own speed and height: x stays within 3.2 of the
            // centre, and y within 5 of index - 1, so disc 0 moves between -6 and 4.
            Transform.LocalPosition = new Vector3(3.2f * MathF.Sin(t * (0.8f + index * 0.3f)), 5f * MathF.Cos(t * (0.5f + index * 0.2f)) + index - 1, 0);
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * (index + 1) * 0.5f);
        }
    }

    private sealed class Sway(int index) : Component
    {
        protected override void OnFrame()
        {
            float t = (float)Game.Time.Time;
            // These amplitudes and the 0.03 radians below must fit the margin Heavy gives its
            // layers; larger ones would bring a layer's edge into view.
            Transform.LocalPosition = new Vector3(0.4f * MathF.Sin(t * (0.7f + index * 0.2f)), 0.5f * MathF.Cos(t * (0.6f + index * 0.15f)), 0);
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.03f * MathF.Sin(t + index));
        }
    }
}
