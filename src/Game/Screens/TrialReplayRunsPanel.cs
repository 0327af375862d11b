/*
 * Lists saved replays that contain a run of one time trial route and starts a drive against the
 * chosen run. Build makes a fixed set of row buttons once and leaves the panel hidden; Show then
 * refills them for a route, and Pick acts on the clicked row. The route and the list of paths are
 * the state the two share, with the path at an index belonging to the row at that index. Pick
 * passes its choice on through the TrialChoice service before loading the city.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Languages;
using CityDrive.Game.Look;
using CityDrive.Game.Map;
using CityDrive.Game.Replays;
using CityDrive.Game.TimeTrials;

namespace CityDrive.Game.Screens;

/// <summary>
/// Over the time trial's routes: the drive replays that hold a run of one route, newest first, each with
/// its date and run time; picking one drives the route against the ghost of that run.
/// </summary>
public sealed class TrialReplayRunsPanel : Component
{
    /// <summary>
    /// Both the number of buttons built and the most replays listed; further matches are left out.
    /// </summary>
    public const int Rows = 5;

    private static readonly Vector2 RowBox = new(440f, 52f);

    public SelectGameMode? modes;
    public lvlLoad? loader;
    public Text? title;
    public Text? none;
    public readonly List<Button> rows = new();

    private readonly List<string> _paths = new();
    private TrialRoute? _route;

    /// <summary>The replay behind each row shown, in row order.</summary>
    public IReadOnlyList<string> Paths => _paths;

    public static TrialReplayRunsPanel Build(Transform parent, SelectGameMode modes, lvlLoad loader, Vector2 size)
    {
        Image backing = MenuWidgets.Panel(parent, "TrialReplayRuns", MenuStyle.Panel, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        TrialReplayRunsPanel panel = backing.SceneObject.Add<TrialReplayRunsPanel>();
        panel.modes = modes;
        panel.loader = loader;
        var top = new Vector2(0.5f, 1f);
        panel.title = MenuWidgets.Plain(backing.Transform, "Title", "", MenuStyle.SmallSize, top, new Vector2(0f, -28f), new Vector2(size.X - 40f, 32f));
        panel.none = MenuWidgets.Label(backing.Transform, "NoRuns", "trialReplayNoRuns", "No replay holds a run of this route", MenuStyle.SmallSize - 2f, top, new Vector2(0f, -90f), new Vector2(size.X - 40f, 40f));
        for (int i = 0; i < Rows; i++)
        {
            // Each button keeps its own row number; the shared loop variable would read 5 for all
            // of them.
            int row = i;
            // Rows start with a blank caption and no translation key, since Show writes a date and
            // time into them. The pitch is 52 + 8 = 60, so the last row starts at -316.
            Button button = MenuWidgets.TextButton(backing.Transform, "Run" + i, null, " ", top, new Vector2(0f, -76f - (i * (RowBox.Y + 8f))), RowBox, () => panel.Pick(row), fontSize: MenuStyle.SmallSize - 2f);
            panel.rows.Add(button);
        }

        MenuWidgets.TextButton(backing.Transform, "Back", "back", "Back", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(200f, 48f), () => backing.SceneObject.SetActive(false), fontSize: MenuStyle.SmallSize);
        backing.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>Lists the replays with a run of the route and shows the panel.</summary>
    public void Show(TrialRoute route)
    {
        _route = route;
        _paths.Clear();
        title!.Value = Translations.Format(Engine, "trialReplayRunsTitle", Translations.Text(Engine, route.TitleKey));
        foreach (string path in new ReplayLibrary(Engine.DataFolder.Path).All())
        {
            // Checked before loading, so no further replay is read once the rows are full.
            if (_paths.Count == Rows)
            {
                break;
            }

            // A replay that cannot be loaded comes back as null and is passed over without using
            // up a row.
            Replay? replay = Replay.Load(path, out _);
            if (replay is not null && TrialReplayRuns.Fastest(replay, route, CityMap.Default) is { } run)
            {
                // The count of paths is the next free row, so the caption must be written before
                // the path is added. With two paths held, this fills row 2 and the path then lands
                // at index 2.
                Caption(rows[_paths.Count]).Value = replay.Header.Started.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + "   " + TrialHud.Time(run.Time);
                _paths.Add(path);
            }
        }

        for (int i = 0; i < rows.Count; i++)
        {
            // Rows beyond the matches are hidden, which also keeps captions from an earlier route
            // out of sight.
            rows[i].SceneObject.SetActive(i < _paths.Count);
        }

        none!.SceneObject.SetActive(_paths.Count == 0);
        SceneObject.SetActive(true);
    }

    /// <summary>Drives the route against the ghost of the run in the row's replay.</summary>
    public void Pick(int row)
    {
        // Does nothing before the first Show or for a row with no replay behind it.
        if (_route is null || row >= _paths.Count)
        {
            return;
        }

        // The mode and the choice are set before the load, so they are in place when the city
        // starts.
        modes!.gameModeSettings.gameMode = _route.Traffic ? GameMode.Traffic : GameMode.Free;
        TrialChoice choice = Engine.Services.GetOrAdd<TrialChoice>();
        choice.Route = _route.Name;
        choice.GhostReplay = _paths[row];
        loader!.changeLevel(SceneIndices.City);
    }

    /// <summary>
    /// Relies on the button having a child named "Text" that carries the caption; renaming it would
    /// break Show.
    /// </summary>
    private static Text Caption(Button button) => button.Transform.Find("Text")!.SceneObject.Get<Text>()!;
}
