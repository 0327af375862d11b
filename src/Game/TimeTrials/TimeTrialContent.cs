/*
 * Assembles a time trial: one object carries the run and the ghost's playback, and the run is
 * handed the HUD and markers it drives. The menu's choice arrives through TrialChoice in the
 * engine's services. Nothing starts here; a pending route begins in a physics step once the
 * player's car is found.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Common;
using CityDrive.Game.Map;
using CityDrive.Game.Replays;

namespace CityDrive.Game.TimeTrials;

/// <summary>Builds the time trials into the city: the run, its texts, the gates and start markers, and the ghost car.</summary>
public static class TimeTrialContent
{
    public static readonly Color GhostColor = new(0.55f, 0.85f, 1f, 0.45f);

    private static readonly Mesh GhostBody = Mesh.Box(new Vector3(1.9f, 0.75f, 4.3f));
    private static readonly Mesh GhostCabin = Mesh.Box(new Vector3(1.6f, 0.6f, 2.2f));

    public static TimeTrialRun Build(GameEngine engine, CityMap map, Action<int> pay, bool startMarkers)
    {
        IReadOnlyList<TrialRoute> routes = TrialRoutes.Default;
        SceneObject root = engine.CreateObject("TimeTrial");
        TimeTrialRun run = root.Add<TimeTrialRun>();
        run.map = map;
        run.routes = routes;
        run.pay = pay;
        run.startMarkers = startMarkers;
        run.hud = TrialHud.Build(engine);
        // Does nothing until a route has begun, since Restart returns while Route is null.
        run.hud.Restart.OnClick += run.Restart;
        run.markers = TrialMarkers.Build(engine, map, routes);
        ReplayPlayback ghost = root.Add<ReplayPlayback>();
        var material = new Material(Shader.Unlit) { Name = "Ghost", Color = GhostColor };
        // Body and cabin share this one material, so a change to it shows on both.
        ghost.spawn = _ => GhostCar(engine, material);
        run.ghost = ghost;
        TrialChoice choice = engine.Services.GetOrAdd<TrialChoice>();
        // Take clears the choice, so a later build does not start the same route again.
        run.pending = choice.Take() is { } chosen ? TrialRoutes.Find(chosen) : null;
        // Taken even with no route chosen, so it cannot linger into a later build.
        run.ghostReplay = choice.TakeGhostReplay();
        return run;
    }

    private static SceneObject GhostCar(GameEngine engine, Material material)
    {
        SceneObject car = engine.CreateObject("GhostCar");
        MeshObject.CreateChild(car, "Body", GhostBody, material, new Vector3(0f, 0.2f, 0f)).Get<MeshRenderer>()!.CastShadows = false;
        MeshObject.CreateChild(car, "Cabin", GhostCabin, material, new Vector3(0f, 0.85f, -0.2f)).Get<MeshRenderer>()!.CastShadows = false;
        return car;
    }
}
