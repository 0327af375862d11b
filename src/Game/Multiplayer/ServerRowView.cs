using CityDrive.Engine.Core;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Multiplayer;

/// <summary>The widgets of one line of the server list: a button with the name, the address under it, players, rooms and ping.</summary>
public sealed class ServerRowView
{
    public Button button = null!;
    public Text name = null!;
    public Text address = null!;
    public Text players = null!;
    public Text rooms = null!;
    public Text ping = null!;
    public SceneObject highlight = null!;

    public void Show(string shownName, string shownAddress, string shownPlayers, string shownRooms, string shownPing, bool selected)
    {
        button.SceneObject.SetActive(true);
        name.Value = shownName;
        address.Value = shownAddress;
        players.Value = shownPlayers;
        rooms.Value = shownRooms;
        ping.Value = shownPing;
        highlight.SetActive(selected);
    }

    public void Hide() => button.SceneObject.SetActive(false);
}
