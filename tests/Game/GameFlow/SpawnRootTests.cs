/*
 * Tests how SpawnRoot collects its child objects as spawn points, sets them on the ground below
 * and draws one at random. UpdateSpawnPoints must run after children are added, since the list is
 * empty until then. The ground alignment is also called directly with another offset.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.GameFlow;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.GameFlow;

public sealed class SpawnRootTests
{
    [Fact]
    public void UpdateSpawnPoints_names_the_children_in_order_and_sets_them_on_the_ground()
    {
        using var game = new TestGame();
        SceneObject ground = game.Engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        SceneObject raised = game.Engine.CreateObject("Block");
        raised.Transform.Position = new Vector3(5f, 1f, 0f);
        raised.Add<BoxCollider>().Size = new Vector3(2f, 2f, 2f);

        SpawnRoot root = game.Engine.CreateObject("SpawnRoot").Add<SpawnRoot>();
        // The ground's top is at 0 and the block's at 1 + 1 = 2. The third place, x = 40, lies
        // beyond the ground's edge at x = 10.
        Vector3[] places = [new(0f, 3f, 0f), new(5f, 6f, 0f), new(40f, 3f, 0f)];
        foreach (Vector3 place in places)
        {
            game.Engine.CreateObject("point", root.Transform).Transform.Position = place;
        }

        root.UpdateSpawnPoints();

        Assert.Equal(["SpawnPoint_0", "SpawnPoint_1", "SpawnPoint_2"], root.spawns.Select(s => s.SceneObject.Name));
        // Points end 0.1 above the surface they hit, hence 0.1 and 2.1.
        Assert.Equal(0.1f, root.spawns[0].Position.Y, 4);
        Assert.Equal(2.1f, root.spawns[1].Position.Y, 4);
        Assert.Equal(3f, root.spawns[2].Position.Y, 4); // above no collider: unchanged
        Assert.Equal(40f, root.spawns[2].Position.X, 4);

        // The offset counts from the surface, not from the present height: 2 + 0.5 = 2.5.
        AlignObjectToGround.AlingToGround(root.spawns[1], 0.5f);
        Assert.Equal(2.5f, root.spawns[1].Position.Y, 4);
    }

    [Fact]
    public void Random_spawn_point_comes_from_the_list_and_an_empty_list_is_logged()
    {
        using var game = new TestGame();
        SpawnRoot root = game.Engine.CreateObject("SpawnRoot").Add<SpawnRoot>();
        Assert.Null(root.GetRandomSpawnPoint());
        Assert.True(game.Log.Contains(LogLevel.Error, "no spawn points"));

        for (int i = 0; i < 3; i++)
        {
            game.Engine.CreateObject("p", root.Transform);
        }

        root.UpdateSpawnPoints();
        var drawn = new HashSet<Transform>();
        // With three equally likely points, the chance that 60 draws miss one is about 3 *
        // (2/3)^60, below one in a billion.
        for (int i = 0; i < 60; i++)
        {
            drawn.Add(root.GetRandomSpawnPoint()!);
        }

        Assert.Equal(root.spawns.ToHashSet(), drawn);
    }
}
