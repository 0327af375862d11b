using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Languages;
using CityDrive.Game.Look;
using CityDrive.Game.TimeTrials;

namespace CityDrive.Game.Screens;

/// <summary>The time trial's routes to the right of the modes: each with its best time; picking one drives it (with traffic where the route has it).</summary>
public static class TrialRoutesPanel
{
    private static readonly Vector2 RouteBox = new(300f, 56f);
    private const float Row = 66f;

    public static SceneObject Build(Transform root, SelectGameMode modes, lvlLoad loader)
    {
        IReadOnlyList<TrialRoute> routes = TrialRoutes.Default;
        var size = new Vector2(480f, 80f + routes.Count * Row);
        Image panel = MenuWidgets.Panel(root, "TrialRoutes", MenuStyle.Panel, new Vector2(1f, 0.5f), new Vector2(20f, 0f), size);
        panel.SceneObject.Get<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        Transform list = panel.Transform;
        var top = new Vector2(0.5f, 1f);
        MenuWidgets.Label(list, "TrialRoutesTitle", "trialChoose", "Choose a route", MenuStyle.SmallSize, top, new Vector2(0f, -28f), new Vector2(440f, 32f));
        var records = new TrialRecords(root.SceneObject.Engine.Preferences);
        for (int i = 0; i < routes.Count; i++)
        {
            TrialRoute route = routes[i];
            float y = -76f - i * Row;
            MenuWidgets.TextButton(list, "Route " + route.Name, route.TitleKey, route.Name, new Vector2(0f, 1f), new Vector2(20f + RouteBox.X * 0.5f, y), RouteBox, () =>
            {
                modes.gameModeSettings.gameMode = route.Traffic ? GameMode.Traffic : GameMode.Free;
                root.SceneObject.Engine.Services.GetOrAdd<TrialChoice>().Route = route.Name;
                loader.changeLevel(SceneIndices.City);
            }, fontSize: MenuStyle.SmallSize);
            var at = new Vector2(-20f - 70f, y);
            var box = new Vector2(140f, RouteBox.Y);
            if (records.Best(route) is { } best)
            {
                MenuWidgets.Plain(list, "Best " + route.Name, TrialHud.Time(best) + (records.BestIsMarked(route) ? " *" : ""), MenuStyle.SmallSize, new Vector2(1f, 1f), at, box);
            }
            else
            {
                MenuWidgets.Label(list, "Best " + route.Name, "trialNoBest", "no time yet", MenuStyle.SmallSize - 4f, new Vector2(1f, 1f), at, box);
            }
        }

        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
