using System.Text;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Storage;

/// <summary>The folder that holds the player's files: preferences and the few files the game writes.</summary>
public sealed class AppDataFolder
{
    private const string FolderName = "CityDrive";

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly Logger _log;

    public AppDataFolder(string path, Logger log)
    {
        Path = path;
        _log = log;
        if (!Directory.Exists(path))
        {
            log.Warning($"Data folder {path} does not exist and could not be created; nothing can be saved there.");
        }
    }

    public string Path { get; }

    /// <summary>
    /// The override when given, else $XDG_DATA_HOME/CityDrive, else ~/.local/share/CityDrive.
    /// The folder is created when missing.
    /// </summary>
    public static string Resolve(string? overridePath) =>
        Resolve(
            overridePath,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            // Without DoNotVerify a home folder that does not exist yet reads as "".
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    internal static string Resolve(string? overridePath, string? dataHome, string userHome)
    {
        // A relative XDG_DATA_HOME is invalid and ignored, as the base directory rules require;
        // honouring it would move the player's progress with the working directory.
        string path = !string.IsNullOrEmpty(overridePath) ? System.IO.Path.GetFullPath(overridePath)
            : !string.IsNullOrEmpty(dataHome) && System.IO.Path.IsPathRooted(dataHome) ? System.IO.Path.Combine(dataHome, FolderName)
            : System.IO.Path.Combine(userHome, ".local", "share", FolderName);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported by the AppDataFolder built on this path.
        }

        return path;
    }

    /// <summary>
    /// Creates or overwrites <paramref name="fileName"/> in the folder with one line per string.
    /// Returns false, after logging why, when the name leaves the folder or the file cannot be written.
    /// </summary>
    public bool WriteTextFile(string fileName, IReadOnlyList<string> lines)
    {
        if (!IsPlainFileName(fileName))
        {
            _log.Error($"Refused to write '{fileName}': only a plain file name inside the data folder {Path} is allowed.");
            return false;
        }

        string filePath = Path + "/" + fileName;
        try
        {
            using var writer = new StreamWriter(filePath, append: false, Utf8) { NewLine = "\n" };
            for (int i = 0; i < lines.Count; i++)
            {
                writer.WriteLine(lines[i]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Cannot write {filePath}: {e.Message}");
            return false;
        }

        return true;
    }

    private static bool IsPlainFileName(string fileName) =>
        fileName.Length > 0
        && fileName != "."
        && fileName.IndexOfAny(['/', '\\', '\0']) < 0
        && !fileName.Contains("..", StringComparison.Ordinal);
}
