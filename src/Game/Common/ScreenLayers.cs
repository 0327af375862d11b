namespace CityDrive.Game.Common;

/// <summary>
/// The drawing order of the game's screen layers, lowest first, in one place so that what covers what
/// can be read at a glance; each builder names its own layer after one of these.
/// </summary>
public static class ScreenLayers
{
    public const int Hud = 5;
    public const int PlayerList = 6;
    public const int DrivingControls = 10;
    public const int OpponentArrows = DrivingControls + 1;
    public const int FuelGuide = 12;
    public const int TimeTrial = 13;
    public const int RoomTrial = 14;
    public const int Help = 20;
    public const int Pause = 30;
    public const int ConnectionNotice = 40;
    public const int Loading = 40;
    public const int AdvertPanel = 60;
    public const int SaveNotice = 90;
    public const int ScreenshotNotice = 91;
    public const int FrameRate = 95;
}
