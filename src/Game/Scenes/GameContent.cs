using CityDrive.Engine.Hosting;
using CityDrive.Engine.Core;
using CityDrive.Game.Ads;
using CityDrive.Game.Bots;
using CityDrive.Game.Cars;
using CityDrive.Game.Demo;
using CityDrive.Game.Multiplayer;
using CityDrive.Game.Traffic;
using CityDrive.Game.World;

namespace CityDrive.Game.Scenes;

/// <summary>Registers every scene and template of the game with an engine.</summary>
public static class GameContent
{
    public static void Register(GameEngine engine)
    {
        // The stored frame cap and interface size hold from the first frame, in a window or headless.
        DisplaySettings.Of(engine);
        AdsContent.Register(engine);
        PhysicsDemoContent.Register(engine);
        RenderDemoContent.Register(engine);
        CarTemplates.Register(engine);
        DrivingDemoContent.Register(engine);
        OpponentArrowsBuilder.Register(engine);
        MenuContent.Register(engine);
        CityContent.Register(engine);
        TrafficContent.Register(engine);
        MultiplayerContent.Register(engine);
        OfflineContent.Register(engine);
        PropContent.Register(engine);
    }
}
