using CityDrive.Engine.Core;
using CityDrive.Game.Content.City;
using CityDrive.Game.Content.Placeholder;

namespace CityDrive.Game.Content;

/// <summary>Registers every scene and template of the game with an engine.</summary>
public static class GameContent
{
    public static void Register(GameEngine engine)
    {
        PlaceholderContent.Register(engine);
        CityContent.Register(engine);
    }
}
