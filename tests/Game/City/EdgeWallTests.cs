/*
 * Drives cars into the city's boundary and checks that no car's position passes the map's half
 * extent. Both tests place the bodies by teleport, hold W through the input script and step frame
 * by frame. They keep the extreme position of the whole run, so a brief crossing counts even if
 * the car comes back. Each also asserts that the car really reached the wall or pushed, since a
 * car that never moved would otherwise pass.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Scenarios;

namespace CityDrive.Tests.Game.City;

/// <summary>A car flung at the city's edge wall, slow and at 120 km/h (one physics step then covers more than the wall is thick), stops at it.</summary>
[Collection(ControlHubCollection.Name)]
public sealed class EdgeWallTests
{
    /// <summary>
    /// Column and row pick the starting tile, dx and dz a unit heading along one axis, and speed is
    /// in metres per second: 33.4 x 3.6 is about 120 km/h.
    /// </summary>
    [Theory]
    [InlineData(29, 9, 1, 0, 8f)]
    [InlineData(29, 9, 1, 0, 33.4f)]
    [InlineData(1, 1, -1, 0, 5f)]
    [InlineData(1, 1, -1, 0, 33.4f)]
    [InlineData(1, 1, 0, 1, 33.4f)]
    public void A_car_driven_at_the_city_edge_stays_inside_its_wall(int column, int row, int dx, int dz, float speed)
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        CityMap map = CityMap.Default;
        RigidBody car = rig.Player!.Get<RigidBody>()!;
        var heading = new Vector3(dx, 0f, dz);
        // Atan2 with x first gives the yaw that turns +Z onto the heading: (1, 0) gives 90
        // degrees, (-1, 0) gives -90 and (0, 1) gives 0.
        Quaternion rotation = Quaternion.CreateFromAxisAngle(CityDrive.Engine.Core.Axis.Up, MathF.Atan2(heading.X, heading.Z));
        car.Teleport(map.TileCenter(column, row) + new Vector3(0f, 0.6f, 0f), rotation);
        car.Velocity = heading * speed;
        rig.Game.Script.Press(rig.Engine.Clock.FrameCount + 1, CityDrive.Engine.Input.Key.W);
        Vector2 half = map.HalfExtent;
        float widest = float.NegativeInfinity;
        for (int frame = 0; frame < 180; frame++)
        {
            rig.Game.Step();
            Vector3 p = car.Transform.Position;
            // Signed distance past the nearest edge, negative inside: with a half extent of 100, x
            // = -98 gives -2. The half extent is a Vector2, so its Y is compared with the world's
            // Z.
            widest = MathF.Max(widest, MathF.Max(MathF.Abs(p.X) - half.X, MathF.Abs(p.Z) - half.Y));
        }

        Assert.True(widest > -3f, $"the car stayed {-widest:F1} m short of the edge: it never met the wall");
        Assert.True(widest < 0f, $"the car went {widest:F1} m past the edge of the city");
    }

    [Fact]
    public void A_car_pinned_against_the_wall_by_another_pushing_stays_inside()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        CityMap map = CityMap.Default;
        Quaternion west = Quaternion.CreateFromAxisAngle(CityDrive.Engine.Core.Axis.Up, MathF.Atan2(-1f, 0f));
        Vector3 wall = new(-map.HalfExtent.X, 0.6f, map.TileCenter(1, 1).Z);
        RigidBody front = rig.Player!.Get<RigidBody>()!;
        front.Teleport(wall + new Vector3(4f, 0f, 0f), west);
        SceneObject second = rig.Engine.Clone(rig.Engine.Templates.Find(CityDrive.Game.Cars.CarTemplates.PlayerCar)!, wall + new Vector3(9.5f, 0f, 0f), west);
        rig.Game.Step();
        RigidBody behind = second.Get<RigidBody>()!;
        // A frame has run since the clone was made, so this puts the car back at its 9.5 m start,
        // 5.5 m behind the front car, whatever that frame did to it.
        behind.Teleport(wall + new Vector3(9.5f, 0f, 0f), west);
        rig.Game.Script.Press(rig.Engine.Clock.FrameCount + 1, CityDrive.Engine.Input.Key.W);
        float least = float.PositiveInfinity;
        for (int frame = 0; frame < 600; frame++)
        {
            rig.Game.Step();
            // Adding the half extent turns world X into the distance from the west edge, positive
            // inside; the smaller of the two cars' values counts.
            least = MathF.Min(least, MathF.Min(front.Transform.Position.X, behind.Transform.Position.X) + map.HalfExtent.X);
        }

        // The rear car starts at 9.5 m, so it must have advanced at least 2.5 m to count as
        // pushing.
        Assert.True(behind.Transform.Position.X < wall.X + 7f, $"the car behind stayed at {behind.Transform.Position.X - wall.X:F1} m from the wall: it never pushed");
        Assert.True(least > 0f, $"a car went {-least:F1} m past the edge of the city");
    }
}
