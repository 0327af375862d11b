using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Hosting;
using CityDrive.Engine.Input;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.City;
using CityDrive.Game.Common;
using CityDrive.Game.Controls;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Game.Scenes;
using CityDrive.Game.Traffic;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;
using Rl = Raylib_cs;

namespace CityDrive.Bench;

/// <summary>
/// The real city in Traffic mode in a 1280x720 window, the player's car waiting before a junction with
/// lights: frames by day and by night in alternating rounds (night_day_fps_ratio), by day with the camera's
/// haze against without it (night_haze_fps_ratio), and the mean brightness
/// of the road ahead of the car at night with its beams on against off (headlight_road_luminance_ratio).
/// Options: --quality N (default 2, the game's default), --screenshots PREFIX (night and day pictures from
/// the follow camera and the cabin, each file named PREFIX and what it shows). Starts its own Xvfb when there is no display.
/// </summary>
internal static class NightBenchmark
{
    private const int Seed = 7;
    private const int WarmupFrames = 120;
    private const int FramesPerRound = 30;
    private const int Rounds = 16;

    // Frames left untimed after each switch, while the lamps and materials follow the sun.
    private const int SettleFrames = 3;

    // Sun turns: mid-afternoon, and deep night.
    private const float DayAngle = 50f;
    private const float NightAngle = 270f;

    // How far before the junction the car waits.
    private const float WaitDistance = 26f;

    public static int Run(string[] args)
    {
        int quality = 2;
        string? shots = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--quality" && (!int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out quality) || quality > 5))
            {
                Console.Error.WriteLine("night: --quality takes a level from 0 to 5");
                return 2;
            }

            if (args[i] == "--screenshots")
            {
                shots = args[i + 1];
            }
        }

