using System.Globalization;

namespace CityDrive.Game.Replays;

/// <summary>
/// The replays in the data folder: the recent drives in <c>replays/</c> (the newest
/// <see cref="RecentKept"/> stay) and those kept for good in <c>replays/kept/</c>.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";
    public const string KeptFolderName = "kept";
    public const string Extension = ".replay";
    public const int RecentKept = 20;

    public ReplayLibrary(string dataFolder)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        KeptFolder = Path.Combine(Folder, KeptFolderName);
    }

    public string Folder { get; }

    public string KeptFolder { get; }

    /// <summary>A path for a new drive's replay, after making room for it among the recent ones.</summary>
    public string NewRecording(DateTimeOffset now)
    {
        Directory.CreateDirectory(Folder);
        List<string> recent = Files(Folder);
        for (int i = 0; i + RecentKept - 1 < recent.Count; i++)
        {
            TryDelete(recent[i]);
        }

        string stamp = now.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = Path.Combine(Folder, stamp + Extension);
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(Folder, $"{stamp}-{n}{Extension}");
        }

        return path;
    }

    /// <summary>Moves a recent replay out of the way of the pruning; returns where it now is.</summary>
    public string Keep(string path)
    {
        Directory.CreateDirectory(KeptFolder);
        string kept = Path.Combine(KeptFolder, Path.GetFileName(path));
        // A move, so that a drive still being recorded goes on into the kept file.
        File.Move(path, kept, overwrite: true);
        return kept;
    }

    /// <summary>Whether <paramref name="path"/> is one of the replays kept for good.</summary>
    public bool IsKept(string path) =>
        string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), Path.GetFullPath(KeptFolder), StringComparison.Ordinal);

    /// <summary>Every replay, kept ones too, newest first.</summary>
    public List<string> All()
    {
        List<string> all = Files(Folder);
        all.AddRange(Files(KeptFolder));
        all.Sort(static (a, b) => string.CompareOrdinal(Path.GetFileName(b), Path.GetFileName(a)));
        return all;
    }

    private static List<string> Files(string folder)
    {
        var files = new List<string>();
        if (Directory.Exists(folder))
        {
            files.AddRange(Directory.GetFiles(folder, "*" + Extension));
        }

        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another process holds it open (the game playing it back): it goes on the next prune.
        }
    }
}
