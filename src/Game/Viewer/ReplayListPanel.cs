/*
 * Builds a hidden menu window and fills it from the replay files whenever it is switched on.
 * Activation runs OnEnable, which loads each file into the entry list and has ShowPage draw one
 * page of it as fresh row objects. Paging only redraws from that list, while keeping or deleting a
 * file goes through Change, which reads the files again and returns to the same page. Watching
 * leaves the path in the shared ReplayChoice service and then loads the city.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Languages;
using CityDrive.Game.Look;
using CityDrive.Game.Replays;

namespace CityDrive.Game.Viewer;

/// <summary>
/// The menu's list of replays, newest first, a page at a time: each with its date, mode, length and
/// distance, to watch, keep for good or delete; one that cannot be played says why and can only be deleted.
/// </summary>
public sealed class ReplayListPanel : Component
{
    public const string PanelName = "ReplayList";
    public const int RowsPerPage = 6;

    private const float RowHeight = 62f;
    private static readonly Vector2 Top = new(0.5f, 1f);

    public lvlLoad? loader;
    public Transform? rows;
    public Text? pageLabel;

    /// <summary>
    /// A null Replay marks a file that cannot be played; only then are Problem, written to the log,
    /// and Fault, turned into the row's text, read. The order is the one the library returns, and
    /// paging indexes straight into it.
    /// </summary>
    private readonly List<(string Path, Replay? Replay, string? Problem, ReplayFault Fault)> _entries = new();
    private ReplayLibrary? _library;
    private int _page;

    /// <summary>What each row shows, top to bottom: its text, and whether it can be watched.</summary>
    public IEnumerable<(string Text, bool Playable)> Shown
    {
        get
        {
            if (rows is null)
            {
                yield break;
            }

            for (int i = 0; i < rows.ChildCount; i++)
            {
                Transform row = rows.GetChild(i);
                if (row.Find("Label")?.SceneObject.Get<Text>() is { } label)
                {
                    // Playability is read from the row itself: Row creates a Watch button only for
                    // a replay that loaded.
                    yield return (label.Value, row.Find("Watch") is not null);
                }
            }
        }
    }

    public static ReplayListPanel Build(Transform parent, lvlLoad loader)
    {
        // The shade over the whole window, banner included, holds the list's window.
        Image panel = UiFactory.CreatePanel(parent, PanelName, MenuStyle.Dim);
        panel.SceneObject.Add<ModalLayer>();
        Transform t = MenuWidgets.Panel(panel.Transform, "Window", MenuStyle.Panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080f, 600f)).Transform;
        MenuWidgets.Label(t, "ReplaysTitle", "replaysTitle", "Your replays", MenuStyle.ButtonSize, Top, new Vector2(0f, -40f), new Vector2(800f, 50f)).Bold = true;
        ReplayListPanel list = panel.SceneObject.Add<ReplayListPanel>();
        list.loader = loader;
        list.rows = UiFactory.CreateRect(t, "ReplayRows", Vector2.Zero, new Vector2(1040f, RowsPerPage * RowHeight)).Transform;
        list.rows.SceneObject.Get<RectTransform>()!.Place(Top, new Vector2(0f, -110f), new Vector2(1040f, RowsPerPage * RowHeight));

        var bottom = new Vector2(0.5f, 0f);
        MenuWidgets.Keys(MenuWidgets.TextButton(t, "ReplaysBack", "back", "Back", bottom, new Vector2(-380f, 48f), new Vector2(220f, 60f), () => panel.SceneObject.SetActive(false)), Key.Escape, GamepadButton.East);
        MenuWidgets.Keys(MenuWidgets.TextButton(t, "ReplaysNewer", null, "‹", bottom, new Vector2(-70f, 48f), new Vector2(70f, 60f), () => list.Turn(-1)), Key.PageUp, GamepadButton.LeftShoulder);
        list.pageLabel = MenuWidgets.Name(t, "ReplaysPage", "1 / 1", MenuStyle.SmallSize, bottom, new Vector2(10f, 58f), new Vector2(90f, 40f));
        MenuWidgets.Keys(MenuWidgets.TextButton(t, "ReplaysOlder", null, "›", bottom, new Vector2(90f, 48f), new Vector2(70f, 60f), () => list.Turn(1)), Key.PageDown, GamepadButton.RightShoulder);
        // Hidden until the menu activates it; each activation then reads the files through
        // OnEnable, so the list needs no separate refresh call.
        panel.SceneObject.SetActive(false);
        return list;
    }

    /// <summary>Reads the replays afresh and shows the first page.</summary>
    protected override void OnEnable()
    {
        _library ??= new ReplayLibrary(Engine.DataFolder.Path);
        _entries.Clear();
        foreach (string path in _library.All())
        {
            Replay? replay = Replay.Load(path, out string? problem, out ReplayFault fault);
            if (replay is null)
            {
                Engine.Log.Warning($"The replay {path} cannot be played: {problem}.", SceneObject.Name);
            }

            // Files that failed to load are listed too, so the player sees the reason and can
            // delete them.
            _entries.Add((path, replay, problem, fault));
        }

        _page = 0;
        ShowPage();
    }

    public void Turn(int pages)
    {
        // Index of the last page, counted from 0: 13 entries give 12 / 6 = 2, and 12 give 11 / 6 =
        // 1. An empty list gives -1 / 6, which integer division makes 0.
        int last = Math.Max(0, (_entries.Count - 1) / RowsPerPage);
        _page = Math.Clamp(_page + pages, 0, last);
        ShowPage();
    }

    private void ShowPage()
    {
        // Without a row container nothing is drawn. Once rows is set, pageLabel must be set as
        // well, because it is used below without a check.
        if (rows is null)
        {
            return;
        }

        // Goes from the last child down, so removing one does not shift the indexes still to be
        // visited. The old rows must be gone before new ones are added under the same parent.
        for (int i = rows.ChildCount - 1; i >= 0; i--)
        {
            Engine.DestroyImmediate(rows.GetChild(i).SceneObject);
        }

        // Rounds up: 13 entries give 18 / 6 = 3 pages, 12 give 17 / 6 = 2. The minimum of 1 makes
        // an empty list read "1 / 1".
        int pages = Math.Max(1, (_entries.Count + RowsPerPage - 1) / RowsPerPage);
        pageLabel!.Value = string.Create(CultureInfo.InvariantCulture, $"{_page + 1} / {pages}");
        if (_entries.Count == 0)
        {
            MenuWidgets.Label(rows, "ReplaysNone", "replaysNone", "No replays yet: every drive is recorded.", MenuStyle.SmallSize, Top, new Vector2(0f, -20f), new Vector2(1000f, 40f));
            return;
        }

        // Two counters: i walks the whole list and row the places on the page. With 13 entries,
        // page 2 starts at i = 12 and draws a single row.
        for (int i = _page * RowsPerPage, row = 0; i < _entries.Count && row < RowsPerPage; i++, row++)
        {
            Row(row, _entries[i]);
        }
    }

    private void Row(int index, (string Path, Replay? Replay, string? Problem, ReplayFault Fault) entry)
    {
        RectTransform row = UiFactory.CreateRect(rows!, "Row " + index, Vector2.Zero, new Vector2(1040f, RowHeight - 8f));
        // Rows hang from the top of the container, 62 units apart and 54 high, which leaves a gap
        // of 8; row 2 sits at -124.
        row.Place(Top, new Vector2(0f, -index * RowHeight), new Vector2(1040f, RowHeight - 8f));
        Transform t = row.Transform;
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        // The button actions capture this path rather than a row number, so each acts on its own
        // file whatever page is showing.
        string path = entry.Path;
        bool kept = _library!.IsKept(path);
        // A file that does not play has only its delete button, and room for the reason.
        float room = entry.Replay is null ? 860f : 600f;
        Text label = MenuWidgets.Plain(t, "Label", Describe(entry), MenuStyle.SmallSize, left, new Vector2(20f, 0f), new Vector2(room, RowHeight - 8f), TextAlignment.MiddleLeft);
        if (entry.Replay is null)
        {
            label.Color = MenuStyle.SoftText;
        }
        else
        {
            MenuWidgets.TextButton(t, "Watch", "replayWatch", "Watch", right, new Vector2(-280f, 0f), new Vector2(130f, 50f), () => Watch(path), MenuStyle.Accent, MenuStyle.SmallSize);
            if (kept)
            {
                // Takes the same place as the Keep button, so a replay already kept shows a plain
                // label there.
                MenuWidgets.Label(t, "Kept", "replayKept", "Kept", MenuStyle.SmallSize, right, new Vector2(-145f, 0f), new Vector2(130f, 50f)).Color = MenuStyle.Gold;
            }
            else
            {
                MenuWidgets.TextButton(t, "Keep", "replayKeep", "Keep", right, new Vector2(-145f, 0f), new Vector2(130f, 50f), () => Keep(path), MenuStyle.Button, MenuStyle.SmallSize);
            }
        }

        MenuWidgets.TextButton(t, "Delete", "replayDelete", "Delete", right, new Vector2(-10f, 0f), new Vector2(130f, 50f), () => Delete(path), MenuStyle.Danger, MenuStyle.SmallSize);
    }

    private string Describe((string Path, Replay? Replay, string? Problem, ReplayFault Fault) entry)
    {
        if (entry.Replay is null)
        {
            // Faults without a case of their own share the general file message. The detailed
            // problem text stays in the log and is not shown here.
            string why = Translations.Text(Engine, entry.Fault switch
            {
                ReplayFault.NotAReplay => "replayProblemNotReplay",
                ReplayFault.OtherFormat => "replayProblemFormat",
                ReplayFault.Damaged => "replayProblemDamaged",
                _ => "replayProblemFile",
            });
            return Translations.Format(Engine, "replayUnreadable", Path.GetFileName(entry.Path), why);
        }

        ReplaySummary summary = ReplaySummary.Of(entry.Replay);
        string when = summary.Started.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        // The distance is formatted by size: 850 metres reads 0.85 and 12340 metres reads 12.3.
        return Translations.Format(Engine, "replayRowFormat", when, ModeName(summary.Mode), ReplayViewer.Clock(summary.Seconds), Kilometres(summary.Metres));
    }

    /// <summary>A distance in kilometres as the list writes it: to ten metres below one kilometre, to a hundred above.</summary>
    public static string Kilometres(float metres) =>
        (metres / 1000f).ToString(metres < 1000f ? "0.00" : "0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Matches the mode name stored in the replay against the GameMode member names, so renaming a
    /// member would stop older replays from matching. An unknown name is shown untranslated.
    /// </summary>
    private string ModeName(string mode) => mode switch
    {
        nameof(GameMode.Free) => Translations.Text(Engine, "freeMode"),
        nameof(GameMode.Traffic) => Translations.Text(Engine, "trafficMode"),
        nameof(GameMode.Network) => Translations.Text(Engine, "onlineMode"),
        nameof(GameMode.Offline) => Translations.Text(Engine, "offlineMode"),
        "TimeTrial" => Translations.Text(Engine, "trialMode"),
        _ => mode,
    };

    private void Watch(string path)
    {
        // Set before the level change, so the choice is already waiting when the city is built.
        Engine.Services.GetOrAdd<ReplayChoice>().Path = path;
        loader?.changeLevel(SceneIndices.City);
    }

    private void Keep(string path) => Change(path, () => _library!.Keep(path));

    /// <summary>
    /// File.Delete does not throw when the file itself is already gone; the list is then simply
    /// read again.
    /// </summary>
    private void Delete(string path) => Change(path, () => File.Delete(path));

    /// <summary>
    /// Runs the file operation and redraws the list whether it worked or not. File and access
    /// errors are logged and leave the menu running; other exceptions pass through to the caller.
    /// </summary>
    private void Change(string path, Action change)
    {
        try
        {
            change();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"The replay {path} cannot be changed: {e.Message}.", SceneObject.Name);
        }

        // OnEnable resets the page to 0, so the old number is saved and passed to Turn as a step
        // from there. Turn clamps it: deleting the only entry on page 2 of 13 leaves 12 entries,
        // and page 1 is shown.
        int page = _page;
        OnEnable();
        Turn(page);
    }
}
