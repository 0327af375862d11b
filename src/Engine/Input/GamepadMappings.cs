using CityDrive.Engine.Core;

namespace CityDrive.Engine.Input;

/// <summary>
/// Mappings for pads the window library's own list does not know, in the common game controller
/// database format (one pad a line): from SDL_GAMECONTROLLERCONFIG, then from a
/// gamecontrollerdb.txt in the data folder.
/// </summary>
public static class GamepadMappings
{
    public const string EnvironmentVariable = "SDL_GAMECONTROLLERCONFIG";
    public const string FileName = "gamecontrollerdb.txt";

    /// <summary>
    /// The mapping lines, without comments and blank lines; empty when there are none. A line that is
    /// no mapping (no 32-digit pad id, name and buttons) is left out and logged.
    /// </summary>
    public static string Collect(string? environment, string dataFolder, Logger log)
    {
        var lines = new List<string>();
        Add(lines, environment, EnvironmentVariable, log);
        string file = Path.Combine(dataFolder, FileName);
        if (File.Exists(file))
        {
            int before = lines.Count;
            try
            {
                Add(lines, File.ReadAllText(file), file, log);
                log.Info($"{lines.Count - before} gamepad mappings read from {file}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Cannot read the gamepad mappings in {file}: {e.Message}");
            }
        }

        return string.Join('\n', lines);
    }

    private static void Add(List<string> lines, string? text, string source, Logger log)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        int skipped = 0;
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            if (IsMapping(line))
            {
                lines.Add(line);
            }
            else
            {
                skipped++;
            }
        }

        if (skipped > 0)
        {
            log.Warning($"{skipped} line(s) of {source} are no gamepad mapping and were left out");
        }
    }

    private static bool IsMapping(string line)
    {
        string[] fields = line.Split(',');
        return fields.Length >= 3 && fields[0].Length == 32 && fields[0].All(Uri.IsHexDigit) && fields[1].Trim().Length > 0;
    }
}
