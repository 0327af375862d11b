using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.Languages;
using CityDrive.Game.TimeTrials;

namespace CityDrive.Game.RoomTrials;

/// <summary>
/// What a room's races show: the button that proposes a route and its list, the invitation to a
/// proposed race with its join button, the board of every racer's latest split as it happens, and
/// the results at the end.
/// </summary>
public sealed class RoomTrialPanel
{
    public const int BoardRows = 6;
    public const int ResultRows = 8;

    private static readonly Color Backing = new(0.06f, 0.07f, 0.09f, 0.78f);
    private static readonly Vector2 RouteButton = new(240f, 42f);
    private const float RowHeight = 28f;
    private const float ResultsWidth = 430f;
    private const float BoardTop = 42f;
    private const float ResultsTop = 56f;
    private const float ResultsBottom = 64f;

    private readonly GameEngine _engine;

    private RoomTrialPanel(GameEngine engine, Canvas canvas)
    {
        _engine = engine;
        Canvas = canvas;
    }

    public Canvas Canvas { get; }

    /// <summary>Opens the list of routes to propose.</summary>
    public Button Propose { get; private set; } = null!;

    public SceneObject RouteList { get; private set; } = null!;

    /// <summary>One button a route, in the order of the routes given to <see cref="Build"/>.</summary>
    public List<Button> RouteButtons { get; } = new();

    public SceneObject Invite { get; private set; } = null!;

    public Text InviteText { get; private set; } = null!;

    public Button Join { get; private set; } = null!;

    public SceneObject Board { get; private set; } = null!;

    public Text BoardTitle { get; private set; } = null!;

    /// <summary>Each racer's name with its latest gate and time, one a line.</summary>
    public List<Text> BoardLines { get; } = new();

    /// <summary>The newest split or finish of another racer, as it came.</summary>
    public Text Latest { get; private set; } = null!;

    public SceneObject Results { get; private set; } = null!;

    public Text ResultsTitle { get; private set; } = null!;

    public List<Text> ResultLines { get; } = new();

    public Button CloseResults { get; private set; } = null!;

    public static RoomTrialPanel Build(GameEngine engine, Transform parent, IReadOnlyList<TrialRoute> routes)
    {
        Canvas canvas = UiFactory.CreateCanvas(engine, "RoomTrialHud", ScreenLayers.RoomTrial);
        canvas.Transform.SetParent(parent, keepWorldPose: false);
        var panel = new RoomTrialPanel(engine, canvas);
        panel.BuildPropose(canvas.Transform, routes);
        panel.BuildInvite(canvas.Transform);
        panel.BuildBoard(canvas.Transform);
        panel.BuildResults(canvas.Transform);
        return panel;
    }

    public string Text(string key) => Translations.Text(_engine, key);

    public string Format(string key, params object[] values) => Translations.Format(_engine, key, values);

    // Under the reset and camera buttons, clear of the minimap and the trial's clock.
    private void BuildPropose(Transform root, IReadOnlyList<TrialRoute> routes)
    {
        var topRight = new Vector2(1f, 1f);
        Propose = TranslatedButton(root, "RoomTrialPropose", "roomTrialPropose", topRight, new Vector2(-20f, -108f), RouteButton);
        Image list = UiFactory.CreateImage(root, "RoomTrialRoutes", Backing, Vector2.Zero, Vector2.Zero);
        var listSize = new Vector2(RouteButton.X + 16f, 16f + (routes.Count * (RouteButton.Y + 6f)));
        list.SceneObject.Get<RectTransform>()!.Place(topRight, new Vector2(-20f, -156f), listSize);
        for (int i = 0; i < routes.Count; i++)
        {
            var at = new Vector2(0f, -8f - (i * (RouteButton.Y + 6f)));
            RouteButtons.Add(TranslatedButton(list.Transform, "Route " + routes[i].Name, routes[i].TitleKey, new Vector2(0.5f, 1f), at, RouteButton));
        }

        RouteList = list.SceneObject;
        RouteList.SetActive(false);
        Propose.OnClick += () => RouteList.SetActive(!RouteList.ActiveSelf);
    }

