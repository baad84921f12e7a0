/*
 * Converts typed preference entries to indented UTF-8 JSON and back, in memory only.
 * PreferenceStore calls Write under its lock when saving and Read while it is being constructed.
 * Write and ReadEntry must agree on the type names and on the text form of non-finite floats, or
 * saved entries are skipped at the next load. Failures come in two sizes: a bad envelope throws
 * out of Read and makes the store set the whole file aside, while a bad entry throws only as far
 * as Read's loop.
 */
using System.Globalization;
using System.Text.Json;

namespace Wishreel.Platform.Storage;

/// <summary>
/// The on-disk form of the preference store:
/// {"version":1,"entries":{"Terms":{"type":"int","value":1}}}.
/// Floats are written in their shortest round-trip form; values JSON cannot
/// hold as numbers (NaN, infinities) are written as text.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>
    /// Read accepts this exact number, so raising it makes existing files count as damaged unless
    /// Read also learns the older form.
    /// </summary>
    public const int Version = 1;

    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            json.WriteStartObject("entries");
            // Ordinal order makes the output independent of insertion order and culture, so the
            // same entries give the same bytes.
            foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (value.Type)
                {
                    case PreferenceType.Int:
                        json.WriteString("type", "int");
                        json.WriteNumber("value", value.Int);
                        break;
                    case PreferenceType.Float:
                        json.WriteString("type", "float");
                        // WriteNumber throws on NaN and infinities, which would abort the whole
                        // save.
                        if (float.IsFinite(value.Float))
                        {
                            json.WriteNumber("value", value.Float);
                        }
                        else
                        {
                            json.WriteString("value", value.Float.ToString(CultureInfo.InvariantCulture));
                        }

                        break;
                    // A type added to the enum without its own case would land here and be saved
                    // as a string.
                    default:
                        json.WriteString("type", "string");
                        json.WriteString("value", value.Text);
                        break;
                }

                json.WriteEndObject();
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        // The writer has to be disposed by now, because disposing it flushes its last bytes into
        // the buffer.
        return buffer.ToArray();
    }

    /// <summary>
    /// Parses the file's bytes; throws <see cref="FormatException"/> with the reason when they are
    /// not a valid store. An entry that does not fit is left out and named in <paramref name="skipped"/>,
    /// so one bad value costs only itself. A UTF-8 byte order mark (as some editors write) is fine.
    /// </summary>
    public static Dictionary<string, PreferenceValue> Read(byte[] bytes, List<string>? skipped = null)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith("\uFEFF"u8))
        {
            // The mark takes three bytes in UTF-8, and the JSON parser would reject them.
            text = text[3..];
        }

        if (text.Length == 0)
        {
            throw new FormatException("the file is empty");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            // Rethrown as FormatException so that the store has one exception type to treat as
            // damage.
            throw new FormatException($"not valid JSON ({e.Message})");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the top level is not an object");
            }

            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v) || v != Version)
            {
                throw new FormatException("missing or unknown version");
            }

            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("missing entries");
            }

            var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            foreach (var entry in entries.EnumerateObject())
            {
                try
                {
                    // The indexer lets a repeated key overwrite the earlier one, where Add would
                    // throw. If the later duplicate is bad, the earlier value stays.
                    result[entry.Name] = ReadEntry(entry.Name, entry.Value);
                }
                catch (FormatException e)
                {
                    skipped?.Add(e.Message);
                }
            }

            return result;
        }
    }

    private static PreferenceValue ReadEntry(string key, JsonElement entry)
    {
        // The order matters: TryGetProperty throws on anything but an object, and GetString below
        // throws on a number.
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out var type)
            || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var value))
        {
            throw new FormatException($"entry \"{key}\" has no type or value");
        }

        switch (type.GetString())
        {
            // A failed guard falls through to the default case, so 1.5 or 3000000000 stored as
            // "int" is refused, not rounded or wrapped.
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                return PreferenceValue.Of(i);
            // A number too large for a float, such as 1e39, can parse as infinity, so the finite
            // check refuses it.
            case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f):
                return PreferenceValue.Of(f);
            // Text counts as a float only if it parses to a non-finite value: "NaN" is taken,
            // "1.5" is refused.
            case "float" when value.ValueKind == JsonValueKind.String
                && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var g)
                && !float.IsFinite(g):
                return PreferenceValue.Of(g);
            case "string" when value.ValueKind == JsonValueKind.String:
                return PreferenceValue.Of(value.GetString()!);
            default:
                throw new FormatException($"entry \"{key}\" has an unknown type or a value that does not fit it");
        }
    }
}
