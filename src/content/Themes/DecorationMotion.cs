/*
 * Turns one DecorationSource into a scene group plus the animation tracks that move it. Build
 * draws each piece's place, size and timing from one seeded random sequence, nests it as Piece,
 * Motion and Art, and adds tracks addressed by those object names; Crossing makes the looping keys
 * for rising, falling and drifting. The tracks reach the pieces only if the caller puts the group
 * directly under the object whose timeline plays them and keeps its name. Path decorations also
 * return their waypoints, which the caller has to add to the scene separately.
 */
using System.Numerics;
using UIAddons;
using Wishreel.App.Motion;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.Content.Themes;

/// <summary>
/// One decoration: its pieces scattered by the decoration's seed and each given its motion as
/// timeline tracks (rising, falling, drifting, twinkling, bursting), a loop along a path through
/// <see cref="pathfollow"/>, a coin spin through <see cref="Rotate"/>, or blinking in two
/// alternating groups through <see cref="BlinkEffect"/>.
/// </summary>
public static class DecorationMotion
{
    /// <summary>
    /// "still" has no case in Build's switch, so such pieces stay where they were scattered, though
    /// spin, sway, blinking and an entrance still apply.
    /// </summary>
    public static readonly string[] Kinds = ["still", "rise", "fall", "drift", "twinkle", "burst", "path"];

    /// <summary>
    /// Paths is null unless the motion is "path". It stays outside Group, so an entrance track on
    /// the group does not carry the waypoints along.
    /// </summary>
    public sealed record Built(SceneObject Group, List<AnimationTrack> Tracks, SceneObject? Paths);

