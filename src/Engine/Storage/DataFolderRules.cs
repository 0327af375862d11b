namespace CityDrive.Engine.Storage;

/// <summary>
/// Where each desktop keeps a program's files for one user: XDG on Linux (and other Unix systems),
/// the local application data folder on Windows, Application Support on macOS.
/// </summary>
public sealed record DataFolderRules(DesktopPlatform Platform, string UserHome, string? DataHome, string? LocalAppData)
{
    public const string FolderName = "CityDrive";

    public static DataFolderRules Current =>
        new(
            OperatingSystem.IsWindows() ? DesktopPlatform.Windows : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS : DesktopPlatform.Linux,
            // Without DoNotVerify a home folder that does not exist yet reads as "".
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>This platform's folder for the game's files.</summary>
    public string DataFolder => Platform switch
    {
        DesktopPlatform.Windows when !string.IsNullOrEmpty(LocalAppData) => Path.Combine(LocalAppData, FolderName),
        DesktopPlatform.MacOS => Path.Combine(UserHome, "Library", "Application Support", FolderName),
        DesktopPlatform.Linux => XdgDataFolder,
        _ => XdgDataFolder,
    };

    /// <summary>
    /// Where earlier builds kept the files on every platform: the XDG rule. Null where that is the
    /// platform's folder anyway.
    /// </summary>
    public string? EarlierDataFolder => XdgDataFolder == DataFolder ? null : XdgDataFolder;

    // A relative XDG_DATA_HOME is invalid and ignored, as the base directory rules require;
    // honouring it would move the player's progress with the working directory.
    private string XdgDataFolder =>
        !string.IsNullOrEmpty(DataHome) && Path.IsPathRooted(DataHome)
            ? Path.Combine(DataHome, FolderName)
            : Path.Combine(UserHome, ".local", "share", FolderName);
}
