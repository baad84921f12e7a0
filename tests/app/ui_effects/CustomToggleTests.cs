/*
 * Checks that CustomToggle shows its "On" or "Off" child to match the Toggle on the same object.
 * It works through one listener on the toggle, so the tests change IsOn and look at the children
 * without stepping.
 */
using UIAddons;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.UiEffects;

public class CustomToggleTests
{
    [Fact]
    public void The_pictures_follow_the_toggle_from_its_first_change()
    {
        using var stage = new Stage();
        var toggle = new Toggle();
        var custom = new CustomToggle();
        var root = stage.Ui("Quality", null, toggle, custom);
        var off = stage.Ui("Off", root);
        var on = stage.Ui("On", root);
        stage.Step();

        Assert.Same(toggle, custom.parentToggle);
        // The pictures are not matched to the toggle at start; both stay visible until its value
        // first changes.
        Assert.True(off.ActiveSelf && on.ActiveSelf);
        toggle.IsOn = true;
        Assert.False(off.ActiveSelf);
        Assert.True(on.ActiveSelf);
        toggle.IsOn = false;
        Assert.True(off.ActiveSelf);
        Assert.False(on.ActiveSelf);
        Assert.Equal(1, toggle.OnValueChanged.Count);
    }

    [Fact]
    public void A_picture_lost_from_the_layout_is_found_again_without_a_second_listener()
    {
        using var stage = new Stage();
        var toggle = new Toggle();
        var root = stage.Ui("Quality", null, toggle);
        var off = stage.Ui("Off", root);
        var on = stage.Ui("On", root);
        var custom = new CustomToggle { offState = null, onState = null };
        root.AddComponent(custom);
        // Clears the reference again after the component is attached, in case attaching has
        // already filled it. The next change must then search the children once more.
        custom.onState = null;

        toggle.IsOn = true;
        Assert.Same(on, custom.onState);
        Assert.False(off.ActiveSelf);
        // Finding the picture again must not subscribe again, or each change would be handled
        // twice.
        Assert.Equal(1, toggle.OnValueChanged.Count);
    }
}
