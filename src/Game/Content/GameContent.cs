using CityDrive.Engine.Hosting;
using CityDrive.Engine.Core;
using CityDrive.Game.Content.Ads;
using CityDrive.Game.Content.Bots;
using CityDrive.Game.Content.City;
using CityDrive.Game.Content.Controls;
using CityDrive.Game.Content.Demo;
using CityDrive.Game.Content.Menu;
using CityDrive.Game.Content.Multiplayer;
using CityDrive.Game.Content.Traffic;
using CityDrive.Game.Content.World;

namespace CityDrive.Game.Content;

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
        ControlsContent.Register(engine);
        MenuContent.Register(engine);
        CityContent.Register(engine);
        TrafficContent.Register(engine);
        MultiplayerContent.Register(engine);
        OfflineContent.Register(engine);
        PropContent.Register(engine);
    }
}
