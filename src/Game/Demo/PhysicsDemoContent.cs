/*
 * Registers a builder that makes the whole physics scene in code: light, yard, car, camera,
 * keyboard driver and readout, in that order because the later objects are handed the car and the
 * camera. Static boxes go through SolidBox, which pairs a mesh with a collider of the same size;
 * crates then get a rigid body and ramps a rotation. The floor and the trigger pair their own mesh
 * with AddBox. BuildCar lets the platform builder make the physics and hangs the visible body,
 * cabin and wheels on the same root.
 */
using System.Numerics;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.Controls;
using CityDrive.Platform.Vehicles;
using static CityDrive.Game.Demo.DemoBuild;

namespace CityDrive.Game.Demo;

/// <summary>
/// Scene 102, the physics demo: a walled yard with ramps, loose crates and a trigger box that logs who
/// enters and leaves, and a car driven from the keyboard (arrows or WASD, Space handbrake, Return
/// reset, C next camera view).
/// </summary>
public static class PhysicsDemoContent
{
    public const int Scene = 102;

    private const float YardSize = 200f;
    private const float WallHeight = 2f;

    private static readonly Color Sky = Color.FromHex("#9cc3e6");
    private static readonly Color Paint = Color.FromHex("#c0182a");
    private static readonly Color Glass = Color.FromHex("#22303c");
    private static readonly Color Rubber = Color.FromHex("#202020");
    private static readonly Color Concrete = Color.FromHex("#a7a39a");
    private static readonly Color RampColor = Color.FromHex("#e0a030");
    private static readonly Color CrateColor = Color.FromHex("#8a6a3c");
    private static readonly Color TriggerColor = new(1f, 0.9f, 0.1f, 0.35f);

    /// <summary>Ramps as (position of the low end's middle, heading in degrees, length, rise angle).</summary>
    private static readonly (Vector3 Start, float Heading, float Length, float Angle)[] Ramps =
    {
        (new Vector3(0f, 0f, 10f), 0f, 14f, 12f),
        (new Vector3(40f, 0f, -20f), 90f, 20f, 7f),
        (new Vector3(-45f, 0f, -40f), 200f, 10f, 18f),
    };

    /// <summary>
    /// Each entry gives a centre and a full size, not half extents. The centre's y is half the wall
    /// height, so the walls stand on the ground at y 0.
    /// </summary>
    private static readonly (Vector3 Center, Vector3 Size)[] InnerWalls =
    {
        (new Vector3(-30f, WallHeight * 0.5f, 30f), new Vector3(30f, WallHeight, 1f)),
        (new Vector3(30f, WallHeight * 0.5f, 45f), new Vector3(1f, WallHeight, 30f)),
        (new Vector3(60f, WallHeight * 0.5f, -60f), new Vector3(20f, WallHeight, 1f)),
    };

    /// <summary>
    /// The lambda ignores its second argument and captures nothing; the objects come into being
    /// when the scene is built, not at registration.
    /// </summary>
    public static void Register(GameEngine engine) =>
        engine.Scenes.Register(Scene, "physics demo", static (e, _) => Build(e));

    private static void Build(GameEngine engine)
    {
        engine.CreateObject("ready").Add<DemoSceneReady>();
        engine.Rendering.AmbientColor = new Color(0.4f, 0.43f, 0.5f);
        SceneObject sun = engine.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55f, -30f, 0f);
        Light sunLight = sun.Add<Light>();
        sunLight.Color = Color.FromHex("#fff4e0");
        engine.Rendering.Sun = sunLight;

        BuildYard(engine);
        // The car starts at z -30 on the line x = 0, facing the first ramp, whose low end is at z
        // 10, so holding the throttle leads straight onto it.
        VehiclePhysicsController car = BuildCar(engine, new Vector3(0f, 0.1f, -30f));

        SceneObject cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        Camera camera = cameraObject.Add<Camera>();
        camera.ClearColor = Sky;
        camera.FarClip = 500f;
        camera.NearClip = 0.1f;
        VehicleCamera vehicleCamera = cameraObject.Add<VehicleCamera>();
        cameraObject.Add<CabinListener>();
        vehicleCamera.Target = car.Transform;
        vehicleCamera.ViewMode = VehicleCamera.FollowViewMode;
        // Reads the car's position, so it must follow BuildCar: (0, 0.1, -30) plus the offset
        // gives (0, 3.1, -38), behind and above the car, where the follow view begins.
        cameraObject.Transform.Position = car.Transform.Position + new Vector3(0f, 3f, -8f);

        DemoKeyboardDriver driver = engine.CreateObject("Keyboard Driver").Add<DemoKeyboardDriver>();
        driver.Vehicle = car;
        driver.Camera = vehicleCamera;

