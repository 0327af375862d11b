using System.Globalization;
using CityDrive.ServerDirectory.Store;

namespace CityDrive.ServerDirectory.Registration;

/// <summary>
/// The keys the operator issued to room servers, as the keys file holds them: one
/// "SHA256-HEX LABEL" a line ('#' starts a comment), never the keys themselves.
/// </summary>
public sealed class ServerKeys
{
    private readonly Dictionary<string, string> _labels;

    private ServerKeys(Dictionary<string, string> labels) => _labels = labels;

    public static ServerKeys None { get; } = new(new Dictionary<string, string>());

    public int Count => _labels.Count;

    /// <summary>The keys of the file, or null with <paramref name="error"/> saying which line is wrong.</summary>
    public static ServerKeys? Load(string path, out string? error)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read the keys file {path}: {e.Message}";
            return null;
        }

        var labels = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            string[] parts = line.Split((char[]?)null, 2, StringSplitOptions.RemoveEmptyEntries);
            string hash = parts[0].ToLowerInvariant();
            if (hash.Length != 64 || !hash.All(char.IsAsciiHexDigit))
            {
                error = string.Create(CultureInfo.InvariantCulture, $"{path}:{i + 1}: expected a SHA-256 in hexadecimal, then a label");
                return null;
            }

            labels[hash] = parts.Length > 1 ? parts[1].Trim() : hash[..8];
        }

        error = null;
        return new ServerKeys(labels);
    }

    /// <summary>The label of the key, or null when it was never issued.</summary>
    public string? LabelOf(string key) => _labels.GetValueOrDefault(TokenHash.Of(key));

    /// <summary>A new key and the line that lets it in, for the operator to hand out and to add to the file.</summary>
    public static (string Key, string Line) Issue(string label)
    {
        string key = TokenHash.NewSecret();
        return (key, $"{TokenHash.Of(key)} {label}");
    }
}
