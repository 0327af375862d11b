using CityDrive.Engine.Core;
using CityDrive.Game.Cars;
using CityDrive.Game.Demo;
using CityDrive.Game.Multiplayer;

namespace CityDrive.Game.Controls;

/// <summary>The driving-controls content: the player's car template, the opponent arrow and the controls demo scene.</summary>
public static class ControlsContent
{
    public static void Register(GameEngine engine)
    {
        CarTemplates.Register(engine);
        DrivingDemoContent.Register(engine);
        OpponentArrowsBuilder.Register(engine);
    }
}
