/*
 * Checks how carPath fills its checkPoint array and what it draws from it. Each test makes its own
 * TestGame, so nothing is shared between them. The first two call UpdatePath directly with a
 * chosen or missing root; the rest get a ready path from TrafficKit.Path and drive it through a
 * game step or DrawOverlay. DrawOverlay refreshes the node list before drawing, so the test that
 * deletes nodes needs no UpdatePath call in between.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Common;
using CityDrive.Game.Traffic;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Traffic;

public class CarPathTests
{
    [Fact]
    public void Update_path_takes_the_children_in_order_renames_them_and_follows_a_reorder()
    {
        using var game = new TestGame();
        SceneObject root = game.Engine.CreateObject("root");
        SceneObject a = game.Engine.CreateObject("corner", root.Transform);
        SceneObject b = game.Engine.CreateObject("7", root.Transform);
        SceneObject c = game.Engine.CreateObject("", root.Transform);
        var path = game.Engine.CreateObject("path").Add<carPath>();
        path.way = root.Transform;

        path.UpdatePath();
        Assert.Equal(new[] { a.Transform, b.Transform, c.Transform }, path.checkPoint);
        Assert.Equal(new[] { "0", "1", "2" }, new[] { a.Name, b.Name, c.Name });

        // Array order comes from sibling order, not from creation order or names: moving c to
        // index 0 makes it node "0" and pushes a to "1" and b to "2".
        c.Transform.SetSiblingIndex(0);
        path.UpdatePath();
        Assert.Equal(new[] { c.Transform, a.Transform, b.Transform }, path.checkPoint);
        Assert.Equal(new[] { "0", "1", "2" }, new[] { c.Name, a.Name, b.Name });
    }

    [Fact]
    public void Without_a_root_the_path_falls_back_to_the_object_tagged_way_or_keeps_its_list()
    {
        using var game = new TestGame();
        var path = game.Engine.CreateObject("path").Add<carPath>();
        Transform kept = game.Engine.CreateObject("old node").Transform;
        path.checkPoint = [kept];

        path.UpdatePath();
        Assert.Null(path.way);
        Assert.Equal(new[] { kept }, path.checkPoint);

        SceneObject tagged = game.Engine.CreateObject("roads");
        // With way still null, UpdatePath looks for an object tagged TrafficTags.Way and stores
        // its transform. That object has no children, so the list becomes empty, which shows that
        // kept was replaced and not appended to.
        tagged.Tag = TrafficTags.Way;
        path.UpdatePath();
        Assert.Same(tagged.Transform, path.way);
        Assert.Empty(path.checkPoint);
    }

    [Fact]
    public void In_the_game_the_path_switches_itself_off_and_its_nodes_stay_readable()
    {
        using var game = new TestGame();
        carPath path = TrafficKit.Path(game.Engine, Vector3.Zero, Vector3.UnitZ);
        game.Step();
        Assert.False(path.Enabled);
        Assert.Equal(2, path.checkPoint.Length);
    }

    [Fact]
    public void The_overlay_draws_each_node_back_to_the_one_before_but_not_the_closing_stretch()
    {
        using var game = new TestGame();
        carPath path = TrafficKit.Path(game.Engine, new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 10));
        var lines = new List<PathSegment>();
        path.DrawOverlay(lines);
        Assert.Equal(
            new[] { new PathSegment(new(0, 0, 10), Vector3.Zero, path.lineColor), new PathSegment(new(10, 0, 10), new(0, 0, 10), path.lineColor) },
            lines);
        Assert.Equal(new Color(1, 0, 0, 1), path.lineColor);
    }

    [Fact]
    public void The_overlay_rebuilds_the_list_after_a_node_was_deleted_and_draws_nothing_below_two_nodes()
    {
        using var game = new TestGame();
        carPath path = TrafficKit.Path(game.Engine, new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 10));
        // Removing the middle of three nodes leaves a stale entry in checkPoint. DrawOverlay has
        // to rebuild the list first: two nodes stay, the former third is renamed "1", and one
        // segment joins them.
        game.Engine.DestroyImmediate(path.checkPoint[1].SceneObject);
        var lines = new List<PathSegment>();
        path.DrawOverlay(lines);
        Assert.Equal(2, path.checkPoint.Length);
        Assert.Equal("1", path.checkPoint[1].SceneObject.Name);
        Assert.Single(lines);

        game.Engine.DestroyImmediate(path.checkPoint[1].SceneObject);
        lines.Clear();
        path.DrawOverlay(lines);
        Assert.Single(path.checkPoint);
        Assert.Empty(lines);
    }
}
