/*
 * Builds small traffic fixtures and calls component callbacks directly, so that contact logic can
 * be tested without physics producing the contacts. Path turns positions into a carPath, which Car
 * then hands to a bare car's AI. Collider and StopZone make tagged Probe objects, and Begin,
 * Continue, End and Hit pass such a collider to the receiver under test.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;
using CityDrive.Game.Traffic;

namespace CityDrive.Tests.Game.Traffic;

/// <summary>Small traffic fixtures, and contact delivery straight to a component's callbacks.</summary>
internal static class TrafficKit
{
    public static carPath Path(GameEngine engine, params Vector3[] nodes)
    {
        SceneObject root = engine.CreateObject("way");
        for (int i = 0; i < nodes.Length; i++)
        {
            engine.CreateObject("node", root.Transform).Transform.Position = nodes[i];
        }

        carPath path = engine.CreateObject("path").Add<carPath>();
        path.way = root.Transform;
        // Runs last, once the nodes exist and way points at their parent; the nodes were created
        // in driving order.
        path.UpdatePath();
        return path;
    }

    /// <summary>A car without physics: its driver reads a speed of 0, so throttle commands pass unchanged.</summary>
    public static CarTraffic_AI Car(GameEngine engine, carPath path, int firstNode = 0, int variants = 0, bool active = true)
    {
        // The build stays open until the method returns, so the path, target and mesh slots are
        // set before it closes.
        using var build = engine.Lifecycle.BeginBuild();
        SceneObject root = engine.CreateObject("traffic car");
        root.SetActive(active);
        if (variants > 0)
        {
            SceneObject baseMesh = engine.CreateObject(CarTraffic_AI.BaseMeshName, root.Transform);
            for (int i = 0; i < variants; i++)
            {
                engine.CreateObject("body " + i, baseMesh.Transform);
            }
        }

        root.Add<CarAIDriver>();
        var car = root.Add<CarTraffic_AI>();
        car.wayRoot = path;
        car.curTarget = firstNode;
        car.carMesh = new SceneObject[variants];
        // Needs the body children and the carMesh array to be there already; with variants at 0
        // there is no base mesh and the array is empty.
        car.UpdateBaseMesh();
        return car;
    }

    public static Probe Collider(GameEngine engine, string tag, Transform? parent = null, string name = "collider")
    {
        SceneObject obj = engine.CreateObject(name, parent);
        obj.Tag = tag;
        return obj.Add<Probe>();
    }

    /// <summary>
    /// The zone has no size or place, so a test brings a car to it by passing its collider to a
    /// callback.
    /// </summary>
    public static TrafficLight StopZone(GameEngine engine, bool green)
    {
        Probe zone = Collider(engine, TrafficTags.TrafficLight, name: "stop zone");
        var light = zone.SceneObject.Add<TrafficLight>();
        light.green = green;
        return light;
    }

    public static void Begin(Component receiver, Collider other) => receiver.OnTriggerBegin(other);

    public static void Continue(Component receiver, Collider other) => receiver.OnTriggerContinue(other);

    public static void End(Component receiver, Collider other) => receiver.OnTriggerEnd(other);

    /// <summary>
    /// The contact vectors are fixed, so only the other collider tells one hit from another.
    /// </summary>
    public static void Hit(Component receiver, Collider other) =>
        receiver.OnCollisionBegin(new Collision(other, Vector3.Zero, Vector3.UnitZ, Vector3.Zero));

    /// <summary>A collider shape with no physics behind it; tests hand it to callbacks directly.</summary>
    public sealed class Probe : Collider
    {
        /// <summary>
        /// Left empty so that a Probe counts as a Collider but adds no shape to the physics world.
        /// </summary>
        internal override void CreateShapes(List<Jitter2.Collision.Shapes.RigidBodyShape> shapes, Vector3 offset, Quaternion rotation, Vector3 scale)
        {
        }
    }
}
