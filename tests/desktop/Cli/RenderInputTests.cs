/*
 * Checks, without starting the app, the rules for what a user hands to a render: values for a
 * theme's fields, keys made from field labels, a guest list's CSV and the K/N text of a shard.
 * Three sample slots, one for text and two for digits, feed the value and key tests. Bad values
 * and rows come back as a problem text, while a bad shard throws with the usage exit code.
 */
using Wishreel.Desktop.Cli;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.Desktop.Cli;

public class RenderInputTests
{
    /// <summary>
    /// The messages in the table below depend on the limits set in these slots: 10, 2 and 8
    /// characters.
    /// </summary>
    private static readonly ThemeSlot Name = new(1, "name", "text", "Name", ContentType.Standard, 10, "Emma");
    private static readonly ThemeSlot Age = new(2, "age", "age", "Age", ContentType.Digits, 2, "7");
    private static readonly ThemeSlot Date = new(3, "date", "date", "Date", ContentType.Digits, 8, "14022026");

    /// <summary>
    /// A null problem means the value is accepted. "Émilie-Zoë" is exactly 10 characters, so the
    /// limit itself is allowed; "31022026" has its 8 digits but fails because February has no 31st.
    /// </summary>
    public static TheoryData<string, string, string?> Values => new()
    {
        { "name", "Emma", null },
        { "name", "Émilie-Zoë", null },
        { "name", "Maximilian Alexander", "name is 20 characters, over its limit of 10" },
        { "name", "", "name is empty" },
        { "age", "7", null },
        { "age", "123", "age is 3 characters, over its limit of 2" },
        { "age", "7a", "age takes digits only, not '7a'" },
        { "date", "14022026", null },
        { "date", "1402202", "date wants 8 digits (DDMMYYYY), not 7" },
        { "date", "31022026", "date '31022026' is not a day (DDMMYYYY)" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_the_field_would_cut_or_refuse_is_reported(string key, string value, string? problem)
    {
        // A key other than name or age falls through to Date, so a table row for a new slot needs
        // its own arm here.
        var slot = key switch { "name" => Name, "age" => Age, _ => Date };
        Assert.Equal(problem, slot.Problem(value));
    }

    [Fact]
    public void Keys_come_from_labels_and_repeats_get_numbers()
    {
        Assert.Equal("family_name", ThemeSlot.KeyOf("Family name"));
        // A label that is only a dash leaves nothing to build a key from, so the key falls back to
        // "text".
        Assert.Equal("text", ThemeSlot.KeyOf("—"));
        // The copy has another index but the same key; the first keeps "date", the second becomes
        // "date2", and the order stays.
        var keys = ThemeSlot.Unique([Date, Date with { Index = 4 }, Name]).Select(s => s.Key);
        Assert.Equal(["date", "date2", "name"], keys);
    }

    [Fact]
    public void A_guest_list_reads_quotes_and_flags_rows_of_the_wrong_width()
    {
        var dir = Directory.CreateTempSubdirectory("wishreel-guests-").FullName;
        try
        {
            var csv = Path.Combine(dir, "g.csv");
            // Mixes both line endings, a quoted comma, doubled quotes, a row one value short and a
            // blank last line. The short row is kept and carries its problem; the blank line makes
            // no row, hence the count of 2.
            File.WriteAllText(csv, "name,age\r\n\"Smith, \"\"Jo\"\"\",7\nAnna\n\n");
            var list = GuestList.Read(csv);
            Assert.Equal(["name", "age"], list.Header);
            Assert.Equal("Smith, \"Jo\"", list.Rows[0].Get("name"));
            Assert.Null(list.Rows[0].Problem);
            Assert.Equal("row 2 has 1 values for 2 columns", list.Rows[1].Problem);
            Assert.Equal(2, list.Rows.Count);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// K counts from 0, so "2/3" is the last of three shards.
    /// </summary>
    [Theory]
    [InlineData("0/3", 0, 3)]
    [InlineData("2/3", 2, 3)]
    public void A_shard_is_K_of_N(string text, int k, int n) => Assert.Equal((k, n), RenderOptions.ShardOf(text));

    /// <summary>
    /// In order: K equal to N, no N at all, K below 0, and N of 0.
    /// </summary>
    [Theory]
    [InlineData("3/3")]
    [InlineData("1")]
    [InlineData("-1/2")]
    [InlineData("1/0")]
    public void A_bad_shard_is_refused(string text) =>
        Assert.Equal(RenderExit.Usage, Assert.Throws<RenderException>(() => RenderOptions.ShardOf(text)).Exit);
}
