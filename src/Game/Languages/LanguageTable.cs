
namespace CityDrive.Game.Languages;

/// <summary>
/// Builds the languages from their files, checked against the first (the reference, English): a key
/// another language lacks takes the reference text, a key the reference lacks is dropped, and a
/// language without a file is the reference's copy. Each such fault is one problem line.
/// </summary>
public static class LanguageTable
{
    /// <param name="files">One per language, in language-number order; null where the file is missing.</param>
    public static LanguageSettings[] Build(IReadOnlyList<string> codes, IReadOnlyList<LanguageFile?> files, List<string> problems)
    {
        LanguageFile reference = files[0] ?? throw new InvalidOperationException($"the reference language file {codes[0]}.lang is missing");
        var referenceKeys = new HashSet<string>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, string> pair in reference.Texts)
        {
            referenceKeys.Add(pair.Key);
        }

        foreach (string key in LanguageSettings.FieldKeys)
        {
            if (!referenceKeys.Contains(key))
            {
                problems.Add($"{codes[0]}.lang has no \"{key}\"");
            }
        }

        var languages = new LanguageSettings[codes.Count];
        for (int i = 0; i < codes.Count; i++)
        {
            languages[i] = Fill(reference, files[i], codes[i], referenceKeys, problems);
        }

        return languages;
    }

    private static LanguageSettings Fill(LanguageFile reference, LanguageFile? file, string code, HashSet<string> referenceKeys, List<string> problems)
    {
        var language = new LanguageSettings();
        if (file is null)
        {
            problems.Add($"{code}.lang is missing; that language shows the {reference.Code} texts");
        }

        var own = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, string> pair in file?.Texts ?? [])
        {
            if (referenceKeys.Contains(pair.Key))
            {
                own[pair.Key] = pair.Value;
            }
            else
            {
                problems.Add($"{code}.lang: \"{pair.Key}\" is not a key of {reference.Code}.lang; it is ignored");
            }
        }

        foreach (KeyValuePair<string, string> pair in reference.Texts)
        {
            bool usable = own.TryGetValue(pair.Key, out string? text);
            if (usable && !SameBlanks(pair.Value, text!))
            {
                problems.Add($"{code}.lang: \"{pair.Key}\" is not a usable text or does not fill the blanks {{0}}, {{1}}... of {reference.Code}.lang; it shows the {reference.Code} text");
                usable = false;
            }
            else if (!usable && file is not null)
            {
                problems.Add($"{code}.lang has no \"{pair.Key}\"; it shows the {reference.Code} text");
            }

            language.Set(pair.Key, usable ? text! : pair.Value);
        }

        return language;
    }

    /// <summary>Whether both texts fill the same numbered blanks and <paramref name="text"/> is a usable format.</summary>
    private static bool SameBlanks(string referenceText, string text)
    {
        try
        {
            _ = string.Format(text, Blank);
        }
        catch (FormatException)
        {
            return false;
        }

        return Blanks(referenceText) == Blanks(text);
    }

    /// <summary>The set of blank numbers 0 to 9 a text uses, as bits.</summary>
    private static int Blanks(string text)
    {
        int bits = 0;
        for (int i = 0; i + 2 < text.Length; i++)
        {
            if (text[i] == '{' && char.IsAsciiDigit(text[i + 1]) && text[i + 2] is '}' or ':' or ',')
            {
                bits |= 1 << (text[i + 1] - '0');
            }
        }

        return bits;
    }

    private static readonly object[] Blank = ["", "", "", "", "", "", "", "", "", ""];
}
