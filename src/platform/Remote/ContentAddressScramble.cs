using System.Globalization;
using System.Text;

namespace Wishreel.Platform.Remote;

/// <summary>
/// The content address travels in the remote configuration as decimal character codes plus a
/// fixed offset, separated by single spaces. The app and the content tool share the offset.
/// </summary>
public static class ContentAddressScramble
{
    /// <summary>The offset both sides use unless a deployment chooses another.</summary>
    public const int DefaultOffset = 47;

    public static string Scramble(string address, int offset = DefaultOffset) =>
        string.Join(' ', address.Select(c => ((int)c + offset).ToString(CultureInfo.InvariantCulture)));

    /// <summary>The address, or null for an empty value, a piece that is not a decimal integer, or a code out of range.</summary>
    public static string? Unscramble(string? value, int offset = DefaultOffset)
    {
        if (string.IsNullOrEmpty(value))
            return null;
        var sb = new StringBuilder();
        foreach (var piece in value.Split(' '))
        {
            if (piece.Length == 0 || !piece.All(char.IsAsciiDigit) ||
                !int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int v))
                return null;
            int code = v - offset;
            if (code < 0 || code > char.MaxValue)
                return null;
            sb.Append((char)code);
        }
        return sb.ToString();
    }
}
