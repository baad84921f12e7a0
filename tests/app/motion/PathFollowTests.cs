/*
 * Moves an object along a path with pathfollow and checks where it stands after a counted number
 * of frames. Each frame covers speed times 0.02 seconds of the gap that is left, and the expected
 * positions follow from that. Follower builds the points and the mover, and the tests read the
 * mover's position or the index currentPoint.
 */
using System.Numerics;
using Wishreel.App.Motion;
using Wishreel.Platform.Engine;
using Wishreel.Tests.App.UiEffects;

namespace Wishreel.Tests.App.Motion;

public class PathFollowTests
{
    /// <summary>
    /// Points become scene objects in the order given, which is also their order in the path; the
    /// mover starts at the origin.
    /// </summary>
    private static (pathfollow Follow, SceneObject Mover) Follower(Stage stage, float speed, params Vector3[] points)
    {
        var path = points.Select((p, i) =>
        {
            var o = stage.World($"Point{i}");
            o.Transform.LocalPosition = p;
            return (Transform?)o.Transform;
        }).ToArray();
        var follow = new pathfollow { path = path, speed = speed };
        var mover = stage.World("Bee", follow);
        return (follow, mover);
    }

    [Fact]
    public void With_one_point_the_object_settles_on_it_and_the_index_stays_at_zero()
    {
        using var stage = new Stage();
        var (follow, mover) = Follower(stage, 5, new Vector3(10, 0, 0));

        // 5 times 0.02 is a tenth of the gap, so the first frame goes from 0 to 1 on the way to
        // 10.
        stage.Step();
        Assert.Equal(1f, mover.Transform.Position.X, 4);
        // The gap shrinks to nine tenths each frame, and after 200 more it is far below the two
        // decimals compared.
        stage.Step(200);
        Assert.Equal(10f, mover.Transform.Position.X, 2);
        Assert.Equal(0, follow.currentPoint);
    }

    [Fact]
    public void A_step_above_one_overshoots_the_point_within_a_frame()
    {
        using var stage = new Stage();
        var (_, mover) = Follower(stage, 75, new Vector3(10, 0, 0));
        // 75 times 0.02 is 1.5 and is not capped at 1: from 0 the object lands on 15, then moves
        // back 1.5 times the gap of 5, to 7.5.
        stage.Step();
        Assert.Equal(15f, mover.Transform.Position.X, 3);
        stage.Step();
        Assert.Equal(7.5f, mover.Transform.Position.X, 3);
    }

    [Fact]
    public void Points_are_taken_in_turn_once_within_reach_and_the_path_loops()
    {
        using var stage = new Stage();
        var (follow, _) = Follower(stage, 5, new Vector3(3, 0, 0), new Vector3(3, 3, 0));
        var visited = new List<int>();
        for (int i = 0; i < 300; i++)
        {
            stage.Step();
            // Only changes of index are recorded, so the many frames spent on the way to one point
            // count once. Later laps within the 300 frames are ignored by taking the first four
            // entries.
            if (visited.Count == 0 || visited[^1] != follow.currentPoint)
                visited.Add(follow.currentPoint);
        }
        Assert.Equal([0, 1, 0, 1], visited.Take(4));
    }

    [Fact]
    public void An_empty_path_leaves_the_object_alone()
    {
        using var stage = new Stage();
        // With no points there is no valid index at all, so the five frames must pass without
        // reading the path.
        var mover = stage.World("Bee", new pathfollow { path = [] });
        stage.Step(5);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
    }
}
