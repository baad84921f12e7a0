/*
 * Checks the components that copy an input field's text into a template: age digits, cuts of a
 * date, and whole text. The tests build small object trees in an EngineFixture, set a field's
 * text, step the host and read what is shown. Age bindings also share one static request flag,
 * Mesh4Age.isMeshAge, which asks for a refresh and stays up while the text cannot be read.
 */
using Wishreel.App.Editor;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using Wishreel.Tests.Platform.Engine;

namespace Wishreel.Tests.App.Editor;

public sealed class TextBindingTests : IDisposable
{
    private readonly EngineFixture _f = new();

    /// <summary>
    /// The flag is static and outlives the test object, while xUnit builds a new object for each
    /// case. It is lowered here and again in Dispose, because cases such as "a7" end with it still
    /// up.
    /// </summary>
    public TextBindingTests() => Mesh4Age.isMeshAge = false;

    public void Dispose()
    {
        Mesh4Age.isMeshAge = false;
        _f.Dispose();
    }

    /// <summary>
    /// The field gets a root of its own, so hiding it leaves the objects that follow it active.
    /// </summary>
    private InputField Field(string name)
    {
        var field = new InputField();
        _f.Game.AddRoot(new SceneObject(name, isRect: true).With(field));
        return field;
    }

    /// <summary>A group of ten digit objects, all shown, as a theme lays them out.</summary>
    private static SceneObject DigitGroup(string name)
    {
        // Digits are added in order, so a child's index is the digit it stands for; Shows relies
        // on that.
        var group = new SceneObject(name);
        for (int d = 0; d < 10; d++)
            group.Add(new SceneObject($"Digit{d}"));
        return group;
    }

    /// <summary>An age binding with <paramref name="displays"/> displays, each a single, a tens and a units group.</summary>
    private Mesh4Age AgeBinding(InputField field, int displays)
    {
        var binding = new Mesh4Age
        {
            inputValue = field,
            totNoOfAge = displays,
            ageMesh1 = new SceneObject?[displays],
            ageMesh2 = new SceneObject?[displays],
            ageMesh3 = new SceneObject?[displays],
        };
        var root = new SceneObject("Age").With(binding);
        for (int i = 0; i < displays; i++)
        {
            // Each group goes both into the binding's array and under its root. All of this is
            // done before AddRoot, so the binding finds its arrays filled when it enters the game.
            root.Add(binding.ageMesh1[i] = DigitGroup($"Single{i}"));
            root.Add(binding.ageMesh2[i] = DigitGroup($"Tens{i}"));
            root.Add(binding.ageMesh3[i] = DigitGroup($"Units{i}"));
        }
        _f.Game.AddRoot(root);
        return binding;
    }

    /// <summary>What each group shows: its one shown digit, "-" for none, "*" for all (as laid out).</summary>
    private static string Shows(Mesh4Age binding) => string.Join(" ", Enumerable.Range(0, binding.totNoOfAge).Select(i =>
        string.Join("/", new[] { binding.ageMesh1[i], binding.ageMesh2[i], binding.ageMesh3[i] }.Select(g =>
        {
            var shown = Enumerable.Range(0, g!.ChildCount).Where(d => g.GetChild(d).ActiveSelf).ToList();
            // Any other number of shown digits is written out in full, so a digit left on by
            // mistake appears in the text: 2 and 5 together give "25" where one digit was
            // expected.
            return shown.Count == 10 ? "*" : shown.Count == 0 ? "-" : string.Join("", shown);
        }))));

    /// <summary>
    /// One digit uses the single group, and two use tens and units. Of "123" only the first two
    /// digits show. "0" and an empty field change nothing but still use up the request, whereas a
    /// letter anywhere leaves both the picture and the request as they were.
    /// </summary>
    [Theory]
    [InlineData("7", "7/-/- 7/-/-", false)]
    [InlineData("25", "-/2/5 -/2/5", false)]
    [InlineData("123", "-/1/2 -/1/2", false)]
    [InlineData("0", "*/*/* */*/*", false)]
    [InlineData("", "*/*/* */*/*", false)]
    [InlineData("a7", "*/*/* */*/*", true)]
    [InlineData("7a", "*/*/* */*/*", true)]
    public void An_age_refresh_shows_the_digits_it_can_read(string age, string shows, bool requestStays)
    {
        var field = Field("AgeField");
        var binding = AgeBinding(field, 2);
        // Runs one frame with the field empty, so the text and the request set next are both new
        // to the single frame that follows.
        _f.Host.Step();
        field.Text = age;
        Mesh4Age.isMeshAge = true;
        _f.Host.Step();

        Assert.Equal(shows, Shows(binding));
        Assert.Equal(requestStays, Mesh4Age.isMeshAge);
    }

