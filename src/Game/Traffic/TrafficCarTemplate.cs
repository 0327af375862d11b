using CityDrive.Game.Replays;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Cars;
using CityDrive.Game.Common;
using CityDrive.Game.Controls;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Traffic;

/// <summary>
/// The traffic car: rigid body, four physics wheels with their models, the "AI" body collider, a
/// front trigger that meets other cars and stop zones, body variants under "BaseMesh", brake lamps,
/// and the driver and behaviour tuned to drive the city's lanes.
/// </summary>
public static class TrafficCarTemplate
{
    public const string Name = "TrafficCar";
    public const string BodyColliderName = "AI";
    public const string SensorName = "Sensor";
    public const string BrakeLampsName = "BrakeLights";
    public const string MinimapMarkName = "MinimapMark";

    /// <summary>Physical make-up, shared with the player's car so the two weigh and ride alike.</summary>
    public static readonly VehicleLayout Layout = new();

    /// <summary>
    /// The front trigger: narrower than the car so that it only meets traffic in its own lane, and long
    /// enough that a car braking from its top speed stops before touching the one ahead.
    /// </summary>
    public static readonly Vector3 SensorSize = new(1.1f, 0.8f, 3.2f);

    // Driving, for a car of the player's car's weight: a limit (a true 20 km/h) at which the tight right
    // turns of the crossings hold, a motor curve peaking at walking pace, brakes that stop within a stop
    // zone. Front-wheel drive keeps the car from spinning when it brakes at the limit in a turn. The
    // steering keeps the behaviour's own gain (15, up to 90 degrees).
    public const float MaxSpeed = 10f;
    public const float Torque = 1200f;
    public const float BrakeTorque = 800f;
    public const float IdealRpm = 100f;
    public const float MaxRpm = 400f;
    public const CarAIDriver.DriveMode Drive = CarAIDriver.DriveMode.Front;

    public static void Register(GameEngine engine) => engine.Templates.Register(Name, Build);

    public static void Build(SceneObject root)
    {
        GameEngine engine = root.Engine;
        TrafficCarLook look = engine.Services.GetOrAdd<TrafficCarLook>();
        VehicleLayout layout = Layout;
        root.Layer = TrafficLayers.Cars;
        ReplayActor replay = root.Add<ReplayActor>();
        replay.Kind = ReplayCarKind.Traffic;

        RigidBody body = root.Add<RigidBody>();
        body.Mass = layout.Mass;
        body.CenterOfMass = layout.CenterOfMass;

        SceneObject hull = Child(root, BodyColliderName, layout.BodyCenter, TrafficLayers.Cars);
        hull.Tag = TrafficTags.AI;
        hull.Add<BoxCollider>().Size = layout.BodySize;

        float nose = layout.BodySize.Z * 0.5f;
        SceneObject sensor = Child(root, SensorName, new Vector3(0f, layout.BodyCenter.Y, nose + (SensorSize.Z * 0.5f)), TrafficLayers.Sensors);
        BoxCollider sensorBox = sensor.Add<BoxCollider>();
        sensorBox.Size = SensorSize;
        sensorBox.IsTrigger = true;

        CarAIDriver driver = root.Add<CarAIDriver>();
        driver.maxSpeed = MaxSpeed;
        driver.torque = Torque;
        driver.brakeTorque = BrakeTorque;
        driver.idealRPM = IdealRpm;
        driver.maxRPM = MaxRpm;
        driver.driveMode = Drive;
        float x = layout.TrackWidth * 0.5f;
        float z = layout.WheelBase * 0.5f;
        (driver.wheelFL, driver.wheelFLMesh) = Wheel(root, "FL", new Vector3(-x, 0f, z), front: true, look);
        (driver.wheelFR, driver.wheelFRMesh) = Wheel(root, "FR", new Vector3(x, 0f, z), front: true, look);
        (driver.wheelRL, driver.wheelRLMesh) = Wheel(root, "RL", new Vector3(-x, 0f, -z), front: false, look);
        (driver.wheelRR, driver.wheelRRMesh) = Wheel(root, "RR", new Vector3(x, 0f, -z), front: false, look);

        SceneObject baseMesh = engine.CreateObject(CarTraffic_AI.BaseMeshName, root.Transform);
        for (int i = 0; i < look.Bodies.Count; i++)
        {
            Show(engine.CreateObject(look.Bodies[i].Name, baseMesh.Transform), look.Bodies[i], look.Paint);
        }

        SceneObject lamps = BrakeLamps(root, look, nose);

        replay.brakeLights = lamps;
        replay.headlights = TrafficCarNightLamps.AddTo(root, look, nose);

        CarTraffic_AI car = root.Add<CarTraffic_AI>();
        car.driver = driver;
        car.carAhead = AddCarAhead(root);
        replay.horn = car.carAhead.horn;
        car.carMesh = new SceneObject[look.Bodies.Count];
        car.UpdateBaseMesh();

        // Quieter than the player's own engine: traffic is what goes on around you.
        EngineSound engineSound = root.Add<EngineSound>();
        engineSound.State = root.Add<TrafficEngine>();
        engineSound.IdleVolume = 0.14f;
        engineSound.FullVolume = 0.38f;
        engineSound.FarDistance = 110f;

        BrakeLights brakeLights = root.Add<BrakeLights>();
        brakeLights.driver = driver;
        brakeLights.lamps = lamps;

        // A plain mark on the minimap, riding with the car: it goes when the car is parked.
        SceneObject mark = Child(root, MinimapMarkName, new Vector3(0f, CarMinimapIcon.Height, 0f), Layers.Minimap);
        Show(mark, look.MinimapMark, look.MinimapPaint);
        mark.Get<MeshRenderer>()!.CastShadows = false;
    }

