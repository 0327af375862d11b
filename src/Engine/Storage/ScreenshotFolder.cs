using System.Globalization;

namespace CityDrive.Engine.Storage;

/// <summary>Where the player's screenshots go, each under a new name so none is ever replaced.</summary>
public sealed class ScreenshotFolder
{
    public const string FolderName = "Screenshots";

    public ScreenshotFolder(string path) => Path = path;

    public string Path { get; }

    /// <summary>
    /// The pictures folder's Screenshots where the platform has a pictures folder, else the data
    /// folder's; a data folder given on the command line keeps them too, as it keeps everything.
    /// </summary>
    public static string For(string dataFolder, bool dataFolderGiven)
    {
        string pictures = dataFolderGiven ? "" : Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return System.IO.Path.Combine(pictures.Length > 0 ? pictures : dataFolder, FolderName);
    }

    /// <summary>
    /// Creates an empty CityDrive-DATE-TIME.png (with -2, -3... when a picture of that second is
    /// there already) and returns its path, for the picture to be written into.
    /// </summary>
    public string Reserve(DateTime localTime)
    {
        Directory.CreateDirectory(Path);
        string stem = "CityDrive-" + localTime.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string file = System.IO.Path.Combine(Path, n == 1 ? stem + ".png" : $"{stem}-{n}.png");
            try
            {
                using (new FileStream(file, FileMode.CreateNew, FileAccess.Write))
                {
                }

                return file;
            }
            catch (IOException) when (File.Exists(file))
            {
                // Taken: try the next number.
            }
        }
    }
}
