using System.Globalization;
using System.Text;

namespace Zenthor.Engine;

/// <summary>
/// Text from outside the game (a server's answer, a file's keys) made safe to log and print: control
/// characters, escape codes, NUL bytes and lone surrogates become visible escapes (\n, \x1B,
/// \uD800), so such text can neither forge log lines nor drive the player's terminal.
/// </summary>
public static class PrintableText
{
    /// <summary><paramref name="text"/> with every unprintable character escaped, cut to <paramref name="maxLength"/> characters.</summary>
    public static string Of(string? text, int maxLength = 200)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        if (!NeedsEscape(text) && text.Length <= maxLength)
        {
            return text;
        }

        var result = new StringBuilder(Math.Min(text.Length, maxLength) + 16);
        for (var i = 0; i < text.Length && result.Length < maxLength; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                result.Append(c).Append(text[++i]);
                continue;
            }

            switch (c)
            {
                case '\n':
                    result.Append("\\n");
                    break;
                case '\r':
                    result.Append("\\r");
                    break;
                case '\t':
                    result.Append("\\t");
                    break;
                default:
                    if (IsUnprintable(c))
                    {
                        result.Append(c <= 0xFF ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}");
                    }
                    else
                    {
                        result.Append(c);
                    }

                    break;
            }
        }

        if (result.Length >= maxLength && text.Length > maxLength)
        {
            result.Append("...");
        }

        return result.ToString();
    }

    private static bool NeedsEscape(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }

            if (c is '\n' or '\r' or '\t' || IsUnprintable(c))
            {
                return true;
            }
        }

        return false;
    }

    // Controls (C0, DEL, C1), lone surrogates, and the format characters that reorder or hide text.
    private static bool IsUnprintable(char c) =>
        char.IsControl(c) || char.IsSurrogate(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format;
}
