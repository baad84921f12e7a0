/*
 * Turns a placed thing's entrance, exit, spin, sway and pulse into animation tracks. Tracks puts
 * plain entrances on the object at the given path, spin, sway and pulse on its Motion child and
 * fades on the named pictures, so a zoom in and a pulse do not write the same object's scale.
 * SequenceMotion supplies the entrances it handles, the exits and the fade curve; Swing supplies
 * the keys for sway and pulse.
 */
using System.Numerics;
using Wishreel.Platform.Animation;

namespace Wishreel.Content.Themes;

/// <summary>
/// The timeline tracks of a placed thing, on its three levels: the place moves it in, the motion
/// level spins, sways or pulses it, and the pictures fade in.
/// </summary>
public static class ThemeMotion
{
    public static IEnumerable<AnimationTrack> Tracks(ThemeStage stage, PlacedSource p, string path, IReadOnlyList<string> pictures)
    {
        var home = stage.World(p.X, p.Y);
        if (p.Enter is { From: var kind } sequence && SequenceMotion.Handles(kind))
        {
            foreach (var track in SequenceMotion.Enter(stage, p, path, sequence))
                yield return track;
        }
        else if (p.Enter is { } e)
        {
            var ease = Enum.Parse<Easing>(e.Ease);
            float end = e.At + e.Dur;
            // How far from home the thing starts: in a 1920 high frame "below" is 672 design
            // pixels under it. "zoom" and "fade" fall to zero and get no position track.
            var offset = e.From switch
            {
                "below" => new Vector3(0, -stage.Units(stage.Theme.Height * 0.35f), 0),
                "above" or "drop" => new Vector3(0, stage.Units(stage.Theme.Height * 0.45f), 0),
                "left" => new Vector3(-stage.Units(stage.Theme.Width * 0.7f), 0, 0),
                "right" => new Vector3(stage.Units(stage.Theme.Width * 0.7f), 0, 0),
                _ => Vector3.Zero,
            };
            if (offset != Vector3.Zero)
                yield return new PositionTrack(path, new(0, home + offset), new(e.At, home + offset), new(end, home, e.From == "drop" ? Easing.BounceOut : ease));
            if (e.From == "zoom")
                yield return new ScaleTrack(path, new(0, new(0.01f, 0.01f, 1)), new(e.At, new(0.01f, 0.01f, 1)), new(end, new Vector3(p.Scale, p.Scale, 1), ease));
        }
        if (p.Enter != null || p.Exit != null)
        {
            foreach (var picture in pictures)
                yield return new AlphaTrack(picture, SequenceMotion.Alpha(p.Enter, p.Exit));
        }
        if (p.Exit is { } exit)
        {
            foreach (var track in SequenceMotion.Exit(path + "/Motion", exit))
                yield return track;
        }

        float start = p.Enter is { } en ? en.At + en.Dur : 0;
        string motion = path + "/Motion";
        // Spin and sway both turn the Motion level, so a thing with a spin gets no sway.
        if (p.Spin != 0)
            yield return new RotationTrack(motion, new(0, new(0, 0, p.Rotation)), new(stage.Theme.Length, new(0, 0, p.Rotation + p.Spin * stage.Theme.Length)));
        else if (p.Sway is { } sway)
            yield return new RotationTrack(motion, Swing(start, stage.Theme.Length, sway.Period, t => new Vector3(0, 0, p.Rotation + sway.Deg * t)).ToArray());
        // The swing's -1 to 1 becomes 0 to 1, so a pulse of 1.05 rests at 1.025 until the entrance
        // ends.
        if (p.Pulse is { } pulse)
            yield return new ScaleTrack(motion, Swing(start, stage.Theme.Length, pulse.Period, t => Vector3.Lerp(Vector3.One, new(pulse.Scale, pulse.Scale, 1), (t + 1) / 2)).ToArray());
    }

    /// <summary>
    /// Keys swinging between -1 and 1 each half period, eased in and out, from <paramref name="start"/>
    /// on; <paramref name="phase"/> (0 to 1) shifts where in its swing a piece begins.
    /// </summary>
    public static IEnumerable<Key<T>> Swing<T>(float start, float length, float period, Func<float, T> at, float phase = 0)
    {
        float half = period / 2;
        yield return new Key<T>(0, at(0));
        if (start > 0)
            yield return new Key<T>(start, at(0));
        int side = 1;
        // With start 1, period 3 and phase 0 the extremes fall at 1.76, 3.26 and so on; the 0.01
        // keeps the first after the start key even at phase 1. Running half a period past the
        // length puts the last key beyond the end, so the swing does not stop early. The period
        // must be positive for t to advance.
        for (float t = start + half / 2 * (1 - phase) + 0.01f; t <= length + half; t += half, side = -side)
            yield return new Key<T>(t, at(side), Easing.EaseInOut);
    }
}
