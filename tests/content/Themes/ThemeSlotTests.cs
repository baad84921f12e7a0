/*
 * Runs each listed theme in a headless stage and treats it as the editor would. ContainerDetail
 * holds lists that share one index: slot k, its image, its marker and its input row belong
 * together. The test first compares the slots with the expected letters, then goes through the
 * text slots, showing one marker, clicking its field and typing. Typed returns the text to expect
 * and Shows reads what the slot displays. Kind turns a slot into its letter, so a changed order or
 * binding shows as a different string.
 */
using Wishreel.App.Editor;
using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Content.Themes;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Hosting;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using Wishreel.Tests.Platform.Engine;

namespace Wishreel.Tests.Content.Themes;

/// <summary>
/// Every built theme bundle against its brief: its slots in editing order, each text slot's field
/// reachable and clickable by the editor's path, and what is typed there shown by its binding.
/// </summary>
public sealed class ThemeSlotTests : IDisposable
{
    /// <summary>
    /// The folder is handed to BuiltTheme.Load and removed again in Dispose.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("wishreel-slots-").FullName;

    // P a photo; t a text as typed; p a plain text as typed; d a date cut in three; a an age in 3D digits.
    [Theory]
    [InlineData("invitation0", "Pttdt")]
    [InlineData("invitation1", "PPtdt")]
    [InlineData("invitation2", "Ptd")]
    [InlineData("love0", "PPtt")]
    [InlineData("love1", "PPPtt")]
    [InlineData("love2", "Ptt")]
    [InlineData("profs0", "Pttt")]
    [InlineData("profs1", "Ptt")]
    [InlineData("profs2", "Ptat")]
    [InlineData("bday0", "Pta")]
    [InlineData("bday1", "Pta")]
    [InlineData("bday2", "Pta")]
    [InlineData("kids0", "Pta")]
    [InlineData("kids1", "Pt")]
    [InlineData("kids2", "Pta")]
    [InlineData("emotional0", "Ptt")]
    [InlineData("emotional1", "PPtt")]
    [InlineData("emotional2", "Ptdd")]
    [InlineData("festival0", "Ptt")]
    [InlineData("festival1", "PPtt")]
    [InlineData("festival2", "Ppt")]
    [InlineData("invitation3", "PPtdt")]
    [InlineData("invitation4", "PPPtdt")]
    [InlineData("invitation5", "Ptd")]
    [InlineData("invitation6", "Ptd")]
    [InlineData("love3", "PPPPtt")]
    [InlineData("love4", "PPat")]
    [InlineData("love5", "Ptt")]
    [InlineData("love6", "Ptt")]
    [InlineData("profs3", "Ptt")]
    [InlineData("profs4", "Ptta")]
    [InlineData("profs5", "PPPPtt")]
    [InlineData("profs6", "Ptt")]
    [InlineData("bday3", "PPPta")]
    [InlineData("bday4", "Ptat")]
    [InlineData("bday5", "PPPPta")]
    [InlineData("bday6", "Pta")]
    [InlineData("kids3", "Ptat")]
    [InlineData("kids4", "Pta")]
    [InlineData("kids5", "Pta")]
    [InlineData("kids6", "PPtt")]
    [InlineData("emotional3", "Ptt")]
    [InlineData("emotional4", "PPPtdd")]
    [InlineData("emotional5", "Ptt")]
    [InlineData("emotional6", "PPtt")]
    [InlineData("festival3", "Ptt")]
    [InlineData("festival4", "PPtt")]
    [InlineData("festival5", "Ptt")]
    [InlineData("festival6", "PPPtt")]
    public void A_built_theme_offers_its_briefs_slots_and_shows_what_is_typed(string name, string slots)
    {
        // Shared flags outlive a single case, so they are cleared before the theme is loaded and
        // the stage starts.
        SharedFlags.Reset();
        var template = BuiltTheme.Load(name, _folder);
        using var fixture = new EngineFixture(new SceneDefinition("Stage", _ => [template]));
        var stage = fixture.Host;
        var detail = stage.Find("//ObjInputScript").GetComponent<ContainerDetail>()!;

        // The letters are compared as one string, which checks number, order and kind of the slots
        // at once.
        Assert.Equal(slots, string.Concat(detail.containerObj.Select(Kind)));
        // The lists are as long as the slots, with places for photos and texts alike, because k is
        // used on all of them.
        Assert.Equal(slots.Length, detail.image.Length);
        Assert.Equal(slots.Length, detail.spriteImageObj.Length);
        Assert.Equal(slots.Length, detail.InputObj!.ChildCount);
        for (int k = 0; k < slots.Length; k++)
        {
            var slot = detail.containerObj[k]!;
            Assert.NotNull(slot.GetComponent<SpriteRenderer>());
            var marker = detail.spriteImageObj[k]!;
            // Markers stand apart from every slot, so showing one hides no photo or text.
            Assert.All(detail.containerObj, s => Assert.False(IsWithin(s!, marker) || IsWithin(marker, s!)));
            // The marker is also the k-th child of InputObj, so the order of the input rows must
            // follow the order of the slots.
            Assert.Same(detail.InputObj.GetChild(k), marker);
            if (slots[k] == 'P')
            {
                Assert.Same(slot, detail.image[k]);
                var picture = slot.GetComponent<SpriteRenderer>()!;
                Assert.True(picture.FitSize.X > 0 && picture.FitSize.Y > 0 && picture.Mask != null, $"{name} photo {k} is not fitted and cut");
                Assert.NotNull(slot.GetComponent<EnumForImage>());
            }
        }
        // The input rows start hidden and are switched on only for the typing below.
        Assert.False(detail.InputObj.ActiveSelf);

        detail.InputObj.SetActive(true);
        for (int k = 0; k < slots.Length; k++)
        {
            if (slots[k] == 'P')
                continue;
            // Only the marker of slot k stays active, so the fields of the other rows cannot take
            // the click meant for this one.
            foreach (var m in detail.spriteImageObj)
                m!.SetActive(m == detail.spriteImageObj[k]);
            // The stage runs once with the new marker showing before its field is clicked.
            stage.Step();
            // The field sits two levels below the marker, first child of first child; a prefab
            // with another nesting fails here.
            var field = detail.InputObj.GetChild(k).GetChild(0).GetChild(0).GetComponent<InputField>()!;
            Assert.NotEqual("", field.Placeholder!.Value);
            if (slots[k] is 'a' or 'd')
                Assert.Equal(ContentType.Digits, field.ContentType);
            // An age is held to 2 characters and a date to 8. For other kinds the limit is
            // compared with itself, so any limit passes.
            Assert.Equal(slots[k] switch { 'a' => 2, 'd' => 8, _ => field.CharacterLimit }, field.CharacterLimit);
            stage.Click(field.Owner);
            // Focus proves that the click reached this field and was not caught by something lying
            // over it.
            Assert.True(field.IsFocused, $"{name} field {k} takes no click");

            var shown = Typed(slots[k], field, stage);
            Assert.Equal(shown, Shows(detail.containerObj[k]!));
        }
    }