    /// <summary>
    /// The body a replay shows for a recorded traffic car: body variant <paramref name="variant"/> (the
    /// replay does not keep which one the car had), its lamps, wheels, engine, horn and blows, no physics.
    /// </summary>
    public static ReplayStandIn BuildStandIn(SceneObject root, int variant)
    {
        GameEngine engine = root.Engine;
        TrafficCarLook look = engine.Services.GetOrAdd<TrafficCarLook>();
        VehicleLayout layout = Layout;
        float nose = layout.BodySize.Z * 0.5f;
        Show(engine.CreateObject(CarTraffic_AI.BaseMeshName, root.Transform), look.Bodies[Math.Abs(variant) % look.Bodies.Count], look.Paint);
        ReplayStandIn standIn = root.Add<ReplayStandIn>();
        standIn.brakeLights = BrakeLamps(root, look, nose);
        standIn.brakeLights.SetActive(false);
        standIn.headlights = TrafficCarNightLamps.AddTo(root, look, nose);
        root.Get<AutoHeadlights>()!.Enabled = false;
        float x = layout.TrackWidth * 0.5f;
        float z = layout.WheelBase * 0.5f;
        Vector3[] tracks = [new(-x, 0f, z), new(x, 0f, z), new(-x, 0f, -z), new(x, 0f, -z)];
        for (int i = 0; i < tracks.Length; i++)
        {
            // Straight on the car, not on the driver's half-turned pivot: the replay spins all four the same way.
            standIn.wheels[i] = WheelModel(root, root, "Wheel" + i, tracks[i], look).Transform;
        }

        CarTemplates.StandInSounds(root, standIn, engineVolume: 0.6f);
        return standIn;
    }

    /// <summary>The watch on the front trigger, with a horn for a player's car that stands in the lane.</summary>
    public static CarAhead AddCarAhead(SceneObject root)
    {
        CarAhead ahead = root.Add<CarAhead>();
        ahead.horn = CarTemplates.HornSource(root);

        // As much over this car's quieter engine as a player's horn is over a player's engine.
        ahead.horn.Volume = 0.7f;
        ahead.hornSound = CarTemplates.HornClip.Value;
        return ahead;
    }

    private static SceneObject BrakeLamps(SceneObject root, TrafficCarLook look, float nose)
    {
        SceneObject lamps = root.Engine.CreateObject(BrakeLampsName, root.Transform);
        lamps.Transform.LocalPosition = new Vector3(0f, TrafficCarLook.LampHeight, -nose - 0.04f);
        lamps.Add<MeshFilter>().Mesh = look.BrakeLampMesh;
        lamps.Add<MeshRenderer>().SharedMaterials = [look.BrakeLamp, LampHalos.Of(root.Engine).Brake];
        return lamps;
    }

    private static SceneObject WheelModel(SceneObject root, SceneObject parent, string name, Vector3 track, TrafficCarLook look)
    {
        SceneObject model = Child(parent, name, parent == root ? track + new Vector3(0f, Layout.WheelRadius, 0f) : Vector3.Zero, TrafficLayers.Cars);
        Show(model, look.Wheel, look.Paint);
        return model;
    }

    private static (PhysicsWheel Wheel, Transform Model) Wheel(SceneObject root, string corner, Vector3 track, bool front, TrafficCarLook look)
    {
        VehicleLayout layout = Layout;
        SceneObject mount = Child(root, "Wheel" + corner, track + new Vector3(0f, layout.SuspensionHeight, 0f), TrafficLayers.Cars);
        PhysicsWheel wheel = mount.Add<PhysicsWheel>();
        wheel.Radius = layout.WheelRadius;
        wheel.SuspensionDistance = layout.SuspensionDistance;
        wheel.Spring = layout.Spring;
        wheel.Damper = layout.Damper;
        wheel.WheelMass = layout.WheelMass;

        // The driver spins front models the opposite way to rear ones and rewrites their yaw as the steer
        // angle, so a front model sits on a pivot turned half round: all four then roll forward.
        Vector3 centre = track + new Vector3(0f, layout.WheelRadius, 0f);
        SceneObject model;
        if (front)
        {
            SceneObject pivot = Child(root, "WheelPivot" + corner, centre, TrafficLayers.Cars);
            pivot.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            model = WheelModel(root, pivot, "WheelModel" + corner, track, look);
        }
        else
        {
            model = WheelModel(root, root, "WheelModel" + corner, track, look);
        }

        return (wheel, model.Transform);
    }

    private static SceneObject Child(SceneObject root, string name, Vector3 position, int layer)
    {
        SceneObject child = root.Engine.CreateObject(name, root.Transform);
        child.Transform.LocalPosition = position;
        child.Layer = layer;
        return child;
    }

    private static void Show(SceneObject target, Mesh mesh, Material material)
    {
        target.Add<MeshFilter>().Mesh = mesh;
        target.Add<MeshRenderer>().SharedMaterial = material;
    }
}
