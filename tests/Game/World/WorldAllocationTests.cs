/*
 * Runs a scene of per-frame components and checks that stepping it puts nothing on the managed
 * heap. The one test wires the camera, day cycle, shadow, HUD marker and frame counter by hand,
 * scripts a mouse drag in advance, steps past the start-up work, and only then measures batches of
 * frames.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.World;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.World;

public sealed class WorldAllocationTests
{
    [Fact]
    public void The_per_frame_world_components_allocate_nothing()
    {
        using var game = new TestGame();
        GameEngine engine = game.Engine;
        SceneObject cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 3f, -8f);
        Camera camera = cameraObject.Add<Camera>();
        SceneObject pivot = engine.CreateObject("Pivot");
        CameraRotateAround orbit = cameraObject.Add<CameraRotateAround>();
        orbit.pivotPoint = pivot.Transform;

        Light sun = engine.CreateObject("Sun").Add<Light>();
        dayNightSystem cycle = engine.CreateObject("DayNight").Add<dayNightSystem>();
        cycle.sun = sun;
        cycle.sunSpeed = 40f;
        cycle.SceneObject.Add<SkyTint>();

        engine.CreateObject("Ground").Add<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        SceneObject shadowObject = engine.CreateObject("Shadow");
        ShadowRaycaster shadow = shadowObject.Add<ShadowRaycaster>();
        shadow.rayPoint = pivot.Transform;
        shadow.orient = pivot.Transform;
        shadow.shadowPlane = engine.CreateObject("Plane", shadowObject.Transform);
        // The shadow ray starts at the pivot, so the pivot is lifted clear of the one-unit-high
        // ground box.
        pivot.Transform.Position = new Vector3(0f, 2f, 0f);
        engine.CreateObject("Label").Add<TextMeshOrientToCam>();

        Canvas canvas = UiFactory.CreateCanvas(engine, "Hud");
        RectTransform frame = UiFactory.CreateRect(canvas.Transform, "Frame", Vector2.Zero, Vector2.Zero);
        frame.FillParent();
        navtest nav = frame.SceneObject.Add<navtest>();
        nav.marker = UiFactory.CreateRect(frame.Transform, "Marker", Vector2.Zero, new Vector2(40f, 40f));
        nav.target = pivot.Transform;
        nav.cam = camera;
        FPSCounter fps = canvas.SceneObject.Add<FPSCounter>();
        fps.fpsCounterText = UiFactory.CreateText(canvas.Transform, "Fps", "", 20f, Vector2.Zero, new Vector2(200f, 40f));
        fps.drawFPS = true;

        // The player drags the orbit camera the whole time.
        int start = engine.Clock.FrameCount + 1;
        game.Script.PressMouse(start, MouseButton.Left);
        // Frames start to start + 399 each move the mouse one unit in x. The warm-up uses 200 of
        // them, which leaves movement for three measured batches of 60, and no release is
        // scripted.
        for (int i = 0; i < 400; i++)
        {
            game.Script.MoveMouse(start + i, new Vector2(400f + i, 300f));
        }

        // One-off costs, such as methods compiled on first use, fall in these frames and stay out
        // of the measurement.
        game.Step(200);

        Assert.Equal(0, Allocations.LeastOf(() => game.Step(60)));
    }
}
