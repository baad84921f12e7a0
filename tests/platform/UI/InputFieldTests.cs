/*
 * Checks a text field by sending it keys, text, clicks and drags through a headless host, so input
 * takes the path through the engine's frames and is not handed to the field directly. The fixture
 * builds one canvas with one field and clicks it, so every test starts with the field focused and
 * empty. Editing cases are written as short scripts that Do turns into host calls. Caret tests
 * turn a character index into a window point with WindowAt, which holds only for the fixture's
 * size and the estimated character width.
 */
using System.Numerics;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Hosting;
using Wishreel.Platform.Input;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using Wishreel.Tests.Platform.Engine;

namespace Wishreel.Tests.Platform.UI;

public class InputFieldTests
{
    /// <summary>A 600x120 field in the middle of a 540x960 window (half scale), its label left-aligned at 40 px.</summary>
    private sealed class FieldFixture : IDisposable
    {
        public FieldFixture(ContentType type = ContentType.Standard, int limit = 0, bool multiLine = false)
        {
            var root = F.Game.AddRoot(new SceneObject("C", isRect: true).With(new Canvas()));
            Obj = root.Add(new SceneObject("Field", isRect: true).With(new Image()));
            Obj.Rect!.SizeDelta = new Vector2(600, 120);
            var label = Obj.Add(new SceneObject("Text", isRect: true).With(new Text { FontSize = 40, Alignment = TextAnchor.MiddleLeft }));
            label.Rect!.Stretch();
            var placeholder = Obj.Add(new SceneObject("Placeholder", isRect: true).With(new Text { Value = "Name" }));
            Field = Obj.AddComponent(new InputField
            {
                TextComponent = label.GetComponent<Text>(),
                Placeholder = placeholder.GetComponent<Text>(),
                ContentType = type,
                CharacterLimit = limit,
                MultiLine = multiLine,
            });
            // A frame runs before the click so that the new objects have been through the engine
            // once. F is set by its property initializer, which C# runs before the constructor
            // body.
            F.Host.Step();
            F.Host.Click(Obj);
        }

        public EngineFixture F { get; } = new();
        public SceneObject Obj { get; }
        public InputField Field { get; }
        public HeadlessHost Host => F.Host;

        /// <summary>The window point of caret place <paramref name="index"/> under the even-width estimate (20 units a character).</summary>
        public static Vector2 WindowAt(int index) => new(270 + (-300 + index * 20) * 0.5f, 480);

