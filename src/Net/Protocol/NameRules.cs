using System.Globalization;
using System.Text;

namespace CityDrive.Net.Protocol;

/// <summary>
/// What a name from another machine may hold: no control or format characters (line breaks,
/// direction overrides), no surrounding spaces, and a bounded number of characters.
/// </summary>
internal static class NameRules
{
    public static string Sanitise(string? name, int maxLength)
    {
        if (string.IsNullOrEmpty(name))
        {
            return string.Empty;
        }

        var kept = new StringBuilder(Math.Min(name.Length, maxLength * 2));
        int characters = 0;
        foreach (Rune rune in name.EnumerateRunes())
        {
            if (characters == maxLength)
            {
                break;
            }

            UnicodeCategory category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                continue;
            }

            // Runs of spaces of any kind become one plain space.
            if (Rune.IsWhiteSpace(rune))
            {
                if (kept.Length == 0 || kept[^1] == ' ')
                {
                    continue;
                }

                kept.Append(' ');
            }
            else
            {
                kept.Append(rune.ToString());
            }

            characters++;
        }

        return kept.ToString().TrimEnd();
    }

    /// <summary>Template and method names: letters, digits and a few separators, nothing else.</summary>
    public static bool IsIdentifier(string name, int maxLength)
    {
        if (name.Length == 0 || name.Length > maxLength)
        {
            return false;
        }

        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            bool allowed = char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ' ' or '(' or ')';
            if (!allowed)
            {
                return false;
            }
        }

        return true;
    }
}
