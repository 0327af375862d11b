using System.Globalization;
using CityDrive.Engine.Core;
using CityDrive.Game.Languages;
using CityDrive.Net.Client.Discovery;
using CityDrive.Net.Protocol;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// The server panel's list on screen: entry 0 is "This computer", then the servers found, shown a
/// window of rows at a time that follows the choice.
/// </summary>
public sealed class ServerListView
{
    public ServerRowView[] rows = [];

    private int _firstRow;

    /// <summary>The list entry a row shows now.</summary>
    public int EntryAt(int row) => _firstRow + row;

    /// <summary>Shows the entries, with <paramref name="selected"/> lit (an entry past the list lights none).</summary>
    public void Show(GameEngine engine, IReadOnlyList<DiscoveredServer> servers, DiscoveredServer? thisComputer, int selected)
    {
        int entries = servers.Count + 1;
        if (selected < entries)
        {
            _firstRow = Math.Clamp(_firstRow, Math.Max(0, selected - rows.Length + 1), selected);
        }

        _firstRow = Math.Clamp(_firstRow, 0, Math.Max(0, entries - rows.Length));
        for (int i = 0; i < rows.Length; i++)
        {
            int entry = _firstRow + i;
            if (entry >= entries)
            {
                rows[i].Hide();
            }
            else if (entry == 0)
            {
                ShowThisComputer(engine, rows[i], thisComputer, selected == 0);
            }
            else
            {
                DiscoveredServer server = servers[entry - 1];
                string name = server.Figures.Name.Length > 0 ? server.Figures.Name : server.Address;
                ShowServer(engine, rows[i], name, server.Address, server, entry == selected);
            }
        }
    }

    private static void ShowThisComputer(GameEngine engine, ServerRowView row, DiscoveredServer? local, bool selected)
    {
        string name = Translations.Text(engine, "thisComputer");
        if (local is not null)
        {
            ShowServer(engine, row, name, local.Figures.Name, local, selected);
        }
        else
        {
            row.Show(name, Translations.Text(engine, "thisComputerStarts"), string.Empty, string.Empty, string.Empty, selected);
        }
    }

    private static void ShowServer(GameEngine engine, ServerRowView row, string name, string detail, DiscoveredServer server, bool selected)
    {
        ServerFigures f = server.Figures;
        row.Show(name, detail,
            string.Create(CultureInfo.InvariantCulture, $"{f.Players}/{f.Capacity}"),
            f.Rooms.ToString(CultureInfo.InvariantCulture),
            Translations.Format(engine, "pingMs", server.PingMilliseconds),
            selected);
    }
}
