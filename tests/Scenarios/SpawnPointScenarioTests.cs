/*
 * Runs one Traffic drive per spawn point of the default map. Each run checks the road tile, the
 * car's heading, the parked cars and the tiles ahead, then holds W for three seconds and measures
 * the speed and distance gained. The start position and flattened heading taken before driving
 * serve all these checks.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Game.Traffic;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Scenarios;

/// <summary>Every start of a Traffic drive: on the road, facing along it, with a clear run and no parked car ahead.</summary>
[Collection(ControlHubCollection.Name)]
public sealed class SpawnPointScenarioTests
{
    /// <summary>
    /// Yields one case per index, so a spawn point added to the map is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> SpawnIndices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < CityMap.Default.SpawnPoints.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SpawnIndices))]
    public void Holding_gas_from_every_spawn_point_drives_off_along_the_road(int index)
    {
        using var rig = new CityDriveRig();
        CityMap map = CityMap.Default;
        rig.StartCity(GameMode.Traffic, index);

        SceneObject car = rig.Player!;
        Vector3 start = car.Transform.Position;
        Vector3 forward = Flat(car.Transform.Forward);
        Assert.True(map.TryGetTileAt(start, out int column, out int row));
        CityTile tile = map.GetTile(column, row);
        Assert.Equal(CityTileKind.Road, tile.Kind);
        Vector3 axis = tile.Axis == CityAxis.EastWest ? Vector3.UnitX : Vector3.UnitZ;
        // The absolute value accepts either direction along the road; 0.999 allows about 2.5
        // degrees of error.
        Assert.True(MathF.Abs(Vector3.Dot(forward, axis)) > 0.999f, $"spawn {index} faces {forward} across its road");

        // Nothing parked on the lane ahead, and the road runs on for a few blocks.
        var traffic = new List<CarTraffic_AI>();
        // Inactive cars are included, so one that is switched off at this moment still counts as
        // blocking the lane.
        rig.Engine.FindAll(traffic, includeInactive: true);
        Assert.DoesNotContain(traffic, t => InLaneAhead(start, forward, t.Transform.Position, TrafficContentSettings.SpawnLaneClearance));
        // Looks at one point per tile length straight ahead, so a bend or a dead end within the
        // run fails.
        for (int step = 1; step <= CityMap.SpawnRunTiles; step++)
        {
            Assert.True(map.TryGetTileAt(start + forward * (map.TileSize * step), out int c, out int r));
            Assert.Contains(map.GetTile(c, r).Kind, new[] { CityTileKind.Road, CityTileKind.Crossing });
        }

        rig.Game.Script.Press(rig.Engine.Clock.FrameCount + 1, Key.W);
        rig.Game.RunSeconds(3f);
        float speed = car.Get<VehiclePhysicsController>()!.ForwardSpeed;
        Assert.True(speed > 5f, $"spawn {index}: {speed:0.0} m/s after 3 s of gas");
        // Measured along the starting heading, so speed gained sideways or backwards does not
        // pass.
        Assert.True(Vector3.Dot(car.Transform.Position - start, forward) > 8f);
    }

    /// <summary>
    /// Drops the height before normalizing, so a car tilted on its springs still gives a unit
    /// heading.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0f });

    private static bool InLaneAhead(Vector3 start, Vector3 forward, Vector3 at, float reach)
    {
        Vector3 offset = at - start;
        float along = Vector3.Dot(offset, forward);
        // The second vector is the heading turned a quarter in the ground plane. Facing (0, 0, 1),
        // a car offset by (1.5, 0, 10) is in the lane if reach exceeds 10, while one at (3, 0, 10)
        // is beside it.
        return along > 0f && along < reach && MathF.Abs(Vector3.Dot(offset, new Vector3(forward.Z, 0f, -forward.X))) < 2f;
    }
}