        /// <summary>Runs a script of steps: "type:TEXT", or a key with modifiers ("Ctrl+Backspace", "Shift+Left").</summary>
        public void Do(params string[] steps)
        {
            foreach (var step in steps)
            {
                // Text is taken out before the split below, so a plus sign inside it is typed and
                // not read as a key separator.
                if (step.StartsWith("type:", StringComparison.Ordinal))
                {
                    Host.Type(step[5..]);
                    continue;
                }
                // "Ctrl+Backspace" becomes [Control, Backspace]: the last key is pressed and those
                // before it are its modifiers. Enum.Parse throws on a misspelled key, so a bad
                // script fails loudly.
                var keys = step.Split('+').Select(k => k == "Ctrl" ? Key.Control : Enum.Parse<Key>(k)).ToArray();
                Host.PressKey(keys[^1], keys[..^1]);
            }
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Counts the frames in which a component outside the field sees the back key pressed.
    /// </summary>
    private sealed class BackKeyProbe : Component
    {
        public int Seen { get; private set; }

        protected override void OnFrame()
        {
            if (Game.Input.BackPressed)
                Seen++;
        }
    }

    /// <summary>
    /// Each row is a reason for the failure message, the steps and the text they leave. In "shift
    /// selects", two Shift+Left from the end of "Anna" mark "na", and "i" replaces them: "Ani". The
    /// flag is two code points and the family five, joined by invisible joiners, yet one Left or
    /// Backspace must pass or remove the whole of it.
    /// </summary>
    public static TheoryData<string, string[], string> Edits => new()
    {
        { "word back", ["type:Anna Marie", "Ctrl+Backspace"], "Anna " },
        { "word forward", ["type:Anna Marie", "Home", "Ctrl+Delete"], " Marie" },
        { "shift selects, typing replaces", ["type:Anna", "Shift+Left", "Shift+Left", "type:i"], "Ani" },
        { "select all and delete", ["type:Anna", "Ctrl+A", "Backspace"], "" },
        { "home and delete", ["type:Anna", "Home", "Delete"], "nna" },
        { "shift end from home", ["type:Anna", "Home", "Shift+End", "type:Bo"], "Bo" },
        { "shift home", ["type:Anna", "Left", "Shift+Home", "Delete"], "a" },
        { "arrow collapses a selection", ["type:Anna", "Ctrl+A", "Left", "type:X"], "XAnna" },
        { "family emoji is one character", ["type:Hi 👨‍👩‍👧", "Backspace"], "Hi " },
        { "flag is one character", ["type:🇵🇱x", "Left", "Left", "type:a"], "a🇵🇱x" },
        { "enter confirms, typing then goes nowhere", ["type:Ann", "Enter", "type:x"], "Ann" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Editing_keys_work_as_on_a_desktop(string why, string[] steps, string expected)
    {
        using var t = new FieldFixture();
        t.Do(steps);
        Assert.True(expected == t.Field.Text, $"{why}: got '{t.Field.Text}'");
    }

    /// <summary>
    /// Filtering comes before the limit: "a7x25" with a limit of 2 gives "72", where cutting first
    /// would leave only "7". Digits of other scripts turn into ASCII ones. The limit counts visible
    /// characters, so four emoji fit into 4 although they take many more chars. A line break
    /// becomes one space, and "\r\n" counts as one break.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Digits, 2, "a7x25", "72")]
    [InlineData(ContentType.Digits, 2, "٢٥", "25")]
    [InlineData(ContentType.Digits, 8, "12/05/2019", "12052019")]
    [InlineData(ContentType.Name, 0, "Łukasz 3!", "Łukasz ")]
    [InlineData(ContentType.Name, 0, "प्रिया", "प्रिया")]
    [InlineData(ContentType.Standard, 5, "Ngô Bảo", "Ngô B")]
    [InlineData(ContentType.Standard, 4, "🎂🎉❤️👨‍👩‍👧x", "🎂🎉❤️👨‍👩‍👧")]
    [InlineData(ContentType.Standard, 0, "two\nlines\r\n", "two lines ")]
    public void Pasted_text_is_cut_to_the_fields_rules(ContentType type, int limit, string pasted, string expected)
    {
        using var t = new FieldFixture(type, limit);
        t.F.Game.Services.Clipboard.SetText(pasted);
        t.Do("Ctrl+V");
        Assert.Equal(expected, t.Field.Text);

        // Typed text goes through the same rules.
        t.Do("Ctrl+A", "Delete", "type:" + pasted);
        Assert.Equal(expected, t.Field.Text);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard()
    {
        using var t = new FieldFixture();
        var clipboard = t.F.Game.Services.Clipboard;
        // End drops the selection; without it the typed space would replace "Anna" instead of
        // following it.
        t.Do("type:Anna", "Ctrl+A", "Ctrl+C", "End", "type: ", "Ctrl+V");
        Assert.Equal("Anna Anna", t.Field.Text);
        Assert.Equal("Anna", clipboard.GetText());

        t.Do("Shift+Home", "Ctrl+X");
        Assert.Equal("", t.Field.Text);
        Assert.Equal("Anna Anna", clipboard.GetText());

        // Nothing selected: copy and cut leave the clipboard alone.
        t.Do("type:Bo", "Ctrl+X");
        Assert.Equal(("Bo", "Anna Anna"), (t.Field.Text, clipboard.GetText()));
    }

    [Fact]
    public void Enter_and_tab_confirm_and_escape_leaves_without_going_back_behind()
    {
        using var t = new FieldFixture();
        var probe = t.F.Game.Roots[0].AddComponent(new BackKeyProbe());
        var ends = new List<string>();
        t.Field.OnEndEdit.Add(ends.Add);

        // The text is kept from round to round, so "a", "aa", "aaa" shows that Escape keeps the
        // edit and reports it just as Enter and Tab do. Each round clicks first, because the key
        // before took the focus away.
        foreach (var key in new[] { Key.Enter, Key.Tab, Key.Escape })
        {
            t.Host.Click(t.Obj);
            Assert.True(t.Field.IsFocused);
            t.Do("type:a");
            t.Host.PressKey(key);
            Assert.False(t.Field.IsFocused);
        }
        Assert.Equal(["a", "aa", "aaa"], ends);
        // The Escape that left the field was used up there and did not reach the probe.
        Assert.Equal(0, probe.Seen);

        // Out of the field, Escape is the back key again.
        t.Host.PressKey(Key.Escape);
        Assert.Equal(1, probe.Seen);
    }

    [Fact]
    public void Clicks_place_the_caret_and_drags_and_shift_clicks_select()
    {
        using var t = new FieldFixture();
        t.Do("type:Anna Marie");

        // Two pixels past place 2 is still nearer to it than to place 3, ten pixels on, so X lands
        // between "An" and "na".
        t.Host.ClickAt(FieldFixture.WindowAt(2) + new Vector2(2, 0));
        t.Do("type:X");
        Assert.Equal("AnXna Marie", t.Field.Text);

        // Ends at x = 169, one pixel short of place 5, and still selects up to 5.
        t.Host.Drag(FieldFixture.WindowAt(0), FieldFixture.WindowAt(5) - new Vector2(1, 0));
        Assert.Equal("AnXna", t.Field.SelectedText);

        // In "AnXna Marie" the M starts at place 6. The plain click sets the fixed end there and
        // the shift click moves the other to 9, which gives "Mar".
        t.Host.ClickAt(FieldFixture.WindowAt(6));
        t.Host.ClickAt(FieldFixture.WindowAt(9), Key.Shift);
        Assert.Equal("Mar", t.Field.SelectedText);

        // A double click selects the word under the pointer.
        t.Host.Step(30);
        // Place 8 lies inside "Marie", so the whole word from 6 to 11 is taken. The wait before it
        // keeps this pair apart from the shift click above.
        t.Host.ClickAt(FieldFixture.WindowAt(8));
        t.Host.ClickAt(FieldFixture.WindowAt(8));
        Assert.Equal("Marie", t.Field.SelectedText);
    }

    [Fact]
    public void The_placeholder_shows_while_empty_and_the_caret_blinks_lit_after_each_key()
    {
        using var t = new FieldFixture();
        var placeholder = t.Field.Placeholder!.Owner;
        Assert.True(placeholder.ActiveSelf);
        t.Do("type:A");
        Assert.False(placeholder.ActiveSelf);

        var lit = new List<bool>();
        for (int i = 0; i < 50; i++)
        {
            lit.Add(t.Field.CaretVisible);
            t.Host.Step();
        }
        // 0.02 s frames: lit for half a second, dark for the next half.
        Assert.All(lit.Take(24), Assert.True);
        // Frames 24, 25 and 49 lie next to a change and are left unchecked, so rounding in the
        // summed frame times cannot upset the test.
        Assert.All(lit.Skip(26).Take(23), Assert.False);
        t.Do("Left");
        Assert.True(t.Field.CaretVisible);

        // The caret stands before the A after Left, so Backspace removes nothing and Delete takes
        // the letter.
        t.Do("Backspace", "Delete");
        // The placeholder is back while the field still has focus: it depends on the text being
        // empty, not on focus.
        Assert.True(placeholder.ActiveSelf);
        t.Do("Escape");
        Assert.False(t.Field.CaretVisible);
    }
}
