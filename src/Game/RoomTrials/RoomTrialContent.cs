using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.TimeTrials;

namespace CityDrive.Game.RoomTrials;

/// <summary>Builds the room's races into Network mode's group: the session that runs them with the city's time trial, and its panel.</summary>
public static class RoomTrialContent
{
    /// <summary>The room's player list panel under the network group, as the multiplayer part builds it.</summary>
    public const string PlayerListPanelPath = "PlayerList/Panel";

    public static RoomTrialSession Build(GameEngine engine, Transform networkStuff, TimeTrialRun run, bool networkMode)
    {
        IReadOnlyList<TrialRoute> routes = TrialRoutes.Default;

        SceneObject root = engine.CreateObject("RoomTrials", networkStuff);

        // The room's player list stands at the top in the middle, where the trial's clock does elsewhere.
        if (networkMode)
        {
            TrialHudUnderList under = root.Add<TrialHudUnderList>();
            under.hud = run.hud;
            under.list = networkStuff.Find(PlayerListPanelPath)?.SceneObject.Get<Image>();
        }

        RoomTrialSession session = root.Add<RoomTrialSession>();
        session.run = run;
        session.routes = routes;
        RoomTrialPanel panel = RoomTrialPanel.Build(engine, root.Transform, routes);
        session.panel = panel;
        panel.Join.OnClick += () => session.Join();
        for (int i = 0; i < routes.Count; i++)
        {
            TrialRoute route = routes[i];
            panel.RouteButtons[i].OnClick += () =>
            {
                panel.RouteList.SetActive(false);
                session.Propose(route);
            };
        }

        return session;
    }
}
