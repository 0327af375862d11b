/*
 * Checks scene loading through a headless TestGame whose registered scene builders create named
 * objects. LoadNow switches at once, while LoadAsync hands back an operation that completes when
 * the game is stepped. The tests therefore assert once before Step and again after it.
 */
using CityDrive.Engine.Core;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Core;

public class SceneLoadTests
{
    [Fact]
    public void A_background_load_replaces_the_scene_but_kept_alive_objects_survive()
    {
        using var game = new TestGame();
        var journal = new List<string>();
        game.Engine.Scenes.Register(0, "menu", (e, _) => e.CreateObject("menu-object"));
        game.Engine.Scenes.Register(1, "city", (e, _) =>
        {
            // The recorder writes its lifecycle calls into the shared journal as label plus event,
            // so the order can be compared later.
            var r = e.CreateObject("city-object").Add<Recorder>();
            r.Journal = journal;
            r.Label = "city";
        });
        game.Engine.Scenes.LoadNow(0);
        var menuObject = game.Engine.FindByName("menu-object")!;
        var kept = game.Engine.CreateObject("settings");
        game.Engine.KeepAlive(kept);

        var op = game.Engine.Scenes.LoadAsync(1)!;
        Assert.False(op.IsDone);
        Assert.Equal("menu", game.Engine.Scenes.ActiveScene.Name);
        game.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1, game.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.True(menuObject.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.True(kept.ActiveInHierarchy);
        // The load step runs Create and Enable only; FirstFrame waits for the following step.
        Assert.Equal(new[] { "city.Create", "city.Enable" }, journal);
        game.Step();
        Assert.Contains("city.FirstFrame", journal);
    }

    [Fact]
    public void An_unknown_build_index_loads_nothing_and_logs_an_error()
    {
        using var game = new TestGame();
        game.Engine.Scenes.Register(0, "menu", (e, _) => e.CreateObject("menu-object"));
        game.Engine.Scenes.LoadNow(0);

        // Build index 7 has no builder, so there is no operation to wait for and the menu stays.
        Assert.Null(game.Engine.Scenes.LoadAsync(7));
        game.Step();

        Assert.Equal("menu", game.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(game.Engine.FindByName("menu-object"));
        Assert.True(game.Log.Contains(LogLevel.Error, "build index 7"));
    }
}
