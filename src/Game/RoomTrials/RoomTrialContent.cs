using CityDrive.Engine.Core;
using CityDrive.Game.TimeTrials;

namespace CityDrive.Game.RoomTrials;

/// <summary>Builds the room's races into Network mode's group: the session that runs them with the city's time trial, and its panel.</summary>
public static class RoomTrialContent
{
    /// <summary>Room under the top buttons for the player list of two; longer lists run on behind the trial's title.</summary>
    public const float RoomPlayerListHeight = 80f;

    public static RoomTrialSession Build(GameEngine engine, Transform networkStuff, TimeTrialRun run, bool networkMode)
    {
        IReadOnlyList<TrialRoute> routes = TrialRoutes.Default;

        // The room's player list stands at the top in the middle, where the trial's clock does elsewhere.
        if (networkMode)
        {
            run.hud?.MoveDown(RoomPlayerListHeight);
        }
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
