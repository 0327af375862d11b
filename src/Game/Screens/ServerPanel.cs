/*
 * Builds the window for choosing a multiplayer server and connects it to a ServerBrowser, which
 * does the work. Build adds the browser to the controllers object, fills its fields with the
 * widgets as they are made, and routes row clicks, typed addresses, buttons and list movement to
 * its methods. Row and Cell lay out one list line, Heading the column titles and BuildAddress the
 * typed entry. The window is left hidden, and the caller gets the browser rather than the window.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Languages;
using CityDrive.Game.Look;
using CityDrive.Game.Multiplayer;

namespace CityDrive.Game.Screens;

/// <summary>
/// The server panel the Online choice opens: the list ("This computer", then the LAN's servers), the
/// address to type, a status line and Search again, Back and Join. Up and Down (or the pad) choose,
/// Return (South) joins, F5 (West) searches again, Escape (East) goes back.
/// </summary>
public static class ServerPanel
{
    public const string PanelName = "ServerPanel";
    public const int VisibleRows = 5;

    /// <summary>
    /// Positions in the list are measured from the window's top left corner, so y runs negative
    /// downwards.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private const float RowHeight = 54f;
    /// <summary>
    /// The pitch leaves 6 units between rows of 54. The fifth row starts at -106 - 4 * 60 = -346
    /// and ends at -400, just above the address line at -410, so another row or a larger pitch
    /// needs the lower half moved as well.
    /// </summary>
    private const float RowPitch = 60f;
    private const float ListTop = -106f;
    private const float ListWidth = 840f;

    public static ServerBrowser Build(Transform canvas, SceneObject controllers, SelectGameMode modes, lvlLoad loader)
    {
        ModalLayer modal = UiFactory.CreateModal(canvas, PanelName, MenuStyle.Dim);
        Transform window = MenuWidgets.Panel(modal.Transform, "Window", MenuStyle.Panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(920f, 620f)).Transform;

        // The browser lives on the controllers object, not on the modal, so hiding the panel does
        // not switch off the object that carries it.
        ServerBrowser browser = controllers.Add<ServerBrowser>();
        browser.panel = modal.SceneObject;
        browser.gameModeSettings = modes.gameModeSettings;
        browser.loader = loader;
        browser.cityScene = SceneIndices.City;

        MenuWidgets.Label(window, "Title", "serverPanelTitle", "Choose a server", MenuStyle.HeadingSize, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(700f, 56f)).Bold = true;
        // The headings are placed in the window but the cells inside a row that starts at x 40, so
        // Players at 480 stands over the cell at 440, Rooms at 630 over 590 and Ping at 750 over
        // 710. Move a heading and its cell together.
        Heading(window, "ServerColumn", "serverColumn", "Server", 40f, 420f);
        Heading(window, "PlayersColumn", "playersColumn", "Players", 480f, 140f);
        Heading(window, "RoomsColumn", "roomsColumn", "Rooms", 630f, 110f);
        Heading(window, "PingColumn", "pingColumn", "Ping", 750f, 120f);

        browser.list.rows = new ServerRowView[VisibleRows];
        for (int i = 0; i < VisibleRows; i++)
        {
            // Each handler needs its own copy: the loop variable is shared by all the lambdas and
            // would read 5 by the time a row is clicked.
            int row = i;
            browser.list.rows[i] = Row(window, i, () => browser.ClickRow(row));
        }

        BuildAddress(window, browser);

        // Two colours are handed over for the one status text, an ordinary one and one for
        // problems.
        browser.statusColor = MenuStyle.Text;
        browser.problemColor = MenuStyle.Gold;
        browser.status = MenuWidgets.Plain(window, "Status", string.Empty, MenuStyle.BodySize, TopLeft, new Vector2(40f, -470f), new Vector2(ListWidth, 34f), TextAlignment.MiddleLeft);
        // Key names read the same in every language.
        string keysHint = Translations.Format(canvas.SceneObject.Engine, "serverKeys", "Up/Down", "Enter", "F5", "Esc");
        Text keys = MenuWidgets.Plain(window, "KeysHint", keysHint, MenuStyle.SmallSize, TopLeft, new Vector2(40f, -506f), new Vector2(ListWidth, 26f), TextAlignment.MiddleLeft);
        keys.Color = MenuStyle.SoftText;

        MenuWidgets.Keys(MenuWidgets.TextButton(window, "Refresh", "refresh", "Search again", Vector2.Zero, new Vector2(32f, 24f), new Vector2(260f, 60f), browser.Refresh, MenuStyle.Button, MenuStyle.BodySize + 2f), Key.F5, GamepadButton.West);
        MenuWidgets.Keys(MenuWidgets.TextButton(window, "Back", "back", "Back", new Vector2(1f, 0f), new Vector2(-284f, 24f), new Vector2(220f, 60f), browser.Close), Key.Escape, GamepadButton.East);
        // The browser keeps the Join button, unlike Refresh and Back, which are only wired to it.
        browser.joinButton = MenuWidgets.Keys(MenuWidgets.TextButton(window, "Join", "join", "Join", new Vector2(1f, 0f), new Vector2(-32f, 24f), new Vector2(220f, 60f), browser.Join, MenuStyle.Accent), Key.Return, GamepadButton.South);

        // An empty rectangle of no size that only carries the navigation component; its moves go
        // to the browser.
        ListNavigation navigation = UiFactory.CreateRect(window, "Navigation", Vector2.Zero, Vector2.Zero).SceneObject.Add<ListNavigation>();
        navigation.OnMove += browser.Move;

        modal.SceneObject.SetActive(false);
        return browser;
    }

    private static void Heading(Transform window, string name, string key, string english, float x, float width)
    {
        Text heading = MenuWidgets.Label(window, name, key, english, MenuStyle.SmallSize, TopLeft, new Vector2(x, -74f), new Vector2(width, 30f), TextAlignment.MiddleLeft);
        heading.Color = MenuStyle.SoftText;
    }

    /// <summary>
    /// Makes one list line as a button with empty cells and returns its parts as a view, through
    /// which the browser's list can reach them.
    /// </summary>
    private static ServerRowView Row(Transform window, int index, Action click)
    {
        var size = new Vector2(ListWidth, RowHeight);
        Button button = UiFactory.CreateButton(window, "Row" + index, string.Empty, Vector2.Zero, size);
        // The button is created at zero and then placed again, this time from the top left corner.
        // Index 2 gives y = -106 - 2 * 60 = -226.
        button.SceneObject.Get<RectTransform>()!.Place(TopLeft, new Vector2(40f, ListTop - (index * RowPitch)), size);
        button.SceneObject.Get<Image>()!.Color = MenuStyle.Item;
        button.OnClick += click;
        Transform row = button.Transform;

        // The chosen row lights up behind its texts, with a bar down its left edge.
        Image lit = UiFactory.CreatePanel(row, "Highlight", MenuStyle.ButtonLight);
        // The highlight and its bar lie over the button, so they must let the pointer through for
        // the row to stay clickable.
        lit.RaycastTarget = false;
        Image bar = MenuWidgets.Panel(lit.Transform, "Bar", MenuStyle.Marker, TopLeft, Vector2.Zero, new Vector2(6f, RowHeight));
        bar.RaycastTarget = false;
        // Name and address share the first column: the name takes -2 to -30 and the address -30 to
        // -52, which together fit the row's 54. The other cells use the full height and centre
        // their text in it.
        var view = new ServerRowView
        {
            button = button,
            name = Cell(row, "Name", 16f, -2f, 420f, 28f, MenuStyle.BodySize),
            address = Cell(row, "Address", 16f, -30f, 420f, 22f, MenuStyle.SmallSize),
            players = Cell(row, "Players", 440f, 0f, 140f, RowHeight, MenuStyle.BodySize),
            rooms = Cell(row, "Rooms", 590f, 0f, 110f, RowHeight, MenuStyle.BodySize),
            ping = Cell(row, "Ping", 710f, 0f, 120f, RowHeight, MenuStyle.BodySize),
            highlight = lit.SceneObject,
        };
        view.name.Bold = true;
        view.address.Color = MenuStyle.SoftText;

        // A server's name and address are its own, the same in every language.
        view.name.Untranslated = true;
        view.address.Untranslated = true;
        return view;
    }

    private static Text Cell(Transform row, string name, float x, float y, float width, float height, float size)
    {
        return MenuWidgets.Plain(row, name, string.Empty, size, TopLeft, new Vector2(x, y), new Vector2(width, height), TextAlignment.MiddleLeft);
    }

    private static void BuildAddress(Transform window, ServerBrowser browser)
    {
        const float y = -410f;
        MenuWidgets.Label(window, "AddressLabel", "serverAddress", "Address", MenuStyle.BodySize, TopLeft, new Vector2(40f, y), new Vector2(160f, 54f), TextAlignment.MiddleLeft);
        // Made before the field so that it lies behind it, and 4 units larger on each side (206
        // against 210, 678 wide against 670), which leaves a frame showing around the field.
        Image highlight = MenuWidgets.Panel(window, "AddressHighlight", MenuStyle.Marker, TopLeft, new Vector2(206f, y + 4f), new Vector2(678f, 62f));
        highlight.RaycastTarget = false;
        browser.addressHighlight = highlight.SceneObject;

        InputField field = UiFactory.CreateInputField(window, "AddressField", "host name or IP, port optional", Vector2.Zero, new Vector2(670f, 54f), characterLimit: 260, fontSize: MenuStyle.BodySize + 2f);
        field.SceneObject.Get<RectTransform>()!.Place(TopLeft, new Vector2(210f, y), new Vector2(670f, 54f));
        Translations.Translate((Text)field.Placeholder!, "addressPlaceholder", "host name or IP, port optional");
        // Clicking into the field also makes the address the browser's chosen entry, so the choice
        // follows the focus.
        field.OnFocused += () => browser.Select(browser.AddressEntry);
        // The submitted text is ignored here; submitting does the same as the Join button.
        field.OnSubmit += _ => browser.Join();
        browser.addressField = field;
    }
}
