/*
 * Tests the spawner's timing, its choice of places, the player list and the generated names.
 * SpawnerRig builds a spawner with small name pools and registers a light template carrying
 * SpawnClock, which notes the time at which each clone is created. Most tests run the clock and
 * then read the recorded times, the list lines or the clones themselves; the naming test calls the
 * generator directly and replays its random draws.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Bots;
using CityDrive.Game.Common;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Bots;

/// <summary>The spawner with a bare stand-in bot that records when and where it was cloned.</summary>
public sealed class BotSpawnerTests
{
    [Fact]
    public void Bots_appear_one_by_one_a_drawn_pause_apart_and_stop_at_max_bots()
    {
        using var rig = new SpawnerRig();
        // Four bots need at most three pauses of 1.5 s, so 20 s leaves ample time for a fifth to
        // turn up if the limit failed.
        rig.Game.RunSeconds(20f);

        List<float> times = rig.SpawnTimes;
        Assert.Equal(4, times.Count);
        Assert.Equal(4, rig.Spawner.curBots);

        // The first on the spawner's first frame, each further one 1 to 1.5 s later (a frame of slack).
        Assert.InRange(times[0], 0f, 0.02f);
        for (int i = 1; i < times.Count; i++)
        {
            // A spawn can only fall on a frame, so a pause of 1.5 s may stretch by 1/60 s, to
            // about 1.517 s; the 0.001 covers rounding in the clock.
            Assert.InRange(times[i] - times[i - 1], 1f - 0.001f, 1.5f + (1f / 60f) + 0.001f);
        }

        // Every bot stands at one of the spawn points, as it faces.
        foreach (SceneObject bot in rig.Bots())
        {
            Assert.Contains(rig.Spawner.spawnPoints, p => Vector3.Distance(p.Position, bot.Transform.Position) < 1e-4f && p.Rotation == bot.Transform.Rotation);
        }
    }

    [Theory]
    [InlineData(0, "Ana", new[] { "Ana", "", "", "", "" })]
    [InlineData(0, "", new[] { "", "", "", "", "" })]
    [InlineData(2, "", new[] { "", "?", "?", "", "" })]
    [InlineData(4, "Max", new[] { "Max", "?", "?", "?", "?" })]
    public void The_list_shows_the_nickname_then_each_bots_name(int maxBots, string nick, string[] expected)
    {
        using var rig = new SpawnerRig(maxBots, nick);
        rig.Lines[3].Value = "left over";
        rig.Game.RunSeconds(10f);

        Assert.Equal(maxBots, rig.Bots().Count);
        for (int i = 0; i < expected.Length; i++)
        {
            if (expected[i] == "?")
            {
                // Mirrors the rig's pools, two first names, two dividers and three last names, and
                // must change along with them.
                Assert.Matches("^(Red|Blue)(_| )(Fox|Cat|Owl)$", rig.Lines[i].Value);
            }
            else
            {
                Assert.Equal(expected[i], rig.Lines[i].Value);
            }
        }
    }

    [Theory]
    [InlineData(7)]
    [InlineData(99)]
    public void A_name_is_first_plus_divider_plus_last_drawn_first_last_divider(int seed)
    {
        using var rig = new SpawnerRig(seed: seed);
        rig.Spawner.firstName = ["A", "B", "C"];
        rig.Spawner.lastName = ["x", "y"];
        rig.Spawner.divideName = ["-", "+", "=", "~"];
        // A second generator that replays the spawner's draws. Its starting seed has no effect,
        // because both are reseeded with the same number at each turn.
        var expected = new GameRandom(12345);
        var drawn = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            expected.Reseed(seed + i);
            rig.Engine.Random.Reseed(seed + i);
            // The draws must keep this order to stay in step with the spawner, although the
            // divider, drawn last, stands in the middle: "A", "x", "+" gives "A+x". The upper
            // bounds are the pool sizes and are exclusive.
            string a = rig.Spawner.firstName[expected.Range(0, 3)];
            string b = rig.Spawner.lastName[expected.Range(0, 2)];
            string c = rig.Spawner.divideName[expected.Range(0, 4)];
            string name = rig.Spawner.NameGenerator();
            Assert.Equal(a + c + b, name);
            drawn.Add(name);
        }

        // Every combination comes up: no piece is out of reach.
        Assert.Equal(3 * 2 * 4, drawn.Count);
    }

    [Fact]
    public void Spawn_points_are_not_reserved_so_bots_may_share_one()
    {
        using var rig = new SpawnerRig(spawnPoints: 1);
        rig.Game.RunSeconds(6f);

        List<SceneObject> bots = rig.Bots();
        Assert.Equal(4, bots.Count);
        Assert.All(bots, b => Assert.Equal(rig.Spawner.spawnPoints[0].Position, b.Transform.Position));
    }

    [Fact]
    public void Without_spawn_points_nothing_is_spawned_and_the_fault_is_logged()
    {
        using var rig = new SpawnerRig(spawnPoints: 0);
        rig.Game.RunSeconds(3f);

        // An empty array must end in a logged error, not in a bot placed somewhere else.
        Assert.Empty(rig.Bots());
        Assert.True(rig.Game.Log.Contains(LogLevel.Error, "spawn points"));
    }

    /// <summary>A spawner with pools, list lines and spawn points, started on the first step.</summary>
    private sealed class SpawnerRig : IDisposable
    {
        public SpawnerRig(int maxBots = 4, string nick = "", int spawnPoints = 3, int seed = 1234)
        {
            Game = new TestGame(seed);
            // With an empty nickname the preference is left unset, so those rows test a player who
            // has never entered one.
            if (nick.Length > 0)
            {
                Engine.Preferences.Set(PrefKeys.Nickname, nick);
            }

            Canvas canvas = UiFactory.CreateCanvas(Engine, "list");
            Lines = new Text[5];
            for (int i = 0; i < Lines.Length; i++)
            {
                Lines[i] = UiFactory.CreateText(canvas.Transform, "line" + i, "stale", 20f, Vector2.Zero, new Vector2(100f, 20f));
            }

            var points = new Transform[spawnPoints];
            for (int i = 0; i < spawnPoints; i++)
            {
                points[i] = Engine.CreateObject("point " + i).Transform;
                // Each point has its own place and is turned by i radians about the vertical, so
                // position and rotation together show that a bot took both from the same point.
                points[i].SetPositionAndRotation(new Vector3(i * 10f, 0f, 5f), Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), i));
            }

            List<float> times = SpawnTimes;
            Template bot = Engine.Templates.Register("test bot", root => root.Add<SpawnClock>().times = times);
            Spawner = Engine.CreateObject("spawner").Add<BotSpawner>();
            // The fields are filled after the component is added but before any step, so the
            // spawner finds them complete when it starts.
            Spawner.maxBots = maxBots;
            Spawner.botCar = bot;
            Spawner.spawnPoints = points;
            Spawner.playerList = Lines;
            Spawner.firstName = ["Red", "Blue"];
            Spawner.divideName = ["_", " "];
            Spawner.lastName = ["Fox", "Cat", "Owl"];
        }

        public TestGame Game { get; }

        public GameEngine Engine => Game.Engine;

        public BotSpawner Spawner { get; }

        public Text[] Lines { get; }

        public List<float> SpawnTimes { get; } = new();

        /// <summary>
        /// Bots are found by their SpawnClock, which nothing else in the rig carries, so the count
        /// does not depend on the spawner's own counter.
        /// </summary>
        public List<SceneObject> Bots()
        {
            var clocks = new List<SpawnClock>();
            Engine.FindAll(clocks);
            return clocks.ConvertAll(c => c.SceneObject);
        }

        public void Dispose() => Game.Dispose();
    }

    private sealed class SpawnClock : Component
    {
        public List<float> times = null!;

        /// <summary>
        /// Needs times to be set by the template's builder beforehand. It must run once per clone
        /// and not for the template, or the count of times would not match the bots.
        /// </summary>
        protected internal override void OnCreate() => times.Add(Engine.Clock.Time);
    }
}
