/*
 * Checks four small components on a stage whose frames last 0.02 seconds. Rotate and rotateball
 * build up a turn frame by frame, so their tests compare angles after a known number of steps.
 * SizeSprite and setSprite copy from another object, so their tests change the source, step once
 * and compare the two.
 */
using System.Numerics;
using Wishreel.App.Motion;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Tests.App.UiEffects;

namespace Wishreel.Tests.App.Motion;

public class SpinAndMirrorTests
{
    [Fact]
    public void Rotate_turns_about_y_at_a_hundred_degrees_a_second_keeping_x_and_z()
    {
        using var stage = new Stage();
        var spinner = stage.World("Gift", new Rotate());
        // X and z start away from zero, so a component that reset them while turning about y would
        // be caught.
        spinner.Transform.LocalEulerAngles = new Vector3(20, 0, 30);
        // 50 frames of 0.02 seconds make one second, hence 100 degrees.
        stage.Step(50);
        var angles = spinner.Transform.LocalEulerAngles;
        Assert.Equal(20f, angles.X, 2);
        Assert.Equal(100f, angles.Y, 1);
        Assert.Equal(30f, angles.Z, 2);
    }

    [Fact]
    public void rotateball_spins_steadily_about_z()
    {
        using var stage = new Stage();
        var ball = stage.World("Ball", new rotateball());
        // The ball starts tilted, so its own z axis differs from its parent's and the test can
        // tell a turn about one from a turn about the other.
        ball.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        var start = ball.Transform.LocalRotation;

        var previous = start;
        for (int i = 1; i <= 40; i++)
        {
            stage.Step();
            var now = ball.Transform.LocalRotation;
            // The same turn each frame of equal length: 10 rad/s over 0.02 s.
            var turn = Quaternion.Inverse(previous) * now;
            // The angle of a unit quaternion is twice the arc cosine of W. Abs is needed because a
            // quaternion and its negative are the same rotation, and Min because rounding can lift
            // W just above 1, where Acos returns NaN.
            Assert.Equal(0.2f, 2 * MathF.Acos(MathF.Min(1, MathF.Abs(turn.W))), 3);
            previous = now;
        }
        // The turn is about the ball's own z axis: that axis stays where it was.
        var axisBefore = Vector3.Transform(Vector3.UnitZ, start);
        var axisAfter = Vector3.Transform(Vector3.UnitZ, ball.Transform.LocalRotation);
        Assert.True(Vector3.Distance(axisBefore, axisAfter) < 1e-4f);
    }

    [Fact]
    public void SizeSprite_copies_local_placement_so_world_placement_follows_the_parents()
    {
        using var stage = new Stage();
        var frameParent = stage.World("Frame");
        // The parent's offset is what separates the two results: the photo stands at (6, 2, 3) in
        // the world, while the copy, lacking that parent, takes the local (1, 2, 3) as its own
        // place.
        frameParent.Transform.LocalPosition = new Vector3(5, 0, 0);
        var photo = frameParent.Add(new SceneObject("Photo"));
        photo.Transform.LocalPosition = new Vector3(1, 2, 3);
        photo.Transform.LocalScale = new Vector3(2, 2, 1);
        photo.Transform.LocalEulerAngles = new Vector3(0, 0, 45);

        var copy = stage.World("Copy", new SizeSprite { sprtObj = photo });
        stage.Step();

        Assert.Equal(photo.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(photo.Transform.LocalScale, copy.Transform.LocalScale);
        Assert.Equal(photo.Transform.LocalRotation, copy.Transform.LocalRotation);
        Assert.NotEqual(photo.Transform.Position, copy.Transform.Position);
    }

    [Fact]
    public void setSprite_mirrors_the_source_picture_and_clears_with_it()
    {
        using var stage = new Stage();
        var picture = new Sprite(new Texture2D(4, 4));
        var source = new SpriteRenderer { Sprite = picture };
        stage.World("Slot", source);
        var mirror = new SpriteRenderer();
        stage.World("Mirror", mirror, new setSprite { orgSprite = source });

        stage.Step();
        // The mirror holds the very same Sprite object, not an equal one.
        Assert.Same(picture, mirror.Sprite);
        // An empty source must be copied like any other value; skipping null would leave the old
        // picture in the mirror.
        source.Sprite = null;
        stage.Step();
        Assert.Null(mirror.Sprite);
    }
}
