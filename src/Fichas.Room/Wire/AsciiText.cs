using System.Globalization;
using System.Text;

namespace Fichas.Room.Wire;

/// <summary>Text helpers for the ASCII wire.</summary>
internal static class AsciiText
{
    public const byte Terminator = 0x01;

    /// <summary>
    /// Turns any text into what may travel in one field: accents are dropped ("João" becomes "Joao"),
    /// anything else outside printable ASCII becomes "?", and the field separators ";" and 0x01 never
    /// appear (they become "?" too when <paramref name="keepSeparators"/> is false). A line feed stays
    /// only with <paramref name="keepLineBreaks"/> (a text of several lines, such as a hand told in words).
    /// </summary>
    public static string ToWire(string text, bool keepSeparators = true, bool keepLineBreaks = false)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var ch in text.Normalize(NormalizationForm.FormD))
        {
            if (CharUnicodeInfo.GetUnicodeCategory(ch) == UnicodeCategory.NonSpacingMark)
                continue;
            if (ch == ';' && !keepSeparators)
                sb.Append('?');
            else if ((ch >= 0x20 && ch < 0x7F) || (ch == '\n' && keepLineBreaks))
                sb.Append(ch);
            else if (ch == 'ß')
                sb.Append("ss");
            else
                sb.Append('?');
        }
        return sb.ToString();
    }

    /// <summary>True when every character is printable ASCII (0x20 to 0x7E).</summary>
    public static bool IsPrintableAscii(string text)
    {
        foreach (var ch in text)
            if (ch < 0x20 || ch > 0x7E)
                return false;
        return true;
    }

    /// <summary>A text made safe for a one-line log entry: control characters escaped, long texts cut.</summary>
    public static string ForLog(string text, int maxLength = 120)
    {
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 16);
        foreach (var ch in text)
        {
            if (sb.Length >= maxLength)
            {
                sb.Append("...(").Append(text.Length).Append(" caracteres)");
                break;
            }
            if (ch < 0x20 || ch == 0x7F)
                sb.Append("\\x").Append(((int)ch).ToString("X2", CultureInfo.InvariantCulture));
            else
                sb.Append(ch);
        }
        return sb.ToString();
    }
}
