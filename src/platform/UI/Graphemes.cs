using System.Globalization;

namespace Wishreel.Platform.UI;

/// <summary>
/// Steps through a text by what a reader sees as one character (a letter with its accents, an
/// emoji with its joiners and skin tone, a flag), so carets, deletions and limits never split one.
/// </summary>
public static class Graphemes
{
    /// <summary>The boundary after the cluster that starts at or contains <paramref name="index"/>.</summary>
    public static int Next(string s, int index)
    {
        if (index >= s.Length)
            return s.Length;
        int at = 0;
        while (at < s.Length)
        {
            int next = at + StringInfo.GetNextTextElementLength(s.AsSpan(at));
            if (next > index)
                return next;
            at = next;
        }
        return s.Length;
    }

    /// <summary>The boundary before <paramref name="index"/>: the start of the cluster that ends there or holds it.</summary>
    public static int Previous(string s, int index)
    {
        if (index <= 0)
            return 0;
        int at = 0;
        while (at < s.Length)
        {
            int next = at + StringInfo.GetNextTextElementLength(s.AsSpan(at));
            if (next >= index)
                return at;
            at = next;
        }
        return at;
    }

    /// <summary>The nearest boundary at or before <paramref name="index"/>.</summary>
    public static int Snap(string s, int index)
    {
        index = Math.Clamp(index, 0, s.Length);
        int at = 0;
        while (at < index)
        {
            int next = at + StringInfo.GetNextTextElementLength(s.AsSpan(at));
            if (next > index)
                return at;
            at = next;
        }
        return at;
    }

    public static int Count(string s)
    {
        int count = 0;
        for (int at = 0; at < s.Length; at += StringInfo.GetNextTextElementLength(s.AsSpan(at)))
            count++;
        return count;
    }

    /// <summary>The first <paramref name="max"/> clusters of the text.</summary>
    public static string Truncate(string s, int max)
    {
        int at = 0;
        for (int n = 0; n < max && at < s.Length; n++)
            at += StringInfo.GetNextTextElementLength(s.AsSpan(at));
        return at >= s.Length ? s : s[..at];
    }

    /// <summary>Every boundary of the text, 0 and its length included.</summary>
    public static void Boundaries(string s, List<int> into)
    {
        into.Clear();
        into.Add(0);
        for (int at = 0; at < s.Length;)
        {
            at += StringInfo.GetNextTextElementLength(s.AsSpan(at));
            into.Add(at);
        }
    }

    /// <summary>Start of the word before the index: back over spaces, then over the word.</summary>
    public static int PreviousWord(string s, int index)
    {
        int at = Snap(s, index);
        while (at > 0 && char.IsWhiteSpace(s[at - 1]))
            at = Previous(s, at);
        while (at > 0 && !char.IsWhiteSpace(s[at - 1]) && !IsWordStop(s[at - 1]))
            at = Previous(s, at);
        if (at == Snap(s, index) && at > 0)
            at = Previous(s, at);
        return at;
    }

    /// <summary>End of the word after the index: over spaces, then over the word.</summary>
    public static int NextWord(string s, int index)
    {
        int at = Snap(s, index);
        int start = at;
        while (at < s.Length && char.IsWhiteSpace(s[at]))
            at = Next(s, at);
        while (at < s.Length && !char.IsWhiteSpace(s[at]) && !IsWordStop(s[at]))
            at = Next(s, at);
        if (at == start && at < s.Length)
            at = Next(s, at);
        return at;
    }

    private static bool IsWordStop(char c) => c is '.' or ',' or ';' or ':' or '!' or '?' or '-' or '/' or '(' or ')';
}
