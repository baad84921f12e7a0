/*
 * Checks that CatObjChnge shows objColor and hides its own object once the right mover overlaps
 * its trigger box.
 */
using System.Numerics;
using Wishreel.App.Catalogue;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Physics;
using Wishreel.Tests.Platform.Engine;

namespace Wishreel.Tests.App.Catalogue;

public class CatObjChngeTests
{
    /// <summary>
    /// "Slider" begins with "Slide", so this row fails if the name is matched by prefix.
    /// </summary>
    [Theory]
    [InlineData("Slide", true)]
    [InlineData("Slider", false)]
    public void Only_the_slide_entering_the_volume_swaps_the_objects(string moverName, bool swaps)
    {
        using var f = new EngineFixture();
        var colour = f.Game.AddRoot(new SceneObject("Colour"));
        colour.SetActive(false);
        var target = f.Game.AddRoot(new SceneObject("Grey").With(new BoxTrigger2D { Size = new(2, 2) }, new CatObjChnge { objColor = colour }));
        var mover = f.Game.AddRoot(new SceneObject(moverName).With(new BoxTrigger2D { Size = new(1, 1) }));
        mover.Transform.LocalPosition = new Vector3(5, 0, 0);
        f.Host.Step(3);
        Assert.True(target.ActiveSelf);

        // Boxes 2 and 1 wide meet when their centres are within 1.5, so 5 kept them apart and 1.2
        // overlaps.
        mover.Transform.LocalPosition = new Vector3(1.2f, 0, 0);
        f.Host.Step(2);
        Assert.Equal(swaps, colour.ActiveSelf);
        Assert.Equal(!swaps, target.ActiveSelf);
    }
}
