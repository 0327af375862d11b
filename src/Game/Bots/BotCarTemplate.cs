using CityDrive.Game.Replays;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Cars;
using CityDrive.Game.Cars.Catalogue;
using CityDrive.Game.Common;
using CityDrive.Game.Controls;
using CityDrive.Game.Multiplayer;
using CityDrive.Game.Progress;
using CityDrive.Game.Traffic;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Bots;

/// <summary>
/// The bot car: the player's coupé body, dressed from the catalogue with a look of its own, driven round
/// the city's traffic loops like a traffic car (wheel-level driver, path following, a front trigger that
/// stops it behind other cars and at red lights), with its name floating above the roof and an arrow
/// on the player's screen, as another player's car has.
/// </summary>
public static class BotCarTemplate
{
    public const string Name = "BotCar";
    public const string SensorName = "Sensor";
    public const string NameTagName = "NameTag";

    /// <summary>The coupé without a cabin: nobody looks out of a bot.</summary>
    public static readonly CarModelStyle Style = new() { WithInterior = false };

    /// <summary>Height of the name tag above the roof, and its line height, in metres.</summary>
    public const float NameTagLift = 0.75f;

    public const float NameTagSize = 0.45f;

    public static void Register(GameEngine engine) => engine.Templates.Register(Name, Build);

    public static void Build(SceneObject root)
    {
        GameEngine engine = root.Engine;
        root.Layer = TrafficLayers.Cars;
        ReplayActor replay = root.Add<ReplayActor>();
        replay.Kind = ReplayCarKind.Bot;
        VehicleLayout layout = CarTemplates.LayoutFor(Style);

        // The builder's rigid body, hull and wheels, without its controller: the AI driver turns these wheels.
        VehiclePhysicsController controller = VehicleBuilder.Build(root, layout);
        PhysicsWheel[] wheels = [controller.FrontLeft!, controller.FrontRight!, controller.RearLeft!, controller.RearRight!];
        engine.Lifecycle.DestroyImmediate(controller);
        SceneObject hull = root.Transform.Find(VehicleBuilder.BodyName)!.SceneObject;
        hull.Tag = TrafficTags.AI;
        hull.Layer = TrafficLayers.Cars;

        SceneObject sensor = engine.CreateObject(SensorName, root.Transform);
        sensor.Layer = TrafficLayers.Sensors;
        sensor.Transform.LocalPosition = new Vector3(0f, layout.BodyCenter.Y, (layout.BodySize.Z + TrafficCarTemplate.SensorSize.Z) * 0.5f);
        BoxCollider sensorBox = sensor.Add<BoxCollider>();
        sensorBox.Size = TrafficCarTemplate.SensorSize;
        sensorBox.IsTrigger = true;

        CarModel model = CarModelBuilder.Build(root, Style);
        CarCatalogue catalogue = CarCatalogue.Of(engine);
        InstantiateDetails tuning = catalogue.Dress(model);
        tuning.Enabled = false;
        CarMinimapIcon.AddTo(root, CarMinimapIcon.OtherCar);

        CarAIDriver driver = root.Add<CarAIDriver>();
        driver.maxSpeed = TrafficCarTemplate.MaxSpeed;
        driver.torque = TrafficCarTemplate.Torque;
        driver.brakeTorque = TrafficCarTemplate.BrakeTorque;
        driver.idealRPM = TrafficCarTemplate.IdealRpm;
        driver.maxRPM = TrafficCarTemplate.MaxRpm;
        driver.driveMode = TrafficCarTemplate.Drive;
        (driver.wheelFL, driver.wheelFR, driver.wheelRL, driver.wheelRR) = (wheels[0], wheels[1], wheels[2], wheels[3]);
        driver.wheelFLMesh = OnFrontPivot(model.WheelRoots[0]);
        driver.wheelFRMesh = OnFrontPivot(model.WheelRoots[1]);
        driver.wheelRLMesh = model.WheelRoots[2];
        driver.wheelRRMesh = model.WheelRoots[3];

        // Before the behaviour, so that the behaviour starts on the route found here.
        root.Add<BotRouteFinder>();
        CarTraffic_AI behaviour = root.Add<CarTraffic_AI>();
        behaviour.driver = driver;
        behaviour.carAhead = TrafficCarTemplate.AddCarAhead(root);
        behaviour.canMove = true;
        CarTemplates.RecordLamps(replay, model, behaviour.carAhead.horn);

        BrakeLights brakeLights = root.Add<BrakeLights>();
        brakeLights.driver = driver;
        brakeLights.lamps = model.BrakeLights;
        AutoHeadlights autoLights = root.Add<AutoHeadlights>();
        autoLights.lights.Add(model.Headlights);
        autoLights.lights.Add(model.TailLights);

        BotInstatiateData look = root.Add<BotInstatiateData>();
        look.carDataBase = tuning.carDataBase;
        look.baseMaterial = catalogue.Materials.Body;
        look.detailsRoot = model.AttachPoint;
        look.baseMeshRenderer = PaintedRenderers(model.Root, catalogue.Materials.Body);
        look.rootWheels = model.WheelRoots;
        look.tuning = tuning;
        look.txtMesh = NameTag(root, Style.RoofHeight + NameTagLift);
        root.Add<OpponentMarker>().nameTag = look.txtMesh;
    }

    /// <summary>
    /// The driver spins front models the opposite way to rear ones and writes their yaw as the steer
    /// angle, so a front wheel root rides on a pivot turned half round (the wheels are symmetric).
    /// </summary>
    private static Transform OnFrontPivot(Transform wheelRoot)
    {
        SceneObject pivot = wheelRoot.SceneObject.Engine.CreateObject("Pivot" + wheelRoot.SceneObject.Name, wheelRoot.Parent);
        pivot.Transform.LocalPosition = wheelRoot.LocalPosition;
        pivot.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        wheelRoot.SetParent(pivot.Transform, keepWorldPose: false);
        wheelRoot.LocalPosition = Vector3.Zero;
        wheelRoot.LocalRotation = Quaternion.Identity;
        return wheelRoot;
    }

    private static MeshRenderer[] PaintedRenderers(SceneObject car, Material paint)
    {
        var renderers = new List<MeshRenderer>();
        car.GetAllInChildren(renderers, includeInactive: true);
        return renderers.FindAll(r => Array.IndexOf(r.SharedMaterials, paint) >= 0).ToArray();
    }

    private static WorldText NameTag(SceneObject root, float height)
    {
        SceneObject tag = root.Engine.CreateObject(NameTagName, root.Transform);
        tag.Transform.LocalPosition = new Vector3(0f, height, 0f);
        WorldText text = tag.Add<WorldText>();
        text.Size = NameTagSize;
        text.Bold = true;
        text.FaceCamera = true;
        return text;
    }
}
