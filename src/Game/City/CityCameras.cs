using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Map;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.City;

/// <summary>The driving camera and the minimap camera that draws a top view into a texture.</summary>
public static class CityCameras
{
    public const int MinimapTextureSize = 256;
    public const float MinimapHeight = 160f;
    public const float MinimapViewSize = 70f;

    public static VehicleCamera BuildVehicleCamera(GameEngine engine, CityMap map)
    {
        VehicleCamera vehicleCamera = BuildCamera(engine, "VehicleCamera");

        // Before a car exists the view looks over the city from its south-west corner.
        Vector2 half = map.HalfExtent;
        vehicleCamera.Transform.Position = new Vector3(-half.X * 0.6f, 60f, -half.Y * 0.6f);
        vehicleCamera.Transform.LookAt(Vector3.Zero);
        return vehicleCamera;
    }

    /// <summary>A main camera over the city with the car views and the ears that go with them, in the follow view.</summary>
    public static VehicleCamera BuildCamera(GameEngine engine, string name)
    {
        SceneObject obj = engine.CreateObject(name);
        obj.Tag = Camera.MainCameraTag;
        Camera camera = obj.Add<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 900f;
        camera.ClearColor = CityLook.Sky;
        camera.Fog = CityLook.Haze;
        camera.CullingMask = Layers.AllMask & ~Layers.Mask(Layers.Minimap) & ~Layers.Mask(Layers.UI);
        camera.Depth = 0f;
        VehicleCamera vehicleCamera = obj.Add<VehicleCamera>();
        vehicleCamera.ViewMode = VehicleCamera.FollowViewMode;
        obj.Add<CabinListener>();
        return vehicleCamera;
    }

    /// <summary>
    /// A pivot that follows the car at a fixed height and turns with its heading (the pivot itself stays
    /// level, so the mixed rotation is the car's heading), with the downward-looking lens below it.
    /// </summary>
    public static minimapCamera BuildMinimapCamera(GameEngine engine, out RenderTexture texture)
    {
        SceneObject pivot = engine.CreateObject("MinimapCamera");
        pivot.Transform.Position = new Vector3(0f, MinimapHeight, 0f);
        minimapCamera follower = pivot.Add<minimapCamera>();

        SceneObject lens = engine.CreateObject("Lens", pivot.Transform);
        lens.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        texture = new RenderTexture(MinimapTextureSize, MinimapTextureSize) { Name = "Minimap" };
        Camera camera = lens.Add<Camera>();
        camera.Projection = CameraProjection.Orthographic;
        camera.OrthographicSize = MinimapViewSize;
        camera.NearClip = 1f;
        camera.FarClip = MinimapHeight + 20f;
        camera.ClearColor = CityLook.OuterGrass;
        camera.CullingMask = Layers.AllMask & ~Layers.Mask(Layers.UI);
        camera.TargetTexture = texture;
        camera.CachesStaticScenery = true;

        // A map reads the same by day and by night: lit as at noon, without the night's halos and pools.
        camera.FixedLook = new CameraLook(WorldLook.DayAmbient, dayNightSystem.DayIntensity);
        camera.DrawsSeeThrough = false;
        camera.Depth = -1f;
        return follower;
    }
}
