using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;
using CityDrive.Game.Traffic;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Traffic;

/// <summary>Flat ground with the traffic layers set up and traffic cars from the real template.</summary>
internal sealed class TrafficTrack : IDisposable
{
    public TrafficTrack()
    {
        SceneObject ground = Engine.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
        TrafficLayers.Configure(Engine.Physics);
        TrafficCarTemplate.Register(Engine);
    }

    public TestGame Game { get; } = new();

    public GameEngine Engine => Game.Engine;

    /// <summary>A moving traffic car standing on node <paramref name="at"/>, facing and heading for the next node.</summary>
    public CarTraffic_AI Car(carPath path, int at)
    {
        Transform[] nodes = path.checkPoint;
        Vector3 start = nodes[at].Position;
        Vector3 next = nodes[(at + 1) % nodes.Length].Position;
        using (Engine.Lifecycle.BeginBuild())
        {
            SceneObject root = Engine.Clone(TrafficCarTemplate.Name, start, Transform.LookRotation(next - start, Axis.Up))!;
            CarTraffic_AI car = root.Get<CarTraffic_AI>()!;
            car.wayRoot = path;
            car.curTarget = (at + 1) % nodes.Length;
            car.canMove = true;
            return car;
        }
    }

    /// <summary>A straight path along +z on x = 0, one node every 6 m.</summary>
    public carPath Straight(float length = 600f)
    {
        var nodes = new Vector3[(int)(length / 6f)];
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i] = new Vector3(0f, 0f, i * 6f);
        }

        return TrafficKit.Path(Engine, nodes);
    }

    /// <summary>
    /// A red or green light's stop zone across the <see cref="Straight"/> lane before a junction at z =
    /// <paramref name="junction"/>, as the traffic content places it.
    /// </summary>
    public TrafficLight StopZone(float junction, bool green)
    {
        const float near = TrafficContentSettings.StopZoneNear;
        const float far = TrafficContentSettings.StopZoneFar;
        const float height = TrafficContentSettings.StopZoneHeight;
        SceneObject zone = Engine.CreateObject("stop zone");
        zone.Tag = TrafficTags.TrafficLight;
        zone.Layer = TrafficLayers.StopZones;
        zone.Transform.Position = new Vector3(0f, height * 0.5f, junction - ((near + far) * 0.5f));
        BoxCollider box = zone.Add<BoxCollider>();
        box.Size = new Vector3(4f, height, far - near);
        box.IsTrigger = true;
        TrafficLight light = zone.Add<TrafficLight>();
        light.green = green;
        return light;
    }

    /// <summary>True speed of a car along the ground in metres per second.</summary>
    public static float GroundSpeed(CarTraffic_AI car)
    {
        Vector3 v = car.driver!.rigidbody!.Velocity;
        return new Vector2(v.X, v.Z).Length();
    }

    public void Dispose() => Game.Dispose();
}
