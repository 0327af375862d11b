using CityDrive.Engine.UI;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Multiplayer;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Scenarios;

/// <summary>Why a drive ended, as the main menu says it: translated, with the values the drive left filled in.</summary>
[Collection(ControlHubCollection.Name)]
public class MenuMessageTests
{
    [Theory]
    [InlineData(0, "The server speaks protocol 3,\nthis game 1")]
    [InlineData(1, "Сервер говорит на протоколе 3,\nэта игра — на 1")]
    public void A_server_of_another_protocol_is_named_with_both_versions_in_the_players_language(int language, string expected)
    {
        using var player = new GaragePlayer(seed: e =>
        {
            e.Preferences.SetInt("lang", language);
            e.Services.GetOrAdd<MenuMessage>().Post(ConnectionWatch.ProtocolMismatchKey, 3, 1);
        });

        Assert.True(player.Find("MenuMessage").ActiveInHierarchy);
        Assert.Equal(expected, player.Find("MenuMessage/Window/Message").Get<Text>()!.Value);
    }
}