    /// <summary>Types into the field and gives back what the slot should then show.</summary>
    private static string Typed(char kind, InputField field, HeadlessHost stage)
    {
        switch (kind)
        {
            case 'd':
                // The date is entered in two steps, first seven digits and then all eight, so the
                // slot also passes through an unfinished date. 24082027 must then show as 24, 08
                // and 2027.
                field.Text = "2408202";
                stage.Step();
                field.Text = "24082027";
                stage.Step();
                return "24 08 2027";
            case 'a':
                field.Text = "25";
                // The flag asks for the digits to be renewed, and finding it lowered after one
                // step shows that the request was taken up.
                Mesh4Age.isMeshAge = true;
                stage.Step();
                Assert.False(Mesh4Age.isMeshAge);
                return "25";
            default:
                // A field for digits gets only digits; others get an accented letter, a space and
                // a number, which must all come through unchanged.
                var typed = field.ContentType == ContentType.Digits ? "2031" : "Zoë 9";
                field.Text = typed;
                stage.Step(2);
                return typed;
        }
    }

    /// <summary>What a slot shows: its text, a date's cuts, an age's shown digits.</summary>
    private static string Shows(SceneObject slot) => slot.GetComponent<Mesh4Age>() is { } age
        ? string.Concat(new[] { age.ageMesh1[0]!, age.ageMesh2[0]!, age.ageMesh3[0]! }.Select(g => string.Concat(g.Children.Where(c => c.ActiveSelf).Select(c => c.Name))))
        : slot.GetComponent<TextMesh>() is { } mesh ? mesh.Text
        : string.Join(" ", slot.Children.Where(c => c.GetComponent<substrDate>() != null).Select(c => c.GetComponent<TextMesh>()!.Text));

    /// <summary>
    /// The first match wins, so the order matters: a slot with both DateFormat and TextMeshValue1
    /// is p, not t. A date is known by exactly three children with substrDate. A missing slot or an
    /// unknown mix gives a question mark, which no expected string contains.
    /// </summary>
    private static char Kind(SceneObject? slot) => slot switch
    {
        { Tag: Tags.Image } => 'P',
        { Tag: Tags.Text } s when s.GetComponent<Mesh4Age>() != null => 'a',
        { Tag: Tags.Text } s when s.GetComponent<DateFormat>() != null => 'p',
        { Tag: Tags.Text } s when s.GetComponent<TextMeshValue1>() != null => 't',
        { Tag: Tags.Text } s when s.Children.Count(c => c.GetComponent<substrDate>() != null) == 3 => 'd',
        _ => '?',
    };

    /// <summary>
    /// An object counts as within itself, because the walk up the parents begins with the object.
    /// </summary>
    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
