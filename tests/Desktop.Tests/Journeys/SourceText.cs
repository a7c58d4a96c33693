using System.Text;

namespace Desktop.Tests.Journeys;

/// <summary>
/// C# source as the source scans read it: comments blanked out (line and block comments become spaces, their line
/// breaks kept, so a line number stays the same), string and character literals kept as they stand (a "//" inside a
/// text is no comment).
/// </summary>
internal static class SourceText
{
    public static string WithoutComments(string text)
    {
        var s = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            char next = i + 1 < text.Length ? text[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                while (i < text.Length && text[i] != '\n') { s.Append(text[i] == '\r' ? '\r' : ' '); i++; }
            }
            else if (c == '/' && next == '*')
            {
                int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? text.Length : end + 2;
                for (; i < end; i++) s.Append(text[i] is '\n' or '\r' ? text[i] : ' ');
            }
            else if (c == '"' || (c is '@' or '$' && StringStarts(text, i)))
            {
                i = CopyString(text, i, s);
            }
            else if (c == '\'')
            {
                // A character literal: up to its closing quote, an escaped quote included.
                int j = i + 1;
                while (j < text.Length && text[j] != '\'' && text[j] != '\n') j += text[j] == '\\' ? 2 : 1;
                j = Math.Min(j + 1, text.Length);
                s.Append(text, i, j - i);
                i = j;
            }
            else
            {
                s.Append(c);
                i++;
            }
        }
        return s.ToString();
    }

    /// <summary>True when the prefix characters at <paramref name="i"/> ("@", "$", "$@", "@$", "$$" …) open a string.</summary>
    private static bool StringStarts(string text, int i)
    {
        int j = i;
        while (j < text.Length && text[j] is '@' or '$') j++;
        return j < text.Length && text[j] == '"' && (i == 0 || !char.IsLetterOrDigit(text[i - 1]) && text[i - 1] != '_');
    }

    /// <summary>Copies one string literal (regular, verbatim or raw, interpolated or not) and returns the index after it.</summary>
    private static int CopyString(string text, int i, StringBuilder s)
    {
        int start = i;
        bool verbatim = false;
        while (text[i] is '@' or '$')
        {
            verbatim |= text[i] == '@';
            i++;
        }
        int quotes = 0;
        while (i + quotes < text.Length && text[i + quotes] == '"') quotes++;
        int end;
        if (quotes >= 3)
        {
            // A raw string: it ends at the same run of quotes.
            int close = text.IndexOf(new string('"', quotes), i + quotes, StringComparison.Ordinal);
            end = close < 0 ? text.Length : close + quotes;
        }
        else
        {
            int j = i + 1;
            while (j < text.Length)
            {
                if (verbatim && text[j] == '"' && j + 1 < text.Length && text[j + 1] == '"') { j += 2; continue; }
                if (!verbatim && text[j] == '\\') { j += 2; continue; }
                if (text[j] == '"' || (!verbatim && text[j] == '\n')) break;
                j++;
            }
            end = Math.Min(j + 1, text.Length);
        }
        s.Append(text, start, end - start);
        return end;
    }
}
