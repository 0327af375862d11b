using CityDrive.Engine.Core;
using CityDrive.Game.TimeTrials;

namespace CityDrive.Game.RoomTrials;

/// <summary>Builds the room's races into Network mode's group: the session that runs them with the city's time trial, and its panel.</summary>
public static class RoomTrialContent
{
    public static RoomTrialSession Build(GameEngine engine, Transform networkStuff, TimeTrialRun run)
    {
        IReadOnlyList<TrialRoute> routes = TrialRoutes.Default;
        SceneObject root = engine.CreateObject("RoomTrials", networkStuff);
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
