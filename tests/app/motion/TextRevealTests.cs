/*
 * Checks that TextReveal cuts by share of the text and not by a fixed number of characters. A
 * field feeds the TextMesh through TextMeshValue1, a clip drives Progress from 0 to 1 over two
 * seconds, and the test sets the timeline's Time by hand before it reads what is shown.
 */
using Wishreel.App.Editor;
using Wishreel.App.Motion;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using Wishreel.Tests.App.UiEffects;

namespace Wishreel.Tests.App.Motion;

public class TextRevealTests
{
    [Fact]
    public void A_keyed_reveal_shows_its_share_of_whatever_text_was_typed()
    {
        using var stage = new Stage();
        var field = new InputField();
        stage.Ui("Field", null, field);
        var line = new SceneObject("Line").With(new TextMesh(), new TextMeshValue1 { inputValue = field }, new TextReveal());
        // The track finds its target by names, so "Line" must match the object created above;
        // nameof keeps the component and property names right when they are renamed.
        var clip = new AnimationClip("Reveal", [new PropertyTrack("Line", nameof(TextReveal), nameof(TextReveal.Progress), new(0, 0), new(2, 1))], 2);
        var timeline = stage.World("Timeline", new Timeline { Clip = clip });
        timeline.Add(line);
        var mesh = line.GetComponent<TextMesh>()!;
        field.Text = "Head of Design";

        // Halfway, Progress is 0.5: 7 of the 14 characters are shown. The second text has 15, and
        // its 7.5 is cut down to 7.
        timeline.GetComponent<Timeline>()!.Time = 1;
        stage.Step();
        Assert.Equal("Head of", mesh.ShownText);

        // Typed after the timeline was set: the same share of the new text, on the next frame.
        field.Text = "CEO and founder";
        stage.Step();
        Assert.Equal("CEO and", mesh.ShownText);

        timeline.GetComponent<Timeline>()!.Time = 2;
        // No step comes between, so setting Time applies the clip at once. At full progress the
        // limit is -1 and not 15, which leaves the whole text shown.
        Assert.Equal(("CEO and founder", -1), (mesh.ShownText, mesh.CharactersShown));
    }
}