    private void BuildInvite(Transform root)
    {
        var size = new Vector2(700f, 64f);
        Image band = UiFactory.CreateImage(root, "RoomTrialInvite", Backing, Vector2.Zero, Vector2.Zero);
        band.SceneObject.Get<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -300f), size);
        InviteText = UiFactory.CreateText(band.Transform, "InviteText", "", 22f, Vector2.Zero, Vector2.Zero);
        InviteText.SceneObject.Get<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(490f, size.Y));
        Join = TranslatedButton(band.Transform, "RoomTrialJoin", "roomTrialJoin", new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(180f, 48f));
        Invite = band.SceneObject;
        Invite.SetActive(false);
    }

    // Right, beside the column of lights and horn, low enough for the trial's title under a full player list, above the speed.
    private void BuildBoard(Transform root)
    {
        var size = new Vector2(325f, BoardTop + (BoardRows * RowHeight) + RowHeight + 6f);
        Image board = UiFactory.CreateImage(root, "RoomTrialBoard", Backing, Vector2.Zero, Vector2.Zero);
        board.RaycastTarget = false;
        board.SceneObject.Get<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-155f, -290f), size);
        BoardTitle = Line(board.Transform, "BoardTitle", 20f, 10f, size.X);
        for (int i = 0; i < BoardRows; i++)
        {
            Text line = Line(board.Transform, "BoardLine" + i, 18f, BoardTop + (i * RowHeight), size.X);
            BoardLines.Add(line);
        }

        Latest = Line(board.Transform, "BoardLatest", 17f, BoardTop + (BoardRows * RowHeight), size.X);
        Board = board.SceneObject;
        Board.SetActive(false);
    }

    // In the middle of the view, clear of the minimap and the controls; the trial's own texts make way while it shows.
    private void BuildResults(Transform root)
    {
        var size = new Vector2(ResultsWidth, ResultsTop + (ResultRows * RowHeight) + ResultsBottom);
        Image results = UiFactory.CreateImage(root, "RoomTrialResults", Backing, Vector2.Zero, Vector2.Zero);
        results.SceneObject.Get<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        ResultsTitle = Line(results.Transform, "ResultsTitle", 24f, 12f, size.X);
        ResultsTitle.Alignment = TextAlignment.MiddleCenter;
        for (int i = 0; i < ResultRows; i++)
        {
            ResultLines.Add(Line(results.Transform, "ResultLine" + i, 20f, ResultsTop + (i * RowHeight), size.X));
        }

        CloseResults = TranslatedButton(results.Transform, "RoomTrialClose", "roomTrialClose", new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(160f, 44f));
        Results = results.SceneObject;
        Results.SetActive(false);
        CloseResults.OnClick += () => Results.SetActive(false);
    }

    /// <summary>Fits the results to the racers they list.</summary>
    public void FitResults(int rows)
    {
        RectTransform rect = Results.Get<RectTransform>()!;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, ResultsTop + (Math.Clamp(rows, 1, ResultRows) * RowHeight) + ResultsBottom);
    }

    /// <summary>Fits the board to the racers it lists, with the newest news under them.</summary>
    public void FitBoard(int rows)
    {
        rows = Math.Clamp(rows, 1, BoardRows);
        RectTransform rect = Board.Get<RectTransform>()!;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, BoardTop + (rows * RowHeight) + (Latest.Value.Length > 0 ? RowHeight + 6f : 6f));
        Latest.SceneObject.Get<RectTransform>()!.AnchoredPosition = new Vector2(14f, -(BoardTop + (rows * RowHeight)));
    }

    private static Text Line(Transform parent, string name, float size, float top, float width)
    {
        Text line = UiFactory.CreateText(parent, name, "", size, Vector2.Zero, Vector2.Zero, TextAlignment.MiddleLeft);
        line.SceneObject.Get<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(14f, -top), new Vector2(width - 28f, RowHeight));
        return line;
    }

    private static Button TranslatedButton(Transform parent, string name, string key, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Button button = UiFactory.CreateButton(parent, name, " ", Vector2.Zero, size, 20f);
        button.SceneObject.Get<RectTransform>()!.Place(anchor, position, size);
        Translations.Translate(button.SceneObject.GetInChildren<Text>(includeInactive: true)!, key);
        return button;
    }
}
