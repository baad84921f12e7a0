/*
 * Reads the repository's real themes and, for the refusals, damaged copies of bday0.json.
 * RepoThemes finds the content folder, and EditedBday0 changes one field of a copy in a temporary
 * folder, so the real file is only read. ThemeReader then has to throw a ThemeFileException whose
 * message opens with the file name and the field. Both helpers are public because other theme
 * tests use them too.
 */
using System.Text.Json.Nodes;
using Wishreel.Content.Themes;

namespace Wishreel.Tests.Content.Themes;

/// <summary>Theme files: every one in content/ builds, and a mistake is refused naming the file and the field.</summary>
public sealed class ThemeFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own folder and the
    /// copies, which share one file name, never meet.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("wishreel-themefile-").FullName;

    public static string RepoThemes()
    {
        // Climbs from the folder of the test binaries towards the root and stops at the first
        // parent that holds content/themes. At the root Parent is null, which ends the loop and
        // leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var themes = Path.Combine(d.FullName, "content", "themes");
            if (Directory.Exists(themes))
                return themes;
        }
        throw new DirectoryNotFoundException("content/themes not found above the test binaries");
    }

    [Fact]
    public void Every_theme_in_content_builds_with_a_slot_and_an_input_row_per_photo_and_text()
    {
        var files = ThemeBundles.Files(RepoThemes()).ToList();
        // At least one theme must be landscape, or the loop below would pass without having built
        // one.
        Assert.Contains(files, f => ThemeReader.Read(f).IsLandscape);
        foreach (var file in files)
        {
            var theme = ThemeReader.Read(file);
            var template = TemplateBuilder.Build(Path.GetFileNameWithoutExtension(file), theme, new ThemePictures());
            // A fixed text cannot be edited and gets no row: one photo and three texts, one of
            // them fixed, make 3 rows.
            Assert.Equal(theme.Photos.Count + theme.Texts.Count(t => !t.Fixed), template.FindChild("InputObj")!.ChildCount);
        }
    }

    /// <summary>
    /// Each case gives a field, its new value as JSON text and the start of the message. Time
    /// limits apply to the end of a move, not its start: an exit at 17.5 s lasting 0.5 s is gone at
    /// 18 s, past the story's 17.7 s.
    /// </summary>
    [Theory]
    [InlineData("length", "40", "length: 40 s is outside 15 to 30 s")]
    [InlineData("music", "\"love\"", "music: \"love\" is not Birthday's music \"Birthday\"")]
    [InlineData("photos.0.frame", "\"star\"", "photos[0].frame: \"star\" is not one of")]
    [InlineData("photos.0.enter.at", "2.5", "photos[0].enter.at: comes in at 3.6 s, after 3 s")]
    [InlineData("texts.1.enter.at", "9.5", "texts[1].enter.at: comes in at 10.4 s, after 10 s")]
    [InlineData("texts.0.face", "\"lobster\"", "texts[0].face: \"lobster\" is not one of")]
    [InlineData("texts.0.color", "\"gold\"", "texts[0].color: \"gold\" is not a colour")]
    [InlineData("decorations.0.sprite", "\"unicorn\"", "decorations[0].sprite: \"unicorn\" is not one of")]
    [InlineData("decorations.0.area", "[1, 2]", "decorations[0].area: four numbers")]
    [InlineData("decorations.0.at", "19", "decorations[0].at: starts after the story ends at 17.7 s")]
    [InlineData("photos.0.wobble", "1", "photos[0].wobble:")]
    [InlineData("texts.2.binding", "\"clock\"", "texts[2].binding: \"clock\" is not one of")]
    [InlineData("texts.2.text", "\"a7\"", "texts[2].text: an age's default is one or two digits")]
    [InlineData("texts.2.enter.from", "\"fade\"", "texts[2].enter.from: 3D digits come in by moving or zooming")]
    [InlineData("texts.0.label", "\"Title\"", "texts[0].fixed: a fixed text has no binding")]
    [InlineData("texts.1.reveal", "{ \"at\": 9, \"dur\": 3 }", "texts[1].reveal.at: is shown in full at 12 s, after 10 s")]
    [InlineData("length", "\"long\"", "length:")]
    [InlineData("decorations.0.sprite", "\"art:no-such-drawing\"", "decorations[0].sprite: \"art:no-such-drawing\" is not a drawing in art/")]
    [InlineData("decorations.0.sprite", "\"art:../themes/bday0\"", "decorations[0].sprite: \"art:../themes/bday0\" is not a drawing in art/")]
    [InlineData("photos.0.exit", "{ \"at\": 9 }", "photos[0].exit: a photo stays to the end")]
    [InlineData("texts.1.exit", "{ \"at\": 9 }", "texts[1].exit: only a fixed text leaves before the end")]
    [InlineData("texts.0.exit", "{ \"at\": 0.5 }", "texts[0].exit.at: leaves at 0.5 s, before it has come in at 1.2 s")]
    [InlineData("texts.0.exit", "{ \"at\": 17.5, \"dur\": 0.5 }", "texts[0].exit.at: is gone at 18 s, after the story ends at 17.7 s")]
    [InlineData("texts.1.lines", "4", "texts[1].lines: a text takes one to three lines")]
    [InlineData("photos.0.enter.from", "\"spin\"", "photos[0].enter.from: \"spin\" is not one of")]
    public void A_mistake_is_refused_with_the_file_and_the_field(string field, string value, string message)
    {
        var path = EditedBday0(_folder, field, value);
        var e = Assert.Throws<ThemeFileException>(() => ThemeReader.Read(path));
        // Only the start is compared, so a message may go on, for instance with the list of
        // allowed names.
        Assert.StartsWith("bday0.json: " + message, e.Message);
    }

    /// <summary>bday0.json with one field set to a JSON value (a dotted path, numbers for list items), written into <paramref name="folder"/>.</summary>
    public static string EditedBday0(string folder, string field, string value)
    {
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoThemes(), "bday0.json")))!;
        var parts = field.Split('.');
        // Walks every part but the last: photos.0.enter.at stops at the enter object of the first
        // photo. These parts must exist in the file, and a number picks a list item.
        var parent = parts[..^1].Aggregate(doc, (node, part) => int.TryParse(part, out int i) ? node[i]! : node[part]!);
        // The last part is set as a property name, so it may be new, as wobble is, but cannot be a
        // list index. The value must be valid JSON, so a string brings its own quotes.
        parent[parts[^1]] = JsonNode.Parse(value);
        var path = Path.Combine(folder, "bday0.json");
        File.WriteAllText(path, doc.ToJsonString());
        return path;
    }

    [Fact]
    public void A_file_not_named_for_a_category_and_number_is_refused()
    {
        var path = Path.Combine(_folder, "party.json");
        // The empty object has no theme fields either, yet the message must be about the name, so
        // the name has to be judged first.
        File.WriteAllText(path, "{}");
        var e = Assert.Throws<ThemeFileException>(() => ThemeReader.Read(path));
        Assert.StartsWith("party.json: the name must be a category code and a theme number", e.Message);
    }

    /// <summary>
    /// xUnit calls this after each case, passed or failed.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
