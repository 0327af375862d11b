using CityDrive.Engine.Core;
using CityDrive.Game.Map;
using CityDrive.Game.Replays;

namespace CityDrive.Game.TimeTrials;

/// <summary>
/// The ghosts in <c>ghosts/</c> in the data folder: replays of one car over a route, timed from the
/// start. The best run of each route is kept as <c>&lt;route&gt;.ghost</c>; a ghost copied in from
/// another player may have any name. One made by another game version or for a route that has
/// changed since is passed over.
/// </summary>
public sealed class TrialGhosts
{
    public const string FolderName = "ghosts";
    public const string Extension = ".ghost";

    public TrialGhosts(string dataFolder) => Folder = Path.Combine(dataFolder, FolderName);

    public string Folder { get; }

    public string PathOf(TrialRoute route) => Path.Combine(Folder, route.Name + Extension);

    /// <summary>The fastest usable ghost of the route, or null; <paramref name="passedOver"/> names the files of the route that could not be used.</summary>
    public Replay? Fastest(TrialRoute route, List<string> passedOver)
    {
        if (!Directory.Exists(Folder))
        {
            return null;
        }

        Replay? fastest = null;
        foreach (string file in Directory.GetFiles(Folder, "*" + Extension))
        {
            Replay? ghost = Replay.Load(file, out string? problem);
            if (ghost is null)
            {
                passedOver.Add($"{Path.GetFileName(file)} ({problem})");
                continue;
            }

            if (ghost.Header.Route != route.Name)
            {
                continue;
            }

            if (ghost.Header.GameVersion != BuildVersion.Text || ghost.Header.RouteFingerprint != route.Fingerprint || ghost.FrameCount < 2)
            {
                passedOver.Add(Path.GetFileName(file));
                continue;
            }

            if (fastest is null || ghost.Length < fastest.Length)
            {
                fastest = ghost;
            }
        }

        return fastest;
    }

    /// <summary>
    /// The ghost of the fastest run of the route in a drive replay; null with the reason when the file
    /// cannot be read or holds no complete run of the route from its start.
    /// </summary>
    public Replay? FromReplay(string replayPath, TrialRoute route, CityMap map, out string? problem)
    {
        Replay? replay = Replay.Load(replayPath, out problem);
        if (replay is null)
        {
            return null;
        }

        if (TrialReplayRuns.Fastest(replay, route, map) is not { } run)
        {
            problem = "no run of this route";
            return null;
        }

        return TrialReplayRuns.Ghost(replay, run, route, PathOf(route) + ".from-replay.part", out problem);
    }

    /// <summary>A writer for a run now starting; its file becomes the route's ghost through <see cref="KeepBest"/>.</summary>
    public ReplayWriter StartRun(TrialRoute route)
    {
        Directory.CreateDirectory(Folder);
        return ReplayWriter.Create(PathOf(route) + ".part", new ReplayHeader(BuildVersion.Text, "TimeTrial", DateTimeOffset.UtcNow, route.Name, route.Fingerprint));
    }

    public void KeepBest(TrialRoute route, ReplayWriter run)
    {
        run.Dispose();
        File.Move(run.Path, PathOf(route), overwrite: true);
    }

    public static void Drop(ReplayWriter run)
    {
        run.Dispose();
        File.Delete(run.Path);
    }
}