        Canvas hud = UiFactory.CreateCanvas(engine, "Hud");
        UiFactory.CreateText(hud.Transform, "Keys", "Arrows/WASD drive   Space handbrake   Return reset   C camera", 22f, Vector2.Zero, new Vector2(900f, 30f), TextAlignment.UpperLeft)
            .Get<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(16f, -12f), new Vector2(900f, 30f));
        // The readout's label, kept apart from the fixed key help above it: DemoHud rewrites this
        // text on each refresh.
        Text status = UiFactory.CreateText(hud.Transform, "Status", "", 26f, Vector2.Zero, new Vector2(900f, 36f), TextAlignment.LowerLeft);
        status.Get<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(16f, 12f), new Vector2(900f, 36f));
        DemoHud readout = hud.SceneObject.Add<DemoHud>();
        readout.Vehicle = car;
        readout.Camera = vehicleCamera;
        readout.Label = status;
    }

    private static void BuildYard(GameEngine engine)
    {
        var ground = new Material(Shader.Lit)
        {
            Name = "Ground",
            MainTexture = Checker(64, Color.FromHex("#6f8f5a"), Color.FromHex("#5d7c4b")),
            TextureScale = new Vector2(YardSize / 8f, YardSize / 8f),
        };
        // The plane is only the picture of the ground. The collider below it reaches from y -1 to
        // 0, so wheels and crates rest exactly at the visible surface.
        SceneObject floor = MeshObject.Create(engine, "Ground", Mesh.Plane(YardSize, YardSize), ground, Vector3.Zero);
        AddBox(floor, new Vector3(0f, -0.5f, 0f), new Vector3(YardSize, 1f, YardSize));

        var concrete = new Material(Shader.Lit) { Name = "Concrete", Color = Concrete };
        float half = YardSize * 0.5f;
        // The outer walls are centred on the yard's edges, so with a thickness of 1 their inner
        // faces stand at 99.5. Each spans the full yard, so neighbours overlap at the corners and
        // leave no gap.
        SolidBox(engine, "Wall North", new Vector3(0f, WallHeight * 0.5f, half), new Vector3(YardSize, WallHeight, 1f), concrete);
        SolidBox(engine, "Wall South", new Vector3(0f, WallHeight * 0.5f, -half), new Vector3(YardSize, WallHeight, 1f), concrete);
        SolidBox(engine, "Wall East", new Vector3(half, WallHeight * 0.5f, 0f), new Vector3(1f, WallHeight, YardSize), concrete);
        SolidBox(engine, "Wall West", new Vector3(-half, WallHeight * 0.5f, 0f), new Vector3(1f, WallHeight, YardSize), concrete);
        for (int i = 0; i < InnerWalls.Length; i++)
        {
            SolidBox(engine, "Wall", InnerWalls[i].Center, InnerWalls[i].Size, concrete);
        }

        var ramp = new Material(Shader.Lit) { Name = "Ramp", Color = RampColor };
        for (int i = 0; i < Ramps.Length; i++)
        {
            (Vector3 start, float heading, float length, float angle) = Ramps[i];
            const float thickness = 0.4f;
            // Radians for MathF.Cos below, while Euler.ToQuaternion takes the same angle in
            // degrees.
            float rise = angle * MathF.PI / 180f;
            // The pitch is negative so that the ramp's far end, towards its local +Z, goes up
            // instead of into the ground.
            Quaternion rotation = Euler.ToQuaternion(-angle, heading, 0f);
            // From the low end to the middle of the slope. For the first ramp, 14 long at 12
            // degrees, this is about (0, 1.46, 6.85).
            Vector3 along = Vector3.Transform(new Vector3(0f, 0f, length * 0.5f), rotation);
            // A box is placed by its centre, but the table gives the low end of the driving
            // surface. Lowering the centre by half the thickness times the cosine brings the top
            // face's low edge to the start's height, so a car meets no step. The first ramp's
            // centre comes to about (0, 1.26, 16.85).
            Vector3 center = start + along - new Vector3(0f, thickness * 0.5f * MathF.Cos(rise), 0f);
            SceneObject box = SolidBox(engine, "Ramp", center, new Vector3(6f, thickness, length), ramp);
            // Turning the object about its own centre keeps the position worked out above, and the
            // mesh and collider, both on this object, tilt together.
            box.Transform.Rotation = rotation;
        }

        var crate = new Material(Shader.Lit) { Name = "Crate", Color = CrateColor };
        // Three layers of four: the remainder picks the column and the whole quotient the layer,
        // so i = 7 is column 3, layer 1, at (-16.1, 1.55, 0). The unit crates start 0.3 apart
        // sideways and 0.05 apart in height, so none overlap when the physics begins, and the
        // upper ones settle.
        for (int i = 0; i < 12; i++)
        {
            var position = new Vector3(-20f + ((i % 4) * 1.3f), 0.5f + ((i / 4) * 1.05f), 0f);
            SceneObject box = SolidBox(engine, "Crate", position, Vector3.One, crate);
            box.Add<RigidBody>().Mass = 40f;
        }

        var glow = new Material(Shader.Unlit) { Name = "Trigger", Color = TriggerColor };
        SceneObject trigger = MeshObject.Create(engine, "Trigger Box", Mesh.Box(new Vector3(8f, 3f, 8f)), glow, new Vector3(20f, 1.5f, 20f));
        trigger.Get<MeshRenderer>()!.CastShadows = false;
        // The collider repeats the mesh's size so that the visible box marks the real trigger
        // zone; change both together. As a trigger it reports contacts without blocking the car.
        AddBox(trigger, Vector3.Zero, new Vector3(8f, 3f, 8f)).IsTrigger = true;
        trigger.Add<TriggerLogger>();
    }

    /// <summary>The physical car from the platform builder, dressed with a body, a cabin for the inside view and wheels.</summary>
    private static VehiclePhysicsController BuildCar(GameEngine engine, Vector3 position)
    {
        SceneObject root = engine.CreateObject("Demo Car");
        // The car is put together wholly inside this build scope, which closes as the method
        // returns, after the models and the sound are attached.
        using (engine.Lifecycle.BeginBuild())
        {
            root.Transform.Position = position;
            var layout = new VehicleLayout();
            VehiclePhysicsController car = VehicleBuilder.Build(root, layout);

            var paint = new Material(Shader.Lit) { Name = "Paint", Color = Paint };
            var glass = new Material(Shader.Lit) { Name = "Glass", Color = Glass };
            // The lower body reaches from y 0.475 to 1.025 and the cabin from 1.0 to 1.5, so the
            // two overlap slightly and show no seam.
            SceneObject lower = MeshObject.CreateChild(root, "Lower Body", Mesh.Box(new Vector3(1.7f, 0.55f, 4.2f)), paint, new Vector3(0f, 0.75f, 0f));
            SceneObject upper = MeshObject.CreateChild(root, "Cabin", Mesh.Box(new Vector3(1.6f, 0.5f, 2.2f)), glass, new Vector3(0f, 1.25f, -0.3f));

            // Seen from the driver's seat: the dashboard and the bonnet, with the shell hidden.
            SceneObject interior = engine.CreateObject("Interior", root.Transform);
            MeshObject.CreateChild(interior, "Dashboard", Mesh.Box(new Vector3(1.6f, 0.2f, 0.3f)), glass, new Vector3(0f, 0.92f, 0.8f));
            MeshObject.CreateChild(interior, "Bonnet", Mesh.Box(new Vector3(1.7f, 0.1f, 1.3f)), paint, new Vector3(0f, 0.9f, 1.5f));
            // Both shell boxes go in the exterior list, and the dashboard and bonnet hang under
            // the one interior object, so each set can be switched as a whole. A new outer part
            // must be added to the list too.
            EnableCarInteriorExterior cabin = root.Add<EnableCarInteriorExterior>();
            cabin.interiorObject = interior;
            cabin.exteriorObjects.Add(lower);
            cabin.exteriorObjects.Add(upper);

            // This point lies inside the cabin box, which spans y 1.0 to 1.5 and z -1.4 to 0.8.
            SceneObject seat = engine.CreateObject("CameraPoint", root.Transform);
            seat.Transform.LocalPosition = new Vector3(-0.35f, 1.3f, -0.1f);

            var rubber = new Material(Shader.Lit) { Name = "Tyre", Color = Rubber };
            // The radius comes from the layout that also built the physics, so the drawn tyres
            // match the wheels the car rolls on. All four wheels share this mesh.
            Mesh tyre = Mesh.Cylinder(layout.WheelRadius, 0.26f, 20);
            car.FrontLeftModel = WheelModel(root, "Front Left Wheel", tyre, rubber);
            car.FrontRightModel = WheelModel(root, "Front Right Wheel", tyre, rubber);
            car.RearLeftModel = WheelModel(root, "Rear Left Wheel", tyre, rubber);
            car.RearRightModel = WheelModel(root, "Rear Right Wheel", tyre, rubber);

            root.Add<EngineSound>();
            return car;
        }
    }

    /// <summary>A wheel model placed by the controller; its tyre is turned so the cylinder's axis is the axle.</summary>
    private static Transform WheelModel(SceneObject car, string name, Mesh tyre, Material material)
    {
        // Two objects are needed because the controller drives the outer transform. The fixed
        // quarter turn sits on the child, where that movement can't overwrite it; it lays the
        // cylinder's upright axis along X.
        SceneObject model = car.Engine.CreateObject(name, car.Transform);
        SceneObject shape = MeshObject.CreateChild(model, "Tyre", tyre, material, Vector3.Zero);
        shape.Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, 90f);
        return model.Transform;
    }

    /// <summary>
    /// The object's origin is the box's centre, so the collider's local centre is zero. Without a
    /// rigid body the result stays fixed, as walls and ramps need.
    /// </summary>
    private static SceneObject SolidBox(GameEngine engine, string name, Vector3 center, Vector3 size, Material material)
    {
        SceneObject o = MeshObject.Create(engine, name, Mesh.Box(size), material, center);
        AddBox(o, Vector3.Zero, size);
        return o;
    }

    /// <summary>
    /// The centre is relative to the object, not the world. The collider is returned so that a
    /// caller can adjust it, as the trigger box does.
    /// </summary>
    private static BoxCollider AddBox(SceneObject o, Vector3 center, Vector3 size)
    {
        BoxCollider box = o.Add<BoxCollider>();
        box.Center = center;
        box.Size = size;
        return box;
    }
}
