/*
 * Lays themes out for the video shapes and checks the result as rectangles, without drawing
 * anything. EveryThemeAndShape supplies the pairs, ThemeLayout places the theme in the frame, and
 * ThemeExtents gives the boxes that are compared with the safe area and with one another. Placed
 * leads from a box back to its photo or text, whose times tell ShownTogether whether two boxes can
 * meet on screen. Further tests switch a built template between shapes and check the places and
 * anchors written in a theme file.
 */
using System.Drawing;
using Wishreel.App.Preview;
using Wishreel.App.Recording;
using Wishreel.Content.Themes;

namespace Wishreel.Tests.Content.Themes;

/// <summary>Every theme in every shape: its photos and texts inside the frame, clear of its edges and of each other.</summary>
public sealed class ThemeShapeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wishreel-themeshape-").FullName;

    /// <summary>
    /// Pairs are passed as two names, so a failed case says which theme and shape it was; the test
    /// looks both up again. A theme added to the folder is covered without a change here.
    /// </summary>
    public static TheoryData<string, string> EveryThemeAndShape()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in ThemeBundles.Files(ThemeFileTests.RepoThemes()))
        {
            foreach (var shape in VideoShape.All)
                data.Add(Path.GetFileNameWithoutExtension(file), shape.Name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryThemeAndShape))]
    public void Photos_and_texts_stay_inside_clear_of_the_edges_and_of_each_other(string theme, string shapeName)
    {
        var shape = VideoShape.Find(shapeName)!;
        var source = ThemeReader.Read(Path.Combine(ThemeFileTests.RepoThemes(), theme + ".json"));
        var laid = ThemeLayout.For(source, shape);
        var (w, h) = shape.Frame(1080);
        // The layout must fill exactly the frame the shape gives, since the safe area below is
        // measured from that frame.
        Assert.Equal((w, h), ((int)laid.Width, (int)laid.Height));

        // The margin is a share of each side's own length, so a wide frame has wider margins left
        // and right than above and below.
        var safe = RectangleF.FromLTRB(w * ThemeLayout.EdgeShare, h * ThemeLayout.EdgeShare, w * (1 - ThemeLayout.EdgeShare), h * (1 - ThemeLayout.EdgeShare));
        var boxes = ThemeExtents.All(laid).ToList();
        // Problems are gathered instead of asserted one by one, so a single run lists everything
        // wrong with the layout.
        var problems = new List<string>();
        foreach (var b in boxes)
        {
            if (!Inside(safe, b.Rect))
                problems.Add($"{b.Kind} {b.Index} at {b.Rect} reaches within 4 % of an edge of {w}x{h}");
        }
        for (int i = 0; i < boxes.Count; i++)
        {
            // Starting after i takes each pair once and never sets a box against itself.
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                // Photos may lie over one another; only pairs with a text in them are judged.
                if (a.Kind == ThemeExtents.Kind.Photo && b.Kind == ThemeExtents.Kind.Photo)
                    continue;
                // A countdown's numbers take one place in turn: one has left before the next comes.
                if (!ShownTogether(Placed(laid, a), Placed(laid, b)))
                    continue;
                var overlap = RectangleF.Intersect(a.Rect, b.Rect);
                // Both sides must exceed 4 px: an overlap of 200x3 passes, one of 200x5 is
                // reported. Boxes that do not meet give an empty rectangle and pass.
                if (overlap.Width > 4 && overlap.Height > 4)
                    problems.Add($"{a.Kind} {a.Index} overlaps {b.Kind} {b.Index} by {overlap.Width:0}x{overlap.Height:0}");
            }
        }
        Assert.True(problems.Count == 0, $"{theme} in {shapeName}:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// The index counts within the box's own kind, so the theme must be the laid out one the boxes
    /// came from.
    /// </summary>
    private static PlacedSource Placed(ThemeSource theme, ThemeExtents.Box b) =>
        b.Kind == ThemeExtents.Kind.Photo ? theme.Photos[b.Index] : theme.Texts[b.Index];

    private static bool ShownTogether(PlacedSource a, PlacedSource b)
    {
        // Without an entrance an item counts as shown from 0, and without an exit it never leaves.
        // An exit counts until its move is over, not just until it begins.
        static (float From, float To) Shown(PlacedSource p) => (p.Enter?.At ?? 0, p.Exit is { } x ? x.At + x.Dur : float.MaxValue);
        var (fa, ta) = Shown(a);
        var (fb, tb) = Shown(b);
        // Touching ends do not count: an item gone at 3.5 s and another entering at 3.5 s are
        // apart, but one entering at 3.4 s shares the screen with it.
        return fa < tb && fb < ta;
    }

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding in the float arithmetic.
    /// </summary>
    private static bool Inside(RectangleF outer, RectangleF inner) =>
        inner.Left >= outer.Left - 0.5f && inner.Top >= outer.Top - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    [Fact]
    public void A_template_switches_shape_in_place_and_back()
    {
        var file = Path.Combine(ThemeFileTests.RepoThemes(), "bday0.json");
        var template = ShapeVariants.Build("bday0", ThemeReader.Read(file), new ThemePictures());
        var layout = template.FindChild("ObjInputScript")!.GetComponent<ShapeLayout>()!;
        Assert.Equal(["9:16", "4:5", "1:1", "16:9"], layout.shapes);
        var photo = template.FindChild("Timeline/Photo0")!;
        var timeline = template.FindChild("Timeline")!.GetComponent<Wishreel.Platform.Animation.Timeline>()!;
        // Each reading is taken at 10 s, so differences come from the shape and not from the
        // animation.
        timeline.Time = 10;
        var home = photo.Transform.LocalPosition;
        var camera = template.FindChild("Timeline/RenderCamera")!.GetComponent<Wishreel.Platform.Rendering.Camera>()!;
        float seen = camera.OrthographicSize;

        Assert.True(layout.Apply(VideoShape.Tv));
        timeline.Time = 10;
        Assert.Equal("16:9", layout.Current.Name);
        Assert.True(photo.Transform.LocalScale.X < 1);
        Assert.True(camera.OrthographicSize < seen * 0.6f, "a wide frame from a tall theme is seen whole, so less of it top to bottom");

        Assert.True(layout.Apply(VideoShape.Story));
        timeline.Time = 10;
        // The way back is compared without tolerance, so a switch that scaled the current values
        // and left a rounding error behind would fail.
        Assert.Equal(home, photo.Transform.LocalPosition);
        Assert.Equal(1, photo.Transform.LocalScale.X);
        Assert.Equal(seen, camera.OrthographicSize);
    }

    [Fact]
    public void An_explicit_place_wins_over_the_automatic_one()
    {
        // The edited file gains a shapes object keyed by the shape's name; 16:9 is the one
        // VideoShape.Tv goes by.
        var path = ThemeFileTests.EditedBday0(_folder, "photos.0.shapes", """{ "16:9": { "x": 500, "y": 540, "scale": 0.8 } }""");

        var laid = ThemeLayout.For(ThemeReader.Read(path), VideoShape.Tv);
        // The three numbers must arrive unchanged, with no scaling or centring applied on top.
        Assert.Equal((500f, 540f, 0.8f), (laid.Photos[0].X, laid.Photos[0].Y, laid.Photos[0].Scale));
    }

    [Theory]
    [InlineData("photos.0.anchor", "\"corner\"", "photos[0].anchor: \"corner\" is not one of group, frame")]
    [InlineData("photos.0.shapes", "{ \"3:2\": { \"x\": 1 } }", "photos[0].shapes.3:2: \"3:2\" is not one of 9:16, 4:5, 1:1, 16:9")]
    [InlineData("texts.0.shapes", "{ \"1:1\": { \"scale\": 0 } }", "texts[0].shapes.1:1.scale: a scale above 0")]
    public void A_wrong_anchor_or_shape_is_refused_naming_the_field(string field, string value, string message)
    {
        var path = ThemeFileTests.EditedBday0(_folder, field, value);
        // The refusal comes from reading the file, before any layout is asked for.
        var e = Assert.Throws<ThemeFileException>(() => ThemeReader.Read(path));
        Assert.StartsWith("bday0.json: " + message, e.Message);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
