using System.Text;
using System.Text.RegularExpressions;

namespace Wishreel.Platform.Logging;

/// <summary>
/// What a log line may carry. Addresses and downloaded text reach the log from outside, so every
/// line loses the user name and password of any address in it, and control characters are
/// written as escapes: one call is one line, and nothing read from a server can fake another.
/// </summary>
public static partial class LogText
{
    [GeneratedRegex(@"(?<scheme>\b[A-Za-z][A-Za-z0-9+.\-]*://)[^/?#\s@]*@")]
    private static partial Regex UserInfo();

    /// <summary>Text from outside (an address, a downloaded value) quoted into a line: escaped, and cut to a sane length.</summary>
    public static string Outside(string value, int max = 200)
    {
        var clean = Clean(value);
        return clean.Length <= max ? clean : string.Concat(clean.AsSpan(0, max), $"… ({clean.Length - max} more characters)");
    }

    public static string Clean(string message)
    {
        if (message.Contains("://", StringComparison.Ordinal))
            message = UserInfo().Replace(message, "${scheme}");
        if (!message.Any(char.IsControl))
            return message;
        var sb = new StringBuilder(message.Length + 16);
        foreach (var c in message)
        {
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append('\t'); break;
                case '\0': sb.Append("\\0"); break;
                default:
                    if (char.IsControl(c))
                        sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}
