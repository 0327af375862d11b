/*
 * Joins two players, finds the spawn point nearest to the first one's car, and checks that the car
 * stands on that lane and faces along it, on its owner's screen and on the other's.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Game.Map;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Scenarios;

namespace CityDrive.Tests.Game.Multiplayer;

[Collection(ControlHubCollection.Name)]
public sealed class NetworkSpawnTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_network_car_starts_on_a_spawn_lane_facing_along_it_and_its_copy_faces_the_same_way(int seed)
    {
        using var rig = new NetworkCityRig();
        CityDriveRig alice = rig.Join("Alice", seed: seed);
        CityDriveRig bob = rig.Join("Bob", seed: seed + 100);
        Assert.True(rig.RunUntil(() => NetworkCityRig.CopyOf(alice, bob) is not null));

        SceneObject car = NetworkCityRig.OwnCar(alice)!;
        CityMarker spawn = CityMap.Default.SpawnPoints.MinBy(s => CityDriveRig.Flat(s.Position, car.Transform.Position));
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, spawn.Rotation);
        Vector3 offset = car.Transform.Position - spawn.Position;
        // The offset is split into a part across the lane, held to 0.5 m, and a part along it,
        // held to 2.5 m: a car 2 m ahead passes, one 2 m to the side fails.
        Assert.InRange(MathF.Abs(Vector3.Dot(offset, CityMap.RightOf(heading))), 0f, 0.5f);
        Assert.InRange(MathF.Abs(Vector3.Dot(offset, heading)), 0f, 2.5f);
        // Between unit vectors, 0.99 allows about 8 degrees.
        Assert.True(Vector3.Dot(car.Transform.Forward, heading) > 0.99f, $"the car faces {car.Transform.Forward}, its lane runs {heading}");
        Assert.True(Vector3.Dot(NetworkCityRig.CopyOf(alice, bob)!.Transform.Forward, heading) > 0.99f);
    }
}
