namespace CityDrive.Game.Branding;

/// <summary>The game's name, the same in every language.</summary>
public static class GameName
{
    public const string Text = "CityDrive";
}