        Process? xvfb = RenderBenchmark.EnsureDisplay();
        try
        {
            return RunInWindow(quality, shots);
        }
        finally
        {
            xvfb?.Kill();
            xvfb?.Dispose();
        }
    }

    private static int RunInWindow(int quality, string? shots)
    {
        var input = new LiveInputSource();
        var settings = new WindowSettings { Title = "CityDrive night benchmark", Width = 1280, Height = 720, Audio = false };
        using WindowHost? host = WindowHost.TryOpen(settings, input, out string? error);
        if (host is null)
        {
            Console.Error.WriteLine($"night benchmark: {error}");
            return 3;
        }

        string folder = Directory.CreateTempSubdirectory("citydrive-night-bench-").FullName;
        try
        {
            using var engine = new GameEngine(new EngineOptions { DataFolder = folder, LogToConsole = false, InputSource = input, RandomSeed = Seed });
            // Uncapped: the window's stored frame cap would hold both rounds at the same rate.
            DisplaySettings.Of(engine).SetFrameCap(0);
            engine.App.QualityLevel = quality;
            GameContent.Register(engine);
            engine.Services.GetOrAdd<GameModeSettings>().gameMode = GameMode.Traffic;
            if (!engine.Scenes.LoadNow(SceneIndices.City))
            {
                Console.Error.WriteLine("night benchmark: the city did not load");
                return 1;
            }

            host.Run(engine, 1);
            var scene = new Scene(engine, host, settings, folder);
            if (!scene.Ready(out string? problem))
            {
                Console.Error.WriteLine($"night benchmark: {problem}");
                return 1;
            }

            scene.WaitBeforeAJunction();

            // Both looks warmed up, then alternated in short rounds so that a busy machine slows both alike.
            scene.SetNight(false);
            host.Run(engine, WarmupFrames);
            scene.SetNight(true);
            host.Run(engine, WarmupFrames);
            double daySeconds = 0;
            double nightSeconds = 0;
            double clearSeconds = 0;
            for (int round = 0; round < Rounds; round++)
            {
                scene.SetNight(false);
                daySeconds += Timed(host, engine);
                scene.SetHaze(false);
                clearSeconds += Timed(host, engine);
                scene.SetHaze(true);
                scene.SetNight(true);
                nightSeconds += Timed(host, engine);
            }

            double dayFps = Rounds * FramesPerRound / daySeconds;
            double nightFps = Rounds * FramesPerRound / nightSeconds;
            scene.SetNight(true);
            scene.SetBeams(false);
            double off = scene.RoadLuminance();
            scene.SetBeams(true);
            double on = scene.RoadLuminance();
            Console.WriteLine($"night_day_fps: {dayFps:F1}");
            Console.WriteLine($"night_night_fps: {nightFps:F1}");
            Console.WriteLine($"night_day_fps_ratio: {nightFps / dayFps:F3}");
            Console.WriteLine($"night_haze_fps_ratio: {dayFps / (Rounds * FramesPerRound / clearSeconds):F3}");
            Console.WriteLine($"night_road_luminance_beams_off: {off:F2}");
            Console.WriteLine($"night_road_luminance_beams_on: {on:F2}");
            Console.WriteLine($"headlight_road_luminance_ratio: {on / Math.Max(off, 0.01):F3}");
            if (scene.FaceTheCityWall(4f))
            {
                scene.SetBeams(false);
                double wallOff = scene.WallLuminance();
                scene.SetBeams(true);
                double wallOn = scene.WallLuminance();
                Console.WriteLine($"night_wall_4m_luminance_beams_off: {wallOff:F2}");
                Console.WriteLine($"night_wall_4m_luminance_beams_on: {wallOn:F2}");
                Console.WriteLine($"headlight_wall_luminance_ratio: {wallOn / Math.Max(wallOff, 0.01):F3}");
            }

            if (shots is not null)
            {
                scene.TakeScreenshots(shots);
            }

            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Timed(WindowHost host, GameEngine engine)
    {
        host.Run(engine, SettleFrames);
        long start = Stopwatch.GetTimestamp();
        host.Run(engine, FramesPerRound);
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>The loaded city seen through the window: the sun, the player's car and its camera.</summary>
    private sealed class Scene(GameEngine engine, WindowHost host, WindowSettings settings, string folder)
    {
        private dayNightSystem? _cycle;
        private SceneObject? _car;
        private VehicleCamera? _camera;
        private Vector3 _wall;

        public bool Ready(out string? problem)
        {
            _cycle = engine.FindFirst<dayNightSystem>();
            _car = engine.FindWithTag(CarTags.Player);
            _camera = engine.FindFirst<VehicleCamera>();
            problem = _cycle is null ? "the city has no day and night"
                : _car?.Get<RigidBody>() is null ? "no player's car was spawned"
                : _camera is null ? "the city has no vehicle camera"
                : null;
            return problem is null;
        }

        /// <summary>Puts the car in its lane, facing a junction with lights from the south, nearest the middle of the city.</summary>
        public void WaitBeforeAJunction()
        {
            CityMap map = CityMap.Default;
            CityJunction? best = null;
            foreach (CityJunction junction in map.Junctions)
            {
                if (junction.HasLights && (best is null || junction.Center.LengthSquared() < best.Center.LengthSquared()))
                {
                    best = junction;
                }
            }

            if (best is null)
            {
                return;
            }

            Vector3 travel = Vector3.UnitZ;
            Vector3 at = best.Center - (travel * WaitDistance) + (CityMap.RightOf(travel) * (map.LaneWidth * 0.5f)) + new Vector3(0f, 0.5f, 0f);
            _car!.Get<RigidBody>()!.Teleport(at, Quaternion.Identity);
            host.Run(engine, 60);
        }

        /// <summary>The city camera's haze on or off, for its cost by day.</summary>
        public void SetHaze(bool on) => engine.Rendering.MainCamera!.Fog = on ? CityLook.Haze : null;

        public void SetNight(bool night)
        {
            _cycle!.sunSpeed = 0f;
            _cycle.m_turnAngle = night ? NightAngle : DayAngle;
        }

        /// <summary>Switches the player's beams as the lights button would, so the car keeps them that way.</summary>
        public void SetBeams(bool on)
        {
            lightsGabarite lamps = _car!.Get<lightsGabarite>()!;
            if (lamps.fari!.ActiveSelf != on)
            {
                lamps.turnNightLight();
                _car.GetInChildren<CarLights>()?.OnTurnLights();
            }

            if (_car.Get<AutoHeadlights>() is { } auto)
            {
                auto.switchedByHand = true;
            }

            host.Run(engine, 3);
        }

        /// <summary>Puts the car on the city's east edge, facing the wall round the city <paramref name="distance"/> metres off.</summary>
        public bool FaceTheCityWall(float distance)
        {
            CityMap map = CityMap.Default;
            Vector3 start = map.TileCenter(24, 1) + (CityMap.RightOf(Vector3.UnitX) * (map.LaneWidth * 0.5f)) + new Vector3(0f, 1f, 0f);
            if (!engine.Physics.Raycast(start, Vector3.UnitX, out RaycastHit hit, 200f))
            {
                return false;
            }

            Quaternion east = Transform.LookRotation(Vector3.UnitX, Axis.Up);
            _wall = hit.Point;
            _car!.Get<RigidBody>()!.Teleport(hit.Point - (Vector3.UnitX * (distance + 2.2f)) with { Y = 0.5f }, east);
            _camera!.ViewMode = VehicleCamera.FollowViewMode;
            host.Run(engine, 90);
            return true;
        }

        /// <summary>Mean brightness (0 to 255) of the wall ahead of the car, over the car's roof as the follow camera sees it.</summary>
        public double WallLuminance()
        {
            var points = new List<Vector3>();
            for (float up = 1.2f; up <= 2.21f; up += 0.25f)
            {
                for (float side = -1.2f; side <= 1.21f; side += 0.4f)
                {
                    points.Add(new Vector3(_wall.X - 0.05f, up, _wall.Z + side));
                }
            }

            return Luminance(points);
        }

        /// <summary>Mean brightness (0 to 255) of the lane 10 to 30 m ahead of the car, read from a picture of the window.</summary>
        public double RoadLuminance()
        {
            Transform car = _car!.Transform;
            Vector3 forward = Vector3.Normalize(car.Forward with { Y = 0f });
            Vector3 right = CityMap.RightOf(forward);
            var points = new List<Vector3>();
            for (float d = 10f; d <= 30f; d += 2f)
            {
                for (float side = -1.2f; side <= 1.21f; side += 0.6f)
                {
                    points.Add(car.Position with { Y = 0.02f } + (forward * d) + (right * side));
                }
            }

            return Luminance(points);
        }

        /// <summary>Mean brightness (0 to 255) of the window's picture where <paramref name="points"/> are seen.</summary>
        private double Luminance(List<Vector3> points)
        {
            string path = Path.Combine(folder, "probe.png");
            Picture(path, 2);
            Rl.Image image = Rl.Raylib.LoadImage(path);
            try
            {
                Camera camera = engine.Rendering.MainCamera!;
                double sum = 0;
                int count = 0;
                foreach (Vector3 point in points)
                {
                    Vector3 screen = camera.WorldToScreenPoint(point);
                    int x = (int)screen.X;
                    int y = image.Height - 1 - (int)screen.Y;
                    if (screen.Z > 0f && x >= 0 && y >= 0 && x < image.Width && y < image.Height)
                    {
                        Rl.Color c = Rl.Raylib.GetImageColor(image, x, y);
                        sum += (0.2126 * c.R) + (0.7152 * c.G) + (0.0722 * c.B);
                        count++;
                    }
                }

                return count == 0 ? 0 : sum / count;
            }
            finally
            {
                Rl.Raylib.UnloadImage(image);
            }
        }

        /// <summary>
        /// Night pictures from the follow camera and the cabin before the junction, in the middle of the
        /// longest street and facing a traffic car, and one by day; each file's name is <paramref name="prefix"/> and what it shows.
        /// </summary>
        public void TakeScreenshots(string prefix)
        {
            string? directory = Path.GetDirectoryName(Path.GetFullPath(prefix + "x"));
            Directory.CreateDirectory(directory!);

            // The lamps follow the night again, as in a drive where the player never touched them.
            _car!.Get<AutoHeadlights>()!.switchedByHand = false;
            SetNight(true);
            host.Run(engine, 240);
            Views(prefix, "junction");
            SetNight(false);
            Picture(prefix + "day-follow-junction.png", 30);

            WaitMidStreet();
            SetNight(true);
            host.Run(engine, 120);
            Views(prefix, "street");

            if (WaitFacingTraffic())
            {
                Views(prefix, "traffic");
            }
        }

        /// <summary>Puts the car in the other lane ahead of a traffic car, facing it as it comes.</summary>
        private bool WaitFacingTraffic()
        {
            var traffic = new List<CarTraffic_AI>();
            engine.FindAll(traffic);
            Vector3 from = _car!.Transform.Position;
            CarTraffic_AI? nearest = traffic.MinBy(t => Vector3.DistanceSquared(t.Transform.Position, from));
            if (nearest is null)
            {
                return false;
            }

            Transform oncoming = nearest.Transform;
            Vector3 ahead = Vector3.Normalize(oncoming.Forward with { Y = 0f });
            Vector3 at = oncoming.Position + (ahead * 30f) - (CityMap.RightOf(ahead) * CityMap.Default.LaneWidth) + new Vector3(0f, 0.5f, 0f);
            _car.Get<RigidBody>()!.Teleport(at, Transform.LookRotation(-ahead, Axis.Up));
            host.Run(engine, 60);
            return true;
        }

        private void Views(string prefix, string place)
        {
            _camera!.ViewMode = VehicleCamera.FollowViewMode;
            Picture($"{prefix}night-follow-{place}.png", 30);
            _camera.ViewMode = VehicleCamera.CabinViewMode;
            Picture($"{prefix}night-cabin-{place}.png", 30);
            _camera.ViewMode = VehicleCamera.FollowViewMode;
        }

        /// <summary>Puts the car in its lane in the middle of the longest road, facing along it.</summary>
        private void WaitMidStreet()
        {
            CityMap map = CityMap.Default;
            CityRoad road = map.Roads.MaxBy(r => r.Length)!;
            Vector3 along = road.Direction;
            Vector3 at = road.Start + (along * (road.Length * 0.5f)) + (CityMap.RightOf(along) * (map.LaneWidth * 0.5f)) + new Vector3(0f, 0.5f, 0f);
            _car!.Get<RigidBody>()!.Teleport(at, Transform.LookRotation(along, Axis.Up));
            host.Run(engine, 60);
        }

        private void Picture(string path, int frames)
        {
            settings.ScreenshotPath = path;
            host.Run(engine, frames);
            settings.ScreenshotPath = null;
        }
    }
}
