using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Languages;
using CityDrive.Game.Look;
using CityDrive.Game.TimeTrials;

namespace CityDrive.Game.Screens;

/// <summary>
/// The time trial's routes to the right of the modes: each with its best time; picking one drives it
/// (with traffic where the route has it). The list closes up, then scrolls, when the routes are more
/// than the panel holds; Up and Down (or the pad) move a focus through them and Return drives the focused one.
/// </summary>
public static class TrialRoutesPanel
{
    private static readonly Vector2 RouteBox = new(250f, 56f);
    private static readonly Vector2 ReplaysBox = new(84f, 44f);
    private const float Gap = 10f;
    private const float LeastGap = 4f;
    private const float ListTop = 76f;

    /// <summary>The tallest the panel grows: the menu's height less a margin, so it never runs off.</summary>
    private const float MostHeight = 680f;

    public static SceneObject Build(Transform root, SelectGameMode modes, lvlLoad loader, IReadOnlyList<TrialRoute>? routes = null)
    {
        routes ??= TrialRoutes.Default;
        float natural = ListTop + 14f + (routes.Count * (RouteBox.Y + Gap));
        var size = new Vector2(480f, MathF.Min(natural, MostHeight));
        Image panel = MenuWidgets.Panel(root, "TrialRoutes", MenuStyle.Panel, new Vector2(1f, 0.5f), new Vector2(20f, 0f), size);
        panel.SceneObject.Get<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        var top = new Vector2(0.5f, 1f);
        MenuWidgets.Label(panel.Transform, "TrialRoutesTitle", "trialChoose", "Choose a route", MenuStyle.SmallSize, top, new Vector2(0f, -28f), new Vector2(440f, 32f));

        ScrollView view = UiFactory.CreateScrollView(panel.Transform, "Routes", ListTop, 14f);
        view.WheelStep = RouteBox.Y + Gap;

        var records = new TrialRecords(root.SceneObject.Engine.Preferences);
        TrialReplayRunsPanel? runs = null;
        var rows = new RectTransform[routes.Count];
        var buttons = new Button[routes.Count];
        for (int i = 0; i < routes.Count; i++)
        {
            TrialRoute route = routes[i];
            RectTransform row = view.AddRow("Row " + route.Name, RouteBox.Y);
            rows[i] = row;
            buttons[i] = MenuWidgets.TextButton(row.Transform, "Route " + route.Name, route.TitleKey, route.Name, new Vector2(0f, 0.5f), new Vector2(20f + (RouteBox.X * 0.5f), 0f), RouteBox, () =>
            {
                modes.gameModeSettings.gameMode = route.Traffic ? GameMode.Traffic : GameMode.Free;
                root.SceneObject.Engine.Services.GetOrAdd<TrialChoice>().Route = route.Name;
                loader.changeLevel(SceneIndices.City);
            }, fontSize: MenuStyle.SmallSize);
            buttons[i].SceneObject.Get<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
            MenuWidgets.Marker(buttons[i].Transform, RouteBox).SetActive(false);
            BestTime(row.Transform, records, route);
            MenuWidgets.TextButton(row.Transform, "Replays " + route.Name, "trialReplayGhosts", "Replays", new Vector2(1f, 0.5f), new Vector2(-12f - (ReplaysBox.X * 0.5f), 0f), ReplaysBox, () => runs!.Show(route), fontSize: MenuStyle.SmallSize - 4f)
                .SceneObject.Get<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        }

        view.Stack(rows, Gap, LeastGap);
        MenuWidgets.Focus(panel.Transform, buttons, view);

        // Built last, so that it covers the list while it is open.
        runs = TrialReplayRunsPanel.Build(panel.Transform, modes, loader, size);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    private static void BestTime(Transform row, TrialRecords records, TrialRoute route)
    {
        var at = new Vector2(-12f - ReplaysBox.X - 8f - 60f, 0f);
        var box = new Vector2(120f, RouteBox.Y);
        var right = new Vector2(1f, 0.5f);
        if (records.Best(route) is { } best)
        {
            MenuWidgets.Plain(row, "Best " + route.Name, TrialHud.Time(best) + (records.BestIsMarked(route) ? " *" : ""), MenuStyle.SmallSize, right, at, box).SceneObject.Get<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        }
        else
        {
            MenuWidgets.Label(row, "Best " + route.Name, "trialNoBest", "no time yet", MenuStyle.SmallSize - 4f, right, at, box).SceneObject.Get<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        }
    }
}
