using System.Globalization;
using System.Text;
using Wishreel.Platform.UI;

namespace Wishreel.Desktop.Cli;

/// <summary>One slot of a theme as the command line names it: photo1, name, age, date, ...</summary>
public sealed record ThemeSlot(int Index, string Key, string Kind, string Label, ContentType ContentType, int Limit, string Default)
{
    public bool IsPhoto => Kind == "photo";

    /// <summary>The value's problem for this slot, or null when the editor would take it as it is.</summary>
    public string? Problem(string value)
    {
        if (IsPhoto)
            return null;
        if (ContentType == ContentType.Digits && !value.All(char.IsAsciiDigit))
            return $"{Key} takes digits only, not '{value}'";
        if (Kind == "date" && value.Length != 8)
            return $"{Key} wants 8 digits (DDMMYYYY), not {value.Length}";
        if (Kind == "date" && !DateTime.TryParseExact(value, "ddMMyyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            return $"{Key} '{value}' is not a day (DDMMYYYY)";
        int count = Graphemes.Count(value);
        if (Limit > 0 && count > Limit)
            return $"{Key} is {count} characters, over its limit of {Limit}";
        if (count == 0)
            return $"{Key} is empty";
        return null;
    }

    /// <summary>A key from a label: lower case letters and digits, "text" when none are left.</summary>
    public static string KeyOf(string label)
    {
        var b = new StringBuilder();
        foreach (char ch in label.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(ch))
                b.Append(ch);
            else if (b.Length > 0 && b[^1] != '_')
                b.Append('_');
        }
        var key = b.ToString().Trim('_');
        return key.Length == 0 ? "text" : key;
    }

    /// <summary>Gives repeated keys a number (name, name2) so every slot can be named.</summary>
    public static List<ThemeSlot> Unique(IEnumerable<ThemeSlot> slots)
    {
        var seen = new Dictionary<string, int>();
        var result = new List<ThemeSlot>();
        foreach (var s in slots)
        {
            int n = seen.TryGetValue(s.Key, out var c) ? c + 1 : 1;
            seen[s.Key] = n;
            result.Add(n == 1 ? s : s with { Key = s.Key + n.ToString(CultureInfo.InvariantCulture) });
        }
        return result;
    }
}
