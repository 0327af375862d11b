using System.Globalization;
using System.Text;

namespace CityDrive.Net.Protocol;

/// <summary>
/// Text that came from another machine, made safe where it lands: shown to a player under the
/// nickname rules, or quoted in a log line with its control characters spelled out.
/// </summary>
public static class NetworkText
{
    /// <summary>A name to show: at most 24 characters, no control or format characters.</summary>
    public static string Name(string? text) => NameRules.Sanitise(text, RoomProtocol.MaxNicknameLength);

    /// <summary>The text with every control or format character escaped, so a log line stays one honest line.</summary>
    public static string ForLog(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        if (!NeedsEscape(text))
        {
            return text;
        }

        var escaped = new StringBuilder(text.Length + 16);
        foreach (Rune rune in text.EnumerateRunes())
        {
            switch (rune.Value)
            {
                case '\n':
                    escaped.Append("\\n");
                    break;
                case '\r':
                    escaped.Append("\\r");
                    break;
                case '\t':
                    escaped.Append("\\t");
                    break;
                case '\\':
                    escaped.Append("\\\\");
                    break;
                default:
                    if (IsHidden(rune))
                    {
                        escaped.Append(rune.Value <= 0xFFFF
                            ? $"\\u{rune.Value.ToString("X4", CultureInfo.InvariantCulture)}"
                            : $"\\U{rune.Value.ToString("X8", CultureInfo.InvariantCulture)}");
                    }
                    else
                    {
                        escaped.Append(rune.ToString());
                    }

                    break;
            }
        }

        return escaped.ToString();
    }

    private static bool NeedsEscape(string text)
    {
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value == '\\' || IsHidden(rune))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsHidden(Rune rune) => Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate;
}
