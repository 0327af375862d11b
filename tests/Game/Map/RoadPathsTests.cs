using System.Numerics;
using CityDrive.Game.Map;

namespace CityDrive.Tests.Game.Map;

public sealed class RoadPathsTests
{
    // One block ringed by road; the search starts on its west side, at tile (1, 2).
    private const string RingMap = """
        [grid]
        XXXXX
        X+-+X
        X|1|X
        X+-+X
        XXXXX
        """;

    [Theory]
    [InlineData(new[] { 3, 2 }, 3, 2, 1, 3)] // across the block: round it, turning first at the south-west corner
    [InlineData(new[] { 3, 2, 1, 3 }, 1, 3, 1, 3)] // the next tile: straight there, the goal is the turn
    [InlineData(new[] { 3, 2, 2, 1 }, 2, 1, 1, 1)] // the nearer of two by road
    public void The_nearest_goal_by_road_and_the_first_turn_on_the_way(int[] goals, int goalColumn, int goalRow, int turnColumn, int turnRow)
    {
        CityMap map = CityMapParser.Parse(RingMap);
        var roads = new RoadPaths(map);
        roads.ClearGoals();
        for (int i = 0; i < goals.Length; i += 2)
        {
            Assert.True(roads.AddGoal(map.TileCenter(goals[i], goals[i + 1])));
        }

        Assert.True(roads.TryFind(map.TileCenter(1, 2) + new Vector3(1f, 0f, 2f), out Vector3 goal, out Vector3 turn));
        Assert.Equal(map.TileCenter(goalColumn, goalRow), goal);
        Assert.Equal(map.TileCenter(turnColumn, turnRow), turn);
    }

    [Fact]
    public void A_goal_off_the_roads_or_a_start_off_the_grid_finds_nothing()
    {
        CityMap map = CityMapParser.Parse(RingMap);
        var roads = new RoadPaths(map);
        roads.AddGoal(map.TileCenter(2, 2));
        Assert.False(roads.TryFind(map.TileCenter(1, 2), out _, out _));

        roads.ClearGoals();
        roads.AddGoal(map.TileCenter(3, 2));
        Assert.False(roads.AddGoal(new Vector3(1000f, 0f, 0f)));
        Assert.False(roads.TryFind(new Vector3(1000f, 0f, 0f), out _, out _));
    }
}
