/*
 * Sets up the world the bot tests share: an engine with ground, traffic layers and the bot
 * template, ready once the constructor returns. Route lays a lane loop and Bot clones a car. Lay
 * the routes first, because a bot already has its route when Bot returns. Disposing the kit
 * disposes the game under it.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Bots;
using CityDrive.Game.Common;
using CityDrive.Game.Traffic;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Bots;

/// <summary>Flat ground with the traffic layers and bot cars from the real template.</summary>
internal sealed class BotKit : IDisposable
{
    public BotKit(int seed = 1234)
    {
        Game = new TestGame(seed);
        SceneObject ground = Engine.CreateObject("ground");
        // The box is 1 m thick, so a centre at -0.5 puts its top face at height 0, where the tests
        // place bots and corners.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
        TrafficLayers.Configure(Engine.Physics);
        BotCarTemplate.Register(Engine);
    }

    public TestGame Game { get; }

    public GameEngine Engine => Game.Engine;

    public BotInstatiateData Bot(Vector3 at, Quaternion heading = default)
    {
        // A default quaternion is all zeros and not a valid rotation, so leaving out the heading
        // is turned into identity here.
        SceneObject bot = Engine.Clone(BotCarTemplate.Name, at, heading == default ? Quaternion.Identity : heading)!;
        return bot.Get<BotInstatiateData>()!;
    }

    /// <summary>A closed loop of lane nodes round the given corners, its root tagged as a bot route.</summary>
    public carPath Route(params Vector3[] corners)
    {
        var nodes = new List<Vector3>();
        LaneLoop.Build(corners, TrafficContentSettings.Lanes, nodes);
        SceneObject root = Engine.CreateObject("route");
        root.Tag = BotRouteFinder.RouteTag;
        foreach (Vector3 node in nodes)
        {
            Engine.CreateObject("node", root.Transform).Transform.Position = node;
        }

        carPath path = root.Add<carPath>();
        path.way = root.Transform;
        // Comes last, once all nodes hang under the root and way points at it, so the path is
        // built from the complete loop.
        path.UpdatePath();
        return path;
    }

    public void Dispose() => Game.Dispose();
}
