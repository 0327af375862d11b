using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Bots;
using CityDrive.Game.Controls;
using CityDrive.Game.GameFlow;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Scenarios;

/// <summary>In every mode a key does one thing: the action it is bound to, and nothing left over from a default or a development aid.</summary>
[Collection(ControlHubCollection.Name)]
public sealed class OneActionPerKeyScenarioTests
{
    [Theory]
    [InlineData(GameMode.Free)]
    [InlineData(GameMode.Traffic)]
    [InlineData(GameMode.Offline)]
    public void A_moved_reset_leaves_return_idle_and_r_never_redraws_the_bots(GameMode mode)
    {
        using var rig = new CityDriveRig();
        rig.Engine.Preferences.SetString("keys", "reset=G");
        rig.StartCity(mode);
        rig.Game.RunSeconds(1.5f);
        var bots = new List<BotInstatiateData>();
        rig.Engine.FindAll(bots);
        Material?[] looks = [.. bots.Select(b => b.cashMaterial)];
        Assert.Equal(mode == GameMode.Offline, bots.Count > 0);
        float rest = rig.Player!.Transform.Position.Y;

        rig.Tap(Key.Return);
        rig.Tap(Key.R);
        rig.Game.RunSeconds(0.1f);
        Assert.Equal(rest, rig.Player.Transform.Position.Y, 1);
        Assert.Equal(looks, bots.Select(b => b.cashMaterial));

        rig.Tap(Key.G);
        rig.Game.RunSeconds(0.1f);
        Assert.True(rig.Player.Transform.Position.Y > rest + 1f, "the Reset action's own key did not reset the car");
    }

    [Theory]
    [InlineData("horn=W", DrivingAction.Forward, Key.W, Key.H)]
    [InlineData("horn=Escape", DrivingAction.Pause, Key.Escape, Key.H)]
    [InlineData("horn=L", DrivingAction.Lights, Key.L, Key.H)]
    [InlineData("lights=H;horn=H", DrivingAction.Lights, Key.L, Key.H)] // the second H is refused, the first gives way to the horn's default
    [InlineData("horn=L;lights=H", DrivingAction.Lights, Key.H, Key.L)] // a swap stored whole stays
    [InlineData("horn=W;forward=G", DrivingAction.Forward, Key.G, Key.W)] // a default freed by its own action's stored key is free
    public void Every_action_keeps_a_key_whatever_the_stored_value(string stored, DrivingAction other, Key otherKey, Key horn)
    {
        using var game = new TestGame();
        game.Engine.Preferences.SetString("keys", stored);
        KeyBindings keys = KeyBindings.Of(game.Engine);

        Assert.Equal((otherKey, horn), (keys[other], keys[DrivingAction.Horn]));
        Assert.All(DrivingActions.All, a => Assert.NotEqual(Key.None, keys[a.Action]));
        Assert.Equal(DrivingActions.All.Length, DrivingActions.All.Select(a => keys[a.Action]).Distinct().Count());
    }
}
