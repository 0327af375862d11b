namespace CityDrive.Game.Common;

/// <summary>The build indices of the game's two scenes, by which every feature loads them.</summary>
public static class SceneIndices
{
    public const int MainMenu = 0;
    public const int City = 1;
}
