/*
 * Spreads the panel's entries over a fixed set of row widgets, refilling them on each call to
 * Show. Show first slides the window, whose start is kept between calls, until the chosen entry is
 * in it, then works out which kind of entry each row holds; entries with a known server all end in
 * ShowServer. ServerBrowser passes in its lists and turns a clicked row back into an entry through
 * EntryAt, which answers for the window of the latest Show. The numbering here has to match
 * ServerBrowser's own.
 */
using System.Globalization;
using CityDrive.Engine.Core;
using CityDrive.Game.Languages;
using CityDrive.Net.Client.Discovery;
using CityDrive.Net.Protocol;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// The server panel's list on screen: entry 0 is "Quick play", 1 "This computer", then the LAN's
/// servers and the internet's, shown a window of rows at a time that follows the choice.
/// </summary>
public sealed class ServerListView
{
    public ServerRowView[] rows = [];

    private int _firstRow;

    /// <summary>The list entry a row shows now.</summary>
    public int EntryAt(int row) => _firstRow + row;

    /// <summary>Shows the entries, with <paramref name="selected"/> lit (an entry past the list lights none).</summary>
    public void Show(GameEngine engine, string quickPlayDetail, IReadOnlyList<DiscoveredServer> servers,
        IReadOnlyList<InternetServer> internet, DiscoveredServer? thisComputer, int selected)
    {
        int firstInternet = ServerBrowser.ThisComputerEntry + 1 + servers.Count;
        int entries = firstInternet + internet.Count;
        // The typed address is numbered just past the list, so choosing it leaves the window where
        // it was.
        if (selected < entries)
        {
            // Moves the window no further than needed: with 5 rows starting at 0, choosing entry 7
            // gives a start of 3, and then choosing 1 brings it back to 1.
            _firstRow = Math.Clamp(_firstRow, Math.Max(0, selected - rows.Length + 1), selected);
        }

        // The list may have shrunk since the last call: 5 rows starting at 5 fall back to 1 when 6
        // entries remain, and to 0 when they all fit.
        _firstRow = Math.Clamp(_firstRow, 0, Math.Max(0, entries - rows.Length));
        for (int i = 0; i < rows.Length; i++)
        {
            int entry = _firstRow + i;
            if (entry >= entries)
            {
                rows[i].Hide();
            }
            else if (entry == ServerBrowser.QuickPlayEntry)
            {
                rows[i].Show(Translations.Text(engine, "quickPlay"), quickPlayDetail, string.Empty, string.Empty, string.Empty, entry == selected);
            }
            else if (entry == ServerBrowser.ThisComputerEntry)
            {
                ShowThisComputer(engine, rows[i], thisComputer, entry == selected);
            }
            else if (entry < firstInternet)
            {
                DiscoveredServer server = servers[entry - ServerBrowser.ThisComputerEntry - 1];
                // A server without a name goes by its address, which then stands in both columns.
                string name = server.Figures.Name.Length > 0 ? server.Figures.Name : server.Address;
                ShowServer(engine, rows[i], name, server.Address, server.Figures, server.PingMilliseconds, entry == selected);
            }
            else
            {
                ShowInternet(engine, rows[i], internet[entry - firstInternet], entry == selected);
            }
        }
    }

    private static void ShowThisComputer(GameEngine engine, ServerRowView row, DiscoveredServer? local, bool selected)
    {
        string name = Translations.Text(engine, "thisComputer");
        if (local is not null)
        {
            // The translated title takes the name column, so the server's own name goes where
            // others show their address.
            ShowServer(engine, row, name, local.Figures.Name, local.Figures, local.PingMilliseconds, selected);
        }
        else
        {
            row.Show(name, Translations.Text(engine, "thisComputerStarts"), string.Empty, string.Empty, string.Empty, selected);
        }
    }

    // The directory's counts until the server answers the game itself, then the server's own.
    private static void ShowInternet(GameEngine engine, ServerRowView row, InternetServer server, bool selected)
    {
        ServerListing l = server.Listing;
        string address = ServerAddress.Format(l.Address, l.Port);
        ShowServer(engine, row, l.Name.Length > 0 ? l.Name : address, Translations.Format(engine, "internetServer", l.Region, address),
            new ServerFigures(l.Name, l.Players, l.Capacity, l.Rooms), server.PingMilliseconds, selected);
    }

    private static void ShowServer(GameEngine engine, ServerRowView row, string name, string detail, ServerFigures f, int? ping, bool selected)
    {
        // Three players of eight places read "3/8"; a null ping leaves its cell blank.
        row.Show(name, detail,
            string.Create(CultureInfo.InvariantCulture, $"{f.Players}/{f.Capacity}"),
            f.Rooms.ToString(CultureInfo.InvariantCulture),
            ping is int ms ? Translations.Format(engine, "pingMs", ms) : string.Empty,
            selected);
    }
}
