/*
 * Registers a builder that puts the driving scene together afresh on each load: sun, lot, car,
 * camera, driving UI and demo keys. The car comes before the camera, which takes the car's
 * transform as its target. The sun and camera come before the keys component, which holds both to
 * switch between day and night. A change of scheme loads the scene again, so the static fields
 * hold only colours and no scene objects.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Cars;
using CityDrive.Game.Common;
using CityDrive.Game.Controls;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Demo;

/// <summary>
/// Scene 103: an asphalt lot with lane marks and cones where the player's car drives with the full
/// driving UI in the stored schemes, for looking at the controls, the lamps and the cabin view.
/// </summary>
public static class DrivingDemoContent
{
    public const int Scene = 103;

    private const float LotSize = 160f;

    private static readonly Color Sky = Color.FromHex("#9cc3e6");
    private static readonly Color NightSky = Color.FromHex("#0b1020");
    private static readonly Color Asphalt = Color.FromHex("#3d4046");
    private static readonly Color AsphaltLight = Color.FromHex("#45484f");
    private static readonly Color Paint = Color.FromHex("#e8e6dc");
    private static readonly Color Cone = Color.FromHex("#ff6a13");

    public static void Register(GameEngine engine) =>
        engine.Scenes.Register(Scene, "driving controls demo", static (e, _) => Build(e));

    private static void Build(GameEngine engine)
    {
        SceneObject sunObject = engine.CreateObject("Sun");
        sunObject.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        Light sun = sunObject.Add<Light>();
        sun.Color = Color.FromHex("#fff4e0");
        engine.Rendering.Sun = sun;

        BuildLot(engine);
        SceneObject car = engine.Clone(CarTemplates.PlayerCar, new Vector3(0f, 0.1f, 0f), Quaternion.Identity)!;

        SceneObject cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 2.6f, -7f);
        Camera camera = cameraObject.Add<Camera>();
        camera.ClearColor = Sky;
        camera.FarClip = 400f;
        camera.NearClip = 0.05f;
        VehicleCamera vehicleCamera = cameraObject.Add<VehicleCamera>();
        vehicleCamera.Target = car.Transform;
        vehicleCamera.ViewMode = VehicleCamera.FollowViewMode;

        DrivingUiBuilder.Build(engine);
        Canvas hud = UiFactory.CreateCanvas(engine, "DemoHud");
        UiFactory.CreateText(hud.Transform, "Keys", "F1 help   F2 steering   F3 throttle   F4 night", 18f, Vector2.Zero, new Vector2(520f, 26f), TextAlignment.UpperLeft)
            .Get<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(16f, -12f), new Vector2(520f, 26f));

        DrivingDemoKeys keys = engine.CreateObject("DemoKeys").Add<DrivingDemoKeys>();
        keys.sun = sun;
        keys.sky = camera;
        keys.daySky = Sky;
        keys.nightSky = NightSky;
        keys.sceneIndex = Scene;
        // Comes after the assignments above because it reads the sun, the camera and both sky
        // colours; it also sets the ambient light, so a reload starts by day.
        keys.SetNight(false);
    }

    private static void BuildLot(GameEngine engine)
    {
        var ground = new Material(Shader.Lit) { Name = "Asphalt", MainTexture = Checker(Asphalt, AsphaltLight), TextureScale = new Vector2(LotSize / 4f, LotSize / 4f) };
        SceneObject floor = MeshObject.Create(engine, "Ground", Mesh.Plane(LotSize, LotSize), ground, Vector3.Zero);
        // The collider is 1 thick and centred at -0.5, so its top lies at y 0, level with the
        // visible plane.
        BoxCollider box = floor.Add<BoxCollider>();
        box.Center = new Vector3(0f, -0.5f, 0f);
        box.Size = new Vector3(LotSize, 1f, LotSize);

        var builder = new MeshBuilder();
        // Five rows at x -5.25, -1.75, 1.75, 5.25 and 8.75, each with 24 dashes from z -70 to 68.
        // A dash is 3 long in a step of 6, which leaves gaps of 3. They are gathered into one
        // mesh, so a single object draws them.
        for (int lane = -2; lane <= 2; lane++)
        {
            for (float z = -70f; z < 70f; z += 6f)
            {
                builder.Append(Mesh.Box(new Vector3(0.15f, 0.01f, 3f)), Matrix4x4.CreateTranslation(lane * 3.5f + 1.75f, 0.005f, z), Paint);
            }
        }

        var painted = new Material(Shader.Lit) { Name = "Marks" };
        MeshObject.Create(engine, "LaneMarks", builder.Build("LaneMarks"), painted, Vector3.Zero).Get<MeshRenderer>()!.CastShadows = false;

        var cone = new Material(Shader.Lit) { Name = "Cone", Color = Cone };
        // Even cones stand at x -6 and odd ones at 6, with z rising by 8 from 12 to 68: i = 3
        // gives (6, 0.35, 36). The y is half the height of 0.7, which puts the base on the ground.
        for (int i = 0; i < 8; i++)
        {
            MeshObject.Create(engine, "Cone", Mesh.Cylinder(0.18f, 0.7f, 12), cone, new Vector3(-6f + (i % 2 * 12f), 0.35f, 12f + (i * 8f)));
        }
    }

    private static Texture2D Checker(Color a, Color b)
    {
        var texture = new Texture2D(32, 32) { Name = "Asphalt", Filter = TextureFilter.Trilinear };
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // Grain rather than squares: a fixed hash keeps it the same every run.
                int h = ((x * 73856093) ^ (y * 19349663)) & 7;
                // h is 0 to 7 and three of those values choose b: (1, 0) gives 5 and takes a, (1,
                // 1) gives 5 ^ 7 = 2 and takes b. From x = 30 the product passes the int range and
                // wraps, which leaves the low three bits unchanged.
                texture.SetPixel(x, y, h < 3 ? b : a);
            }
        }

        texture.Apply();
        return texture;
    }
}
