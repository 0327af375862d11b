using System.Text;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Storage;

/// <summary>The folder that holds the player's files: preferences and the few files the game writes.</summary>
public sealed class AppDataFolder
{
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly Logger _log;

    public AppDataFolder(string path, Logger log, string? screenshotFolder = null)
    {
        Path = path;
        Screenshots = new ScreenshotFolder(screenshotFolder ?? System.IO.Path.Combine(path, ScreenshotFolder.FolderName));
        _log = log;
        if (!Directory.Exists(path))
        {
            log.Warning($"Data folder {path} does not exist and could not be created; nothing can be saved there.");
        }
    }

    public string Path { get; }

    public ScreenshotFolder Screenshots { get; }

    /// <summary>
    /// The override when given, else this platform's folder (see <see cref="DataFolderRules"/>), where
    /// the folder of an earlier build is moved over once; <paramref name="moved"/> says so for the log.
    /// The folder is created when missing.
    /// </summary>
    public static string Resolve(string? overridePath, out LogLine? moved) => Resolve(overridePath, DataFolderRules.Current, out moved);

    internal static string Resolve(string? overridePath, DataFolderRules rules, out LogLine? moved)
    {
        moved = null;
        string path;
        if (!string.IsNullOrEmpty(overridePath))
        {
            path = System.IO.Path.GetFullPath(overridePath);
        }
        else
        {
            path = rules.DataFolder;
            if (rules.EarlierDataFolder is { } earlier)
            {
                moved = DataFolderMove.MoveOnce(earlier, path);
            }
        }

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
