using CityDrive.Engine.Core;

namespace CityDrive.Engine.Storage;

/// <summary>
/// Brings the files from where an earlier build kept them to the platform's folder, once: only while
/// the new folder is missing or empty, so nothing the player has there is ever replaced.
/// </summary>
public static class DataFolderMove
{
    /// <summary>What happened, for the log; null when there was nothing to move.</summary>
    public static LogLine? MoveOnce(string from, string to)
    {
        if (!Directory.Exists(from) || IsInside(to, from) || (Directory.Exists(to) && Directory.EnumerateFileSystemEntries(to).Any()))
        {
            return null;
        }

        try
        {
            if (Directory.Exists(to))
            {
                Directory.Delete(to);
            }

            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            Directory.Move(from, to);
            return LogLine.Info($"Moved the data folder from {from} to {to}, where this platform keeps it.");
        }
        catch (IOException)
        {
            // Another volume: copy instead, and leave the old folder where it is.
        }
        catch (UnauthorizedAccessException e)
        {
            return LogLine.Warning($"Could not move the data folder from {from} to {to}: {e.Message}; it stays where it was, unused.");
        }

        try
        {
            CopyTree(from, to);
            return LogLine.Info($"Copied the data folder from {from} to {to}, where this platform keeps it; the old one can be deleted.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return LogLine.Warning($"Could not copy the data folder from {from} to {to}: {e.Message}; the old one is left as it was.");
        }
    }

    private static bool IsInside(string path, string folder) =>
        Path.GetFullPath(path).StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: false);
        }

        foreach (string folder in Directory.GetDirectories(from))
        {
            CopyTree(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