    public static Built Build(ThemeStage stage, ThemePictures pictures, DecorationSource d, string name, int order)
    {
        // The same seed and count give the same sequence, so the layout repeats on each build. The
        // order of the draws below is part of that: adding, dropping or moving one reshuffles the
        // pieces that follow.
        var random = new Random(d.Seed * 7919 + d.Count);
        var group = new SceneObject(name);
        var tracks = new List<AnimationTrack>();
        SceneObject? pathPoints = null;
        SceneObject[] holders = [group];
        if (d.Blink > 0)
        {
            // Two groups that switch together in turn, so a string of lights chases.
            holders = [new SceneObject("A").With(new BlinkEffect { isBlinking = true, blinkInterval = d.Blink }),
                new SceneObject("B").With(new BlinkEffect { isBlinking = true, blinkInterval = d.Blink, delay = d.Blink })];
            foreach (var h in holders)
                group.Add(h);
        }
        if (d.Motion == "path")
        {
            pathPoints = new SceneObject(name + "Path");
            for (int k = 0; k < d.Path.Count; k++)
            {
                var point = new SceneObject($"P{k}");
                point.Transform.LocalPosition = stage.World(d.Path[k][0], d.Path[k][1]);
                pathPoints.Add(point);
            }
        }
        float left = d.Area[0], top = d.Area[1], right = d.Area[2], bottom = d.Area[3];
        for (int i = 0; i < d.Count; i++)
        {
            var holder = holders[i % holders.Length];
            float size = d.Sizes[0] + random.NextSingle() * (d.Sizes[1] - d.Sizes[0]);
            float period = d.Period[0] + random.NextSingle() * (d.Period[1] - d.Period[0]);
            float phase = random.NextSingle();
            var colour = d.Colors[i % d.Colors.Count];
            // Each piece has its own cell across the area and lands between 0.2 and 0.8 of it.
            // With four pieces over 0 to 1000, piece 1 falls between 300 and 450; a single piece
            // sits in the middle and takes no draw here.
            float x = left + (right - left) * (d.Count == 1 ? 0.5f : (i + 0.2f + random.NextSingle() * 0.6f) / d.Count);
            float y = top + (bottom - top) * random.NextSingle();
            var piece = new SceneObject($"Piece{i}");
            piece.Transform.LocalPosition = stage.World(x, y);
            // Rotation tracks drive Motion and alpha tracks drive Art, whose own scale holds the
            // fit to size. Keeping the levels apart lets a scale track run without overwriting
            // that fit.
            var motion = new SceneObject("Motion");
            var sprite = pictures.Piece(d.Sprite, colour, size);
            var art = new SceneObject("Art").With(new SpriteRenderer { Sprite = sprite, Color = Color.White.WithAlpha(d.Alpha), SortingOrder = order });
            art.Transform.LocalScale = new Vector3(stage.Fit(size, sprite.Texture.Width));
            if (d.Flip)
                art.AddComponent(new Rotate());
            motion.Add(art);
            piece.Add(motion);
            holder.Add(piece);

            // Must spell the nesting exactly; with blinking on, piece 1 of Deco0 is at
            // Deco0/B/Piece1.
            string path = holder == group ? $"{name}/Piece{i}" : $"{name}/{holder.Name}/Piece{i}";
            float length = stage.Theme.Length;
            switch (d.Motion)
            {
                case "rise":
                    // Starts one piece size below the area and ends one above it, so the jump back
                    // happens outside the area; the sideways wander is at most 80.
                    tracks.Add(Crossing(path, stage.World(x, bottom + size), stage.World(x + (random.NextSingle() - 0.5f) * 160, top - size), d.At, length, period, phase));
                    break;
                case "fall":
                    tracks.Add(Crossing(path, stage.World(x, top - size), stage.World(x + (random.NextSingle() - 0.5f) * 240, bottom + size), d.At, length, period, phase));
                    break;
                case "drift":
                    tracks.Add(Crossing(path, stage.World(left - size, y), stage.World(right + size, y + (random.NextSingle() - 0.5f) * 120), d.At, length, period, phase));
                    break;
                case "twinkle":
                    // At t = 1 the piece has its full alpha and 1.05 scale, at t = 0 it has 60% of
                    // the alpha and 0.85 scale. Both tracks share the phase, so brightness and
                    // size move together.
                    tracks.Add(new AlphaTrack(path + "/Motion/Art", ThemeMotion.Swing(d.At, length, period, t => d.Alpha * (0.6f + 0.4f * t), phase).ToArray()));
                    tracks.Add(new ScaleTrack(path + "/Motion", ThemeMotion.Swing(d.At, length, period, t => new Vector3(0.85f + 0.2f * t, 0.85f + 0.2f * t, 1), phase).ToArray()));
                    break;
                case "burst":
                    var centre = stage.World((left + right) / 2, (top + bottom) / 2);
                    double angle = random.NextDouble() * Math.PI * 2;
                    float reach = (0.45f + 0.55f * random.NextSingle()) * (right - left) / 2;
                    // The vertical part is scaled by height over width, so the burst fills an
                    // ellipse fitted to the area: in a 1000 by 500 area a reach of 500 gives 500
                    // sideways but 250 up or down.
                    var outAt = stage.World((left + right) / 2 + (float)Math.Cos(angle) * reach, (top + bottom) / 2 + (float)Math.Sin(angle) * reach * (bottom - top) / (right - left));
                    float fly = 0.7f + 0.3f * random.NextSingle();
                    // Waits at the centre until At, flies out in 0.7 to 1 second, then drops 260
                    // theme units over one period; unlike the crossings, this runs once.
                    tracks.Add(new PositionTrack(path, new(0, centre), new(d.At, centre), new(d.At + fly, outAt, Easing.EaseOut),
                        new(d.At + fly + period, outAt - new Vector3(0, stage.Units(260), 0), Easing.EaseIn)));
                    tracks.Add(new ScaleTrack(path, new(0, new(0.01f, 0.01f, 1)), new(d.At, new(0.01f, 0.01f, 1)), new(d.At + fly * 0.6f, Vector3.One, Easing.BackOut)));
                    // Shown within 0.05 seconds of At; the fade starts 60% into the drop and ends
                    // with it.
                    tracks.Add(new AlphaTrack(path + "/Motion/Art", new(0, 0), new(d.At, 0), new(d.At + 0.05f, d.Alpha), new(d.At + fly + period * 0.6f, d.Alpha), new(d.At + fly + period, 0)));
                    break;
                case "path":
                    // Replaces the scattered position: piece i starts on waypoint i, wrapping
                    // round, and heads for the next. The remainder needs at least one waypoint in
                    // d.Path.
                    piece.Transform.LocalPosition = pathPoints!.GetChild(i % pathPoints.ChildCount).Transform.LocalPosition;
                    piece.AddComponent(new pathfollow { path = pathPoints.Children.Select(c => c.Transform).ToArray(), speed = d.Speed, reachDist = 0.4f, currentPoint = (i + 1) % pathPoints.ChildCount });
                    break;
            }
            // Drawn even when Spin is 0, so turning spin on or off leaves the layout alone. A Spin
            // of 90 becomes 54 to 126 degrees a second, either way round.
            float spin = d.Spin * (random.Next(2) == 0 ? 1 : -1) * (0.6f + 0.8f * random.NextSingle());
            float tilt = (random.NextSingle() - 0.5f) * 30;
            if (d.Spin != 0)
                tracks.Add(new RotationTrack(path + "/Motion", new(0, new(0, 0, tilt)), new(length, new(0, 0, tilt + spin * length))));
            else if (d.Sway != 0)
                tracks.Add(new RotationTrack(path + "/Motion", ThemeMotion.Swing(0, length, period / 2, t => new Vector3(0, 0, d.Sway * t), phase).ToArray()));
            // Burst is left out because its own alpha track already keeps the piece hidden until
            // At.
            if (d.At > 0 && d.Motion is not "burst")
                tracks.Add(new AlphaTrack(path + "/Motion/Art", new(0, 0), new(d.At, 0), new(d.At + 0.4f, d.Alpha)));
        }
        if (d.Enter != null)
            tracks.AddRange(ThemeMotion.Tracks(stage, new EnterOnly { Enter = d.Enter, X = stage.Theme.Width / 2, Y = stage.Theme.Height / 2 }, name, []));
        return new Built(group, tracks, pathPoints);
    }

    /// <summary>
    /// From <paramref name="from"/> to <paramref name="to"/> once a period, again and again; a piece
    /// starts <paramref name="phase"/> of the way along so the screen is full from the first frame.
    /// </summary>
    private static PositionTrack Crossing(string path, Vector3 from, Vector3 to, float start, float length, float period, float phase)
    {
        var keys = new List<Key<Vector3>>();
        var first = Vector3.Lerp(from, to, phase);
        keys.Add(new(0, first));
        // With a start of 0 this key would share time 0 with the one above.
        if (start > 0)
            keys.Add(new(start, first));
        // The first leg is shortened to the distance left, keeping the same speed. With start 0,
        // period 4 and phase 0.25 the piece arrives at 3, jumps back at 3.001 and arrives again at
        // 7. The period must be above 0, or the loop below never reaches length.
        float t = start + period * (1 - phase);
        keys.Add(new(t, to));
        while (t < length)
        {
            // The step key 1 ms later makes the return a jump instead of a visible trip backwards.
            keys.Add(new(t + 0.001f, from, Easing.Step));
            t += period;
            keys.Add(new(t, to));
        }
        return new PositionTrack(path, [.. keys]);
    }

    private sealed class EnterOnly : PlacedSource;
}
