namespace CityDrive.Engine.Storage;

/// <summary>The desktop families whose folder rules differ.</summary>
public enum DesktopPlatform
{
    Linux,
    Windows,
    MacOS,
}
