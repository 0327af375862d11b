using System.Text;

namespace CityDrive.Game.Languages;

/// <summary>
/// One language's data file: a "key = text" a line, blank lines and lines starting with # skipped,
/// "\n" in a text for a line break and "\\" for a backslash.
/// </summary>
public sealed class LanguageFile
{
    private LanguageFile(string code, List<KeyValuePair<string, string>> texts)
    {
        Code = code;
        Texts = texts;
    }

    public string Code { get; }

    /// <summary>The file's texts in file order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Texts { get; }

    /// <summary>Reads <paramref name="content"/>; each line it cannot use adds a problem naming file and line and is skipped.</summary>
    public static LanguageFile Parse(string code, string content, List<string> problems)
    {
        var texts = new List<KeyValuePair<string, string>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string[] lines = content.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            int equals = line.IndexOf('=');
            string key = equals < 0 ? "" : line[..equals].Trim();
            if (key.Length == 0)
            {
                problems.Add($"{code}.lang line {i + 1}: expected \"key = text\", found \"{line}\"");
                continue;
            }

            if (!seen.Add(key))
            {
                problems.Add($"{code}.lang line {i + 1}: \"{key}\" is given twice; the first text stays");
                continue;
            }

            texts.Add(new KeyValuePair<string, string>(key, Unescape(line[(equals + 1)..].Trim())));
        }

        return new LanguageFile(code, texts);
    }

    private static string Unescape(string text)
    {
        if (!text.Contains('\\'))
        {
            return text;
        }

        var result = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\\' && i + 1 < text.Length && text[i + 1] is 'n' or '\\')
            {
                result.Append(text[++i] == 'n' ? '\n' : '\\');
            }
            else
            {
                result.Append(c);
            }
        }

        return result.ToString();
    }
}
