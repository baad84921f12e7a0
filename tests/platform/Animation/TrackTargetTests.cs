/*
 * Evaluates clips with a single key at time 0 on a small tree and reads back which objects and
 * colours changed. Tree builds a new hierarchy for each test, so changes do not carry over.
 */
using System.Numerics;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.Platform.Animation;

/// <summary>Tracks find their objects by child path every frame and change only what they name.</summary>
public class TrackTargetTests
{
    private static readonly Color Rose = Color.Hex("#FF5A6E");

    /// <summary>
    /// An empty path is the evaluated root itself. A missing segment, a trailing slash or a step
    /// below a leaf reaches nothing, and must do so without throwing.
    /// </summary>
    [Theory]
    [InlineData("", "Root")]
    [InlineData("Stage", "Stage")]
    [InlineData("Stage/Card/Title", "Title")]
    [InlineData("Stage/Missing/Title", null)]
    [InlineData("Stage/Card/", null)]
    [InlineData("Stage/Card/Title/Deeper", null)]
    public void A_track_reaches_the_object_its_path_names_or_nothing(string path, string? moved)
    {
        var root = Tree();
        new AnimationClip("Move", [new PositionTrack(path, new Key<Vector3>(0, new Vector3(7, 0, 0)))]).Evaluate(root, 0);

        var all = root.SelfAndDescendants().ToList();
        // X = 7 marks what the track moved. The whole list is compared, so an object moved by
        // mistake shows up as an extra name.
        Assert.Equal(moved == null ? [] : [moved], all.Where(o => o.Transform.LocalPosition.X == 7).Select(o => o.Name));
    }

    [Fact]
    public void Alpha_keeps_each_colour_and_colour_sets_all_of_them()
    {
        var root = Tree();
        var card = root.FindChild("Stage/Card")!;
        var image = card.GetComponent<Image>()!;
        var sprite = card.GetComponent<SpriteRenderer>()!;
        var mesh = card.GetComponent<TextMesh>()!;

        // The three components start with different colours, so an alpha track that wrote a whole
        // colour would be caught.
        new AnimationClip("Fade", [new AlphaTrack("Stage/Card", new Key<float>(0, 0.25f))]).Evaluate(root, 0);
        Assert.Equal(Rose with { A = 0.25f }, image.Color);
        Assert.Equal(Color.White with { A = 0.25f }, sprite.Color);
        Assert.Equal(Color.Black with { A = 0.25f }, mesh.Color);

        // The colour track replaces alpha as well, so the 0.25 left by the fade must be gone.
        new AnimationClip("Tint", [new ColorTrack("Stage/Card", new Key<Color>(0, Rose))]).Evaluate(root, 0);
        Assert.Equal([Rose, Rose, Rose], new[] { image.Color, sprite.Color, mesh.Color });
    }

    /// <summary>
    /// The SpriteRenderer is given no colour, and the alpha test relies on it starting white.
    /// </summary>
    private static SceneObject Tree()
    {
        var root = new SceneObject("Root");
        var stage = root.Add(new SceneObject("Stage"));
        var card = stage.Add(new SceneObject("Card"));
        card.AddComponent(new Image { Color = Rose });
        card.AddComponent(new SpriteRenderer());
        card.AddComponent(new TextMesh { Color = Color.Black });
        card.Add(new SceneObject("Title"));
        // A sibling whose name starts like the path's segment must not be taken for it.
        stage.Add(new SceneObject("CardBack")).Add(new SceneObject("Title"));
        return root;
    }
}
