using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Scenarios;

/// <summary>
/// In every camera view, through a drive along the city's edge wall, round a corner between
/// buildings and backwards into a building, the camera is never inside a collider, nothing but the
/// car is between the camera and the car, an outside view never comes within the car's body (nor within
/// its near clip of it), and the camera never jumps away from the car but where the view cuts on purpose.
/// </summary>
[Collection(ControlHubCollection.Name)]
public sealed class CameraClearanceScenarioTests
{
    // Column 1 is the western ring road, beside the edge wall; (2, 6) is a building east of it.
    private static readonly (int Column, int Row) WallRoad = (1, 6);
    private static readonly (int Column, int Row) PastTheCorner = (7, 1);

    // Outward speed a camera easing back out stays under; a pop would be metres in one frame.
    private const float MostOutwardPerFrame = 0.5f;

    [Theory]
    [InlineData(VehicleCamera.CabinViewMode)]
    [InlineData(VehicleCamera.FollowViewMode)]
    [InlineData(VehicleCamera.OrbitViewMode)]
    [InlineData(VehicleCamera.LookAtViewMode)]
    public void The_camera_keeps_out_of_the_city_and_in_sight_of_the_car(int viewMode)
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        rig.Game.RunSeconds(1f);
        SceneObject car = rig.Player!;
        RigidBody body = car.Get<RigidBody>()!;
        VehicleCamera camera = rig.Engine.FindFirst<VehicleCamera>()!;
        CityMap map = CityMap.Default;
        var watch = new ViewWatch(rig.Engine.Physics, camera, car, body);

        // Northwards along the wall, right at the corner, east along the northern wall.
        Vector3 north = Vector3.UnitZ;
        body.Teleport(map.TileCenter(WallRoad.Column, WallRoad.Row) + (CityMap.RightOf(north) * map.LaneWidth * 0.5f) + new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        camera.ViewMode = viewMode;
        rig.Game.RunSeconds(1.5f);
        var driver = new ScriptedDriver(rig.Game, map, car);
        driver.PlanTo(map.TileCenter(PastTheCorner.Column, PastTheCorner.Row));
        watch.Restart();
        for (int frame = 0; frame < 60 * 40 && !driver.Arrived; frame++)
        {
            driver.Step();
            watch.Check("along the wall and round the corner");
        }

        Assert.True(driver.Arrived, $"the car did not get round the corner; it is at {car.Transform.Position}");
        driver.ReleaseAll();

        // Across the road facing the wall, then backwards over the pavement into the building.
        body.Teleport(map.TileCenter(WallRoad.Column, WallRoad.Row) + new Vector3(0f, 0.6f, 0f), Euler.ToQuaternion(0f, 270f, 0f));
        rig.Game.RunSeconds(1.5f);

        // The view entered again, so the orbit starts behind the car turned round.
        camera.ViewMode = VehicleCamera.CabinViewMode;
        camera.ViewMode = viewMode;
        rig.Game.RunSeconds(1.5f);
        watch.Restart();
        int pressed = rig.Engine.Clock.FrameCount + 1;
        rig.Game.Script.Press(pressed, Key.S);
        float nearestToBuilding = float.MaxValue;
        float buildingFace = map.TileCenter(WallRoad.Column + 1, WallRoad.Row).X - (map.TileSize * 0.5f);
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            rig.Game.Step();
            watch.Check("reversing into the building");
            nearestToBuilding = MathF.Min(nearestToBuilding, buildingFace - car.Transform.Position.X);
        }

        float speed = car.Get<VehiclePhysicsController>()!.ForwardSpeed;
        rig.Game.Script.Release(rig.Engine.Clock.FrameCount + 1, Key.S);
        Assert.True(nearestToBuilding < 0f && MathF.Abs(speed) < 0.5f, $"the car is not held by the building ({nearestToBuilding:F1} m short of its pavement, at {speed:F1} m/s)");
        if (viewMode is VehicleCamera.FollowViewMode or VehicleCamera.OrbitViewMode)
        {
            Assert.True(watch.PulledIn, "no building ever came between the camera and the car");
        }
    }

    /// <summary>What is checked in every frame: where the camera is against the world and the car.</summary>
    private sealed class ViewWatch(PhysicsWorld physics, VehicleCamera camera, SceneObject car, RigidBody body)
    {
        private float _lastDistance = float.NaN;
        private int _cuts = camera.Cuts;

        /// <summary>True once a view with a set distance had the camera nearer the car than that.</summary>
        public bool PulledIn { get; private set; }

        public void Restart() => _lastDistance = float.NaN;

        public void Check(string where)
        {
            Vector3 eye = camera.Transform.Position;
            Vector3 focus = car.Transform.DrawnPosition + new Vector3(0f, camera.LookHeight, 0f);
            string at = $"{where}, view {camera.ViewMode}, camera at {eye}, car at {car.Transform.Position}";
            Assert.False(physics.CheckSphere(eye, 0f, Layers.AllMask, body), $"{at}: the camera is inside a collider");

            Vector3 toCar = focus - eye;
            float distance = toCar.Length();
            if (distance > 1e-3f && physics.Raycast(eye, toCar, out RaycastHit hit, distance, Layers.DefaultRaycastMask))
            {
                Assert.True(hit.RigidBody == body, $"{at}: {hit.Collider.SceneObject.Name} is between the camera and the car");
            }

            if (camera.Cuts == _cuts)
            {
                Assert.False(distance - _lastDistance > MostOutwardPerFrame, $"{at}: the camera jumped {distance - _lastDistance:F2} m away from the car");
            }

            if (camera.ViewMode != VehicleCamera.CabinViewMode)
            {
                float depth = DepthInBody(eye);
                Assert.False(depth > 0f, $"{at}: the camera is {depth:F2} m within the car's body box and near clip");
            }

            _cuts = camera.Cuts;
            PulledIn |= distance < WantedDistance() - 0.5f;
            _lastDistance = distance;
        }

        // How far the camera would have to move to be clear of the body box grown by the near clip; 0 when clear.
        private float DepthInBody(Vector3 eye)
        {
            Transform hull = car.Transform.Find(VehicleBuilder.BodyName)!;
            Vector3 half = (hull.SceneObject.Get<BoxCollider>()!.Size * 0.5f) + new Vector3(camera.SceneObject.Get<Camera>()!.NearClip);
            Matrix4x4.Invert(hull.DrawnLocalToWorld, out Matrix4x4 toHull);
            Vector3 inside = half - Vector3.Abs(Vector3.Transform(eye, toHull));
            return MathF.Max(0f, MathF.Min(inside.X, MathF.Min(inside.Y, inside.Z)));
        }

        private float WantedDistance() => camera.ViewMode switch
        {
            VehicleCamera.FollowViewMode => MathF.Sqrt((camera.FollowDistance * camera.FollowDistance) + MathF.Pow(camera.FollowHeight - camera.LookHeight, 2f)),
            VehicleCamera.OrbitViewMode => camera.OrbitDistance,
            _ => float.NaN,
        };
    }
}