    [Fact]
    public void An_unreadable_age_is_tried_each_frame_until_it_reads_and_clearing_keeps_what_is_shown()
    {
        var field = Field("AgeField");
        var binding = AgeBinding(field, 1);
        _f.Host.Step();
        field.Text = "a7";
        Mesh4Age.isMeshAge = true;
        // Several frames, to show that the request survives repeated failed reads and not just the
        // first.
        _f.Host.Step(3);
        Assert.True(Mesh4Age.isMeshAge);

        field.Text = "17";
        _f.Host.Step();
        Assert.Equal("-/1/7", Shows(binding));
        Assert.False(Mesh4Age.isMeshAge);

        // The digits follow typing with no request, and a cleared field keeps the picture.
        field.Text = "5";
        _f.Host.Step();
        Assert.Equal("5/-/-", Shows(binding));
        field.Text = "";
        // With the request raised again, the empty field gets its chance to redraw, and the 5 must
        // still stand.
        Mesh4Age.isMeshAge = true;
        _f.Host.Step();
        Assert.Equal("5/-/-", Shows(binding));
    }

    [Fact]
    public void Each_age_binding_follows_its_own_field_and_one_request_is_taken_once()
    {
        var first = AgeBinding(Field("First"), 1);
        var second = AgeBinding(Field("Second"), 1);
        _f.Host.Step();
        first.inputValue!.Text = "3";
        second.inputValue!.Text = "48";
        // One request serves both bindings: each must refresh in the same frame, so the first to
        // read its field must not keep the second from showing 48.
        Mesh4Age.isMeshAge = true;
        _f.Host.Step();

        Assert.Equal("3/-/-", Shows(first));
        Assert.Equal("-/4/8", Shows(second));
        Assert.False(Mesh4Age.isMeshAge);
    }

    [Fact]
    public void Date_cuts_change_only_at_eight_characters_and_a_cut_past_the_end_keeps_its_text()
    {
        var field = Field("DateField");
        var root = _f.Game.AddRoot(new SceneObject("Date"));
        // The second number is a length, although it is passed as endIndex. In "12052019" the cut
        // (2, 2) gives "05" and (4, 4) gives "2019", while (6, 4) would need ten characters and so
        // keeps "old".
        var cuts = new (int Start, int Length)[] { (0, 2), (2, 2), (4, 4), (6, 4) };
        var labels = cuts.Select(c =>
        {
            var label = new Text { Value = "old" };
            root.Add(new SceneObject($"Cut{c.Start}", isRect: true).With(label, new substrDate { inputValue = field, startIndex = c.Start, endIndex = c.Length }));
            return label;
        }).ToList();
        var mesh = new TextMesh();
        root.Add(new SceneObject("Whole").With(mesh, new DateFormat { inputValue = field }));
        _f.Host.Step();

        // Seven characters, one short: even the cut (0, 2), which would fit, waits for the eighth,
        // while the whole-text mesh follows at once.
        field.Text = "1205201";
        _f.Host.Step();
        Assert.Equal(["old", "old", "old", "old"], labels.Select(l => l.Value));
        Assert.Equal("1205201", mesh.Text);

        field.Text = "12052019";
        _f.Host.Step();
        Assert.Equal(["12", "05", "2019", "old"], labels.Select(l => l.Value));
        Assert.Equal("12052019", mesh.Text);
    }

    [Fact]
    public void Text_bindings_follow_the_field_every_frame_even_with_the_field_hidden()
    {
        var field = Field("NameField");
        var label = new Text { Value = "placeholder" };
        var mesh = new TextMesh { Text = "placeholder" };
        _f.Game.AddRoot(new SceneObject("Label", isRect: true).With(label, new TextMeshValue { inputValue = field }));
        _f.Game.AddRoot(new SceneObject("Mesh").With(mesh, new TextMeshValue1 { inputValue = field }));
        _f.Host.Step();
        // An empty field is copied like any other text, so the placeholders are gone after the
        // first frame.
        Assert.Equal(("", ""), (label.Value, mesh.Text));

        // Accented letters and an emoji, which takes two UTF-16 units, must come through
        // unchanged.
        field.Text = "Ngô Bảo 🎂";
        // Hidden in the same frame as the new text, so the bindings must read the field itself and
        // not depend on its being active.
        field.Owner.SetActive(false);
        _f.Host.Step();
        Assert.Equal(("Ngô Bảo 🎂", "Ngô Bảo 🎂"), (label.Value, mesh.Text));
    }
}
