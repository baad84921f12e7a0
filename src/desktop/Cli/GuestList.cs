using System.Text;

namespace Wishreel.Desktop.Cli;

/// <summary>
/// A guest list: a CSV whose header names slot keys and the optional columns out, music, from,
/// quality, shape and format; one video per row. Row numbers count data rows from 1.
/// </summary>
public sealed record GuestList(IReadOnlyList<string> Header, IReadOnlyList<GuestRow> Rows)
{
    public static readonly string[] OwnColumns = ["out", "music", "from", "quality", "shape", "format"];

    /// <summary>A slot column that names a photo file rather than a text.</summary>
    public static bool IsFileColumn(string column) => column.StartsWith("photo", StringComparison.Ordinal);

    public static GuestList Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RenderException(RenderExit.BadInput, $"{path}: {e.Message}");
        }
        var records = Csv.Parse(text).Where(r => r.Count > 1 || r[0].Length > 0).ToList();
        if (records.Count == 0)
            throw new RenderException(RenderExit.BadInput, $"{path} is empty; its first line names the slot keys");
        var header = records[0].Select(h => h.Trim()).ToList();
        var rows = new List<GuestRow>();
        for (int i = 1; i < records.Count; i++)
        {
            var values = new Dictionary<string, string>();
            for (int c = 0; c < header.Count; c++)
                values[header[c]] = c < records[i].Count ? records[i][c].Trim() : "";
            rows.Add(new GuestRow(i, values, records[i].Count == header.Count ? null : $"row {i} has {records[i].Count} values for {header.Count} columns"));
        }
        return new GuestList(header, rows);
    }
}

/// <summary>One guest: the row's values by column, and a problem that keeps it from rendering at all.</summary>
public sealed record GuestRow(int Number, IReadOnlyDictionary<string, string> Values, string? Problem)
{
    public string? Get(string column) => Values.TryGetValue(column, out var v) && v.Length > 0 ? v : null;
}

/// <summary>Comma-separated values with quoted fields ("" for a quote inside one).</summary>
public static class Csv
{
    public static List<List<string>> Parse(string text)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var field = new StringBuilder();
        bool quoted = false;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (quoted)
            {
                if (ch == '"' && i + 1 < text.Length && text[i + 1] == '"')
                {
                    field.Append('"');
                    i++;
                }
                else if (ch == '"')
                    quoted = false;
                else
                    field.Append(ch);
            }
            else if (ch == '"')
                quoted = true;
            else if (ch == ',')
            {
                row.Add(field.ToString());
                field.Clear();
            }
            else if (ch == '\n' || ch == '\r')
            {
                if (ch == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                    i++;
                row.Add(field.ToString());
                field.Clear();
                rows.Add(row);
                row = [];
            }
            else
                field.Append(ch);
        }
        if (field.Length > 0 || row.Count > 0)
        {
            row.Add(field.ToString());
            rows.Add(row);
        }
        return rows;
    }

    public static string Field(string value) =>
        value.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : value;
}
