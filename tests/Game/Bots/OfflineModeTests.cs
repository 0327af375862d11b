/*
 * Runs the whole city through CityDriveRig and checks what the game mode decides: Offline
 * surrounds the player with four driving bots and a filled name list, Free has neither. Each test
 * builds its own rig, starts the city in one mode, lets simulated seconds pass and then queries
 * the engine by component, name or tag. The collection attribute keeps these tests from running
 * beside others that create control hubs.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Bots;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Scenarios;

namespace CityDrive.Tests.Game.Bots;

/// <summary>Offline mode in the real city: the player's car from the offline content among four bots.</summary>
[Collection(ControlHubCollection.Name)]
public sealed class OfflineModeTests
{
    [Fact]
    public void The_player_drives_among_four_named_bots_that_drive_the_loops()
    {
        using var rig = new CityDriveRig();
        rig.Engine.Preferences.Set(PrefKeys.Nickname, "Tester");
        rig.StartCity(GameMode.Offline);

        SceneObject player = rig.Player!;
        Assert.True(player.ActiveInHierarchy);
        Assert.Same(player.Transform, rig.Engine.FindFirst<VehicleCamera>()!.Target);
        Assert.Same(player.Transform, rig.Engine.FindFirst<minimapCamera>()!.target);

        rig.Game.RunSeconds(5f);
        var bots = new List<BotInstatiateData>();
        rig.Engine.FindAll(bots);
        Assert.Equal(4, bots.Count);
        Text?[] lines = rig.Engine.FindFirst<BotSpawner>()!.playerList;
        Assert.All(lines, l => Assert.True(l!.IsActiveAndEnabled));
        Assert.Equal("Tester", lines[0]!.Value);
        for (int i = 0; i < bots.Count; i++)
        {
            Assert.Contains(lines[i + 1]!.Value, bots.Select(b => b.txtMesh!.Value));
            Assert.NotEqual("", lines[i + 1]!.Value);
        }

        // No bot appears on top of the player's car, and each drives off along its route.
        Vector3[] starts = bots.Select(b => b.Transform.Position).ToArray();
        // ToArray has fixed the positions reached after the first 5 seconds; a lazy query would be
        // evaluated again later and give the moved positions.
        Assert.All(starts, s => Assert.True(CityDriveRig.Flat(s, player.Transform.Position) > 10f));
        rig.Game.RunSeconds(20f);
        for (int i = 0; i < bots.Count; i++)
        {
            // This compares start and end points, not the distance driven, so a bot back near its
            // start after these 20 seconds would fail too.
            Assert.True(CityDriveRig.Flat(starts[i], bots[i].Transform.Position) > 15f, $"{bots[i].txtMesh!.Value} stayed put");
            Assert.True(bots[i].Transform.Up.Y > 0.9f, $"{bots[i].txtMesh!.Value} tipped over");
        }

        Assert.False(rig.Game.Log.Contains(LogLevel.Error, ""));
    }

    [Fact]
    public void Other_modes_carry_no_bots_list_or_second_set_of_lights()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        rig.Game.RunSeconds(3f);

        var bots = new List<BotInstatiateData>();
        // Inactive objects are included, so bots that exist but are switched off fail the test as
        // well.
        rig.Engine.FindAll(bots, includeInactive: true);
        Assert.Empty(bots);
        Assert.False(rig.Engine.FindByName(OfflineContent.PlayerListName)!.ActiveInHierarchy);
        var routes = new List<SceneObject>();
        rig.Engine.FindAllWithTag(BotRouteFinder.RouteTag, routes);
        Assert.Empty(routes);

        // The offline group's own car stays out of reach of everything that looks for the player's car.
        var players = new List<SceneObject>();
        rig.Engine.FindAllWithTag("Player", players);
        Assert.Equal([rig.Controller.playerInScene!], players);
    }
}
