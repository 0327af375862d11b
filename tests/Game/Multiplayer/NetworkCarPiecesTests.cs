using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Game.Multiplayer;
using CityDrive.Game.Scenes;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Multiplayer;

[Collection(ControlHubCollection.Name)]
public sealed class NetworkCarPiecesTests
{
    [Theory]
    [InlineData(300f, 200f, 15f, 1280f, 720f, 300f, 200f, 15f)] // in view: over the target
    [InlineData(1100f, 350f, 5f, 1000f, 500f, 950f, 325f, 0f)] // off to the right: the inset right side
    [InlineData(500f, 900f, 5f, 1000f, 500f, 500f, 475f, 0f)] // straight above: the inset top
    [InlineData(1100f, 150f, 5f, 1000f, 500f, 950f, 175f, 0f)] // below the centre line, off to the right: the right side, below the middle
    [InlineData(500f, -400f, 5f, 1000f, 500f, 500f, 25f, 0f)] // straight below: the inset bottom
    [InlineData(1100f, 250f, 5f, 1000f, 500f, 950f, 250f, 0f)] // on the centre line: the side it is on
    [InlineData(-100f, 250f, 5f, 1000f, 500f, 50f, 250f, 0f)]
    [InlineData(0f, 300f, 5f, 1000f, 500f, 50f, 295f, 0f)] // on the border counts as out of view: the inset left side
    [InlineData(200f, 250f, -5f, 1000f, 500f, 950f, 250f, 0f)] // behind, projected on the left: mirrored back to the right side
    [InlineData(500f, 100f, -5f, 1000f, 500f, 500f, 475f, 0f)] // behind, projected low: the top
    public void The_arrow_marks_the_target_or_the_screen_edge_towards_it(float x, float y, float z, float w, float h, float ax, float ay, float az)
    {
        Vector3 placed = PlayerArrowIndicator.Place(new Vector3(x, y, z), w, h);
        Assert.Equal(ax, placed.X, 2);
        Assert.Equal(ay, placed.Y, 2);
        Assert.Equal(az, placed.Z, 2);
    }

    [Fact]
    public void The_side_indicator_follows_how_far_the_target_is_to_the_side()
    {
        using var game = new TestGame();
        SceneObject reference = game.Engine.CreateObject("Reference");
        EnemyIndicator indicator = reference.Add<EnemyIndicator>();
        indicator.enemy = game.Engine.CreateObject("Marker").Transform;
        indicator.enemy.Position = new Vector3(0f, 4f, 7f);
        indicator.enemyTarget = game.Engine.CreateObject("Target").Transform;
        indicator.enemyTarget.Position = new Vector3(3f, 0f, 20f);

        game.Step();

        Assert.Equal(new Vector3(3f, 4f, 7f), indicator.enemy.Position);
        Assert.Equal(new Vector2(3f, 0f), indicator.relativePoint);
    }

    [Fact]
    public void A_look_or_pose_from_the_network_that_does_not_fit_is_logged_and_replaced_by_a_safe_one()
    {
        using var game = new TestGame();
        GameContent.Register(game.Engine);
        SceneObject car = game.Engine.Clone(NetworkCarTemplate.Name, new Vector3(5f, 1f, 5f), Quaternion.Identity)!;
        game.Step();
        CarNetworkDetails look = car.Get<CarNetworkDetails>()!;
        SceneObject? hoodBefore = look.cashHood;

        look.SetDetailsID(new[] { 1, 2, 3 });
        Assert.True(game.Log.Contains(LogLevel.Warning, "a look has 9"));
        Assert.Same(hoodBefore, look.cashHood);

        look.SetDetailsID(new[] { 99, 1, 0, 0, -4, 7, 0, 0, 0 });
        Assert.True(game.Log.Contains(LogLevel.Warning, "colour id 99 is outside the catalogue"));
        Assert.Equal(new[] { 0, 1, 0, 0, 0, 0, 0, 0, 0 }, look.Record());
        Assert.Equal(look.carDataBase.hood[1].Name, look.cashHood!.Name);

        foreach (Vector3 far in new[] { new Vector3(float.NaN, 0f, 0f), new Vector3(1e30f, 0f, 0f), new Vector3(0f, 0f, 50000f) })
        {
            car.Get<CarNetworkSync>()!.FirstPosition(far, Quaternion.Identity);
            Assert.Equal(5f, car.Transform.Position.X, 3);
            Assert.Equal(5f, car.Transform.Position.Z, 3);
        }

        Assert.True(game.Log.Contains(LogLevel.Warning, "a first position that is not finite or outside the city"));
    }
}
