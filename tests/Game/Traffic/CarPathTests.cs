using System.Numerics;
using CityDrive.Engine.Core;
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
}
