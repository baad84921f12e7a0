/*
 * Checks MovingItem, which slides a rectangle to a target once isRunning is set. The tests step
 * the stage and read the anchored position after each frame.
 */
using System.Numerics;
using UIAddons;

namespace Wishreel.Tests.App.UiEffects;

public class MovingItemTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_item_arrives_on_the_target_calls_back_and_can_remove_itself(bool smooth)
    {
        using var stage = new Stage();
        var item = stage.Ui("Card");
        int calls = 0;
        var move = new MovingItem
        {
            rectToMove = item.Rect, targetCoordinates = new Vector2(300, -120), moveStep = 20, time = 0.5f,
            isSmooth = smooth, removeComponentOnSlideEnd = true, Callback = () => calls++,
        };
        item.AddComponent(move);
        move.isRunning = true;

        var path = new List<Vector2>();
        // The limit of 200 frames makes a move that never ends fail below instead of hanging. At
        // 20 units a frame the roughly 323 units take about 17 frames.
        for (int i = 0; i < 200 && move.isRunning; i++)
        {
            stage.Step();
            path.Add(item.Rect!.AnchoredPosition);
        }

        Assert.False(move.isRunning);
        // Compared exactly: the last frame must land on the target, not just near it.
        Assert.Equal(new Vector2(300, -120), item.Rect!.AnchoredPosition);
        Assert.Equal(1, calls);
        Assert.Null(item.GetComponent<MovingItem>());
        // Never past the target on the way.
        Assert.All(path, p => Assert.InRange(p.X, 0, 300));
        // Only the plain move covers moveStep in every frame, measured along the line to the
        // target and not per axis.
        if (!smooth)
            Assert.Equal(20f, Vector2.Distance(path[0], Vector2.Zero), 3);
    }

    [Fact]
    public void Nothing_moves_until_running_and_through_the_delay()
    {
        using var stage = new Stage(frameTime: 0.01);
        var item = stage.Ui("Card");
        var move = new MovingItem { rectToMove = item.Rect, targetCoordinates = new Vector2(100, 0), moveStep = 10, delay = 0.06f };
        item.AddComponent(move);
        // Frames before the start must not use up the delay.
        stage.Step(4);
        Assert.Equal(Vector2.Zero, item.Rect!.AnchoredPosition);

        move.isRunning = true;
        // The delay of 0.06 s is three fixed steps of 0.02 s and costs one frame for each,
        // although a frame here lasts 0.01 s. The fourth frame makes the first move.
        stage.Step(3);
        Assert.Equal(Vector2.Zero, item.Rect.AnchoredPosition);
        stage.Step();
        Assert.Equal(new Vector2(10, 0), item.Rect.AnchoredPosition);
    }
}
