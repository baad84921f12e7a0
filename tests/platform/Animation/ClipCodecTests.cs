/*
 * Checks that animation clips survive being written and read back, both inside a scene document
 * and through an AnimationPlayer's ClipsData, and that damaged clip text is refused. Sample
 * supplies the clip for the round trips, and the last test hands bad text straight to
 * ClipCodec.Read.
 */
using System.Numerics;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Content.Scenes;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.Tests.Platform.Animation;

public class ClipCodecTests
{
    /// <summary>
    /// Builds a new clip on each call, so comparisons go by content and not by reference. The
    /// length of 12 is well past the last key at 3, so it cannot be worked out from the keys.
    /// </summary>
    private static AnimationClip Sample() => new("Intro",
    [
        new PositionTrack("A", new(0, Vector3.Zero), new(2, new Vector3(1, 2, 3), Easing.BackOut)),
        new AnchoredPositionTrack("B", new(0, new Vector2(0, 10)), new(1, new Vector2(5, 0))),
        new RotationTrack("A", new(0, Vector3.Zero), new(1, new Vector3(0, 0, 360))),
        new ScaleTrack("", new(0, Vector3.One), new(1, new Vector3(2, 2, 1), Easing.EaseOut)),
        new ColorTrack("C", new(0, Color.White), new(1, Color.Hex("#FF5A6E"))),
        new AlphaTrack("C", new(0, 0f), new(0.5f, 1f)),
        new ActiveTrack("D", new(0, false), new(1.5f, true)),
        new CameraSwitchTrack("Cams", new(0, "Cam0"), new(3, "Cam1")),
        new PropertyTrack("E", "Image", "FillAmount", new(0, 0f), new(1, 1f, Easing.EaseInOut)),
    ], 12);

    [Fact]
    public void A_timeline_keeps_its_clip_through_a_scene_document()
    {
        var root = new SceneObject("T").With(new Timeline { Clip = Sample(), Wrap = WrapMode.Loop });
        // The lookup given to Read answers null every time, so the clip must come back from the
        // document alone.
        var copy = SceneDocument.Read(SceneDocument.Write(root), (_, _) => null).Single();

        var clip = copy.GetComponent<Timeline>()!.Clip!;
        Assert.Equal(WrapMode.Loop, copy.GetComponent<Timeline>()!.Wrap);
        Assert.Equal("Intro", clip.Name);
        Assert.Equal(12, clip.Length);
        Assert.Equal(Sample().Tracks.Select(t => (t.GetType(), t.Path, t.End)), clip.Tracks.Select(t => (t.GetType(), t.Path, t.End)));
        var position = (PositionTrack)clip.Tracks[0];
        // Time 1.3 lies between the keys at 0 and 2, so this compares an interpolated value.
        Assert.Equal(((PositionTrack)Sample().Tracks[0]).Sample(1.3f), position.Sample(1.3f));
        Assert.Equal("Cam1", ((CameraSwitchTrack)clip.Tracks[7]).Sample(3));
        // Comparing the written text also covers the tracks that have no check of their own above.
        Assert.Equal(ClipCodec.Write(Sample()), ClipCodec.Write(clip));
    }

    [Fact]
    public void An_animation_component_keeps_its_clips_and_its_default()
    {
        var player = new AnimationPlayer { Clips = [Sample(), new AnimationClip("Out", [], 1)] };
        player.DefaultClip = player.Clips[0];
        // The copy receives nothing but ClipsData; the clip without tracks must come through too.
        var copy = new AnimationPlayer { ClipsData = player.ClipsData };
        Assert.Equal(["Intro", "Out"], copy.Clips.Select(c => c.Name));
        Assert.Equal("Intro", copy.DefaultClip!.Name);
    }

    /// <summary>
    /// The cases are an unknown kind, an unknown easing, one number where a position needs a
    /// vector, and text that is not JSON. Assert.Throws wants exactly FormatException, so a JSON
    /// parser's own exception would not pass.
    /// </summary>
    [Theory]
    [InlineData("{\"tracks\":[{\"kind\":\"warp\",\"path\":\"\",\"keys\":[]}]}")]
    [InlineData("{\"tracks\":[{\"kind\":\"alpha\",\"path\":\"\",\"keys\":[[0,1,\"Wobbly\"]]}]}")]
    [InlineData("{\"tracks\":[{\"kind\":\"position\",\"path\":\"\",\"keys\":[[0,1,\"Linear\"]]}]}")]
    [InlineData("not json")]
    public void A_damaged_clip_is_refused(string json) => Assert.Throws<FormatException>(() => ClipCodec.Read(json));
}
