using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.Map;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Scenarios;

/// <summary>
/// Drives the player's car the way a person at the keyboard would: W to go, S to slow, A and D to steer
/// towards the next point of a route planned over the city's roads in right-hand traffic.
/// </summary>
internal sealed class ScriptedDriver
{
    /// <summary>
    /// Indexed by heading, clockwise from above: 0 is +Z, 1 is +X, 2 is -Z, 3 is -X. Adding 1 turns
    /// right, subtracting 1 turns left, and odd headings run east-west, so the order must not
    /// change.
    /// </summary>
    private static readonly (int DColumn, int DRow)[] Steps = [(0, -1), (1, 0), (0, 1), (-1, 0)];

    private readonly TestGame _game;
    private readonly CityMap _map;
    private readonly Transform _car;
    private readonly VehiclePhysicsController _controller;
    private readonly Queue<Vector3> _route = new();
    /// <summary>
    /// Key states as last scripted by this driver; a key not listed counts as up.
    /// </summary>
    private readonly Dictionary<Key, bool> _held = new();

    private Vector3? _reached;

    public ScriptedDriver(TestGame game, CityMap map, SceneObject car)
    {
        _game = game;
        _map = map;
        _car = car.Transform;
        _controller = car.Get<VehiclePhysicsController>()!;
    }

    public float CruiseSpeed { get; set; } = 9f;

    /// <summary>
    /// Also true before the first plan, and as soon as the last waypoint is dropped, when the car
    /// may still be rolling.
    /// </summary>
    public bool Arrived => _route.Count == 0;

    /// <summary>Plans the shortest road route from where the car is, in the way it faces, to the tile of <paramref name="goal"/>.</summary>
    public int PlanTo(Vector3 goal)
    {
        Assert.True(_map.TryGetTileAt(_car.Position, out int c, out int r));
        Assert.True(_map.TryGetTileAt(goal, out int gc, out int gr));
        List<(int C, int R, int Dir)> path = ShortestPath(c, r, Heading(), gc, gr) ?? throw new InvalidOperationException($"no road from {c},{r} to {gc},{gr}");
        _route.Clear();
        _reached = null;
        float offset = _map.LaneWidth * 0.5f;
        for (int i = 1; i < path.Count; i++)
        {
            var (pc, pr, dir) = path[i];
            bool last = i == path.Count - 1;
            int next = last ? dir : path[i + 1].Dir;
            if (last || next != dir)
            {
                Vector3 lane = CityMap.RightOf(Vector(dir)) * offset + (next != dir ? CityMap.RightOf(Vector(next)) * offset : Vector3.Zero);
                _route.Enqueue(_map.TileCenter(pc, pr) + lane);
            }
        }

        return path.Count;
    }

    /// <summary>Drives through <paramref name="points"/> in order, instead of a planned route.</summary>
    public void Follow(IEnumerable<Vector3> points)
    {
        _route.Clear();
        _reached = null;
        foreach (Vector3 point in points)
        {
            _route.Enqueue(point);
        }
    }

    /// <summary>Sets the keys for the next frame from the car's pose, then steps it.</summary>
    public void Step()
    {
        Steer();
        _game.Step();
    }

    /// <summary>Sets the keys for the next frame from the car's pose, for a caller that steps the game itself.</summary>
    public void Steer()
    {
        Vector3 position = _car.Position;
        while (_route.Count > 0 && (Flat(_route.Peek() - position).Length() < 3.5f || PassedNext(position)))
        {
            _reached = _route.Dequeue();
        }

        if (_route.Count == 0)
        {
            Hold(Key.W, false);
            Hold(Key.A, false);
            Hold(Key.D, false);
            Hold(Key.S, _controller.ForwardSpeed > 0.5f);
            return;
        }

        Vector3 forward = Flat(_car.Forward);
        Vector3 to = Flat(_route.Peek() - position);
        float angle = MathF.Atan2((forward.Z * to.X) - (forward.X * to.Z), Vector3.Dot(forward, to)) * (180f / MathF.PI);
        Hold(Key.D, angle > 3f);
        Hold(Key.A, angle < -3f);
        float wanted = MathF.Abs(angle) > 20f ? 5f : CruiseSpeed;
        float speed = _controller.ForwardSpeed;
        Hold(Key.W, speed < wanted);
        Hold(Key.S, speed > wanted + 2.5f);
    }

    // A point missed wide on a corner lies behind the car once the car is beyond it both along the way
    // in and along the way on to the point after it: driving back for it would leave the road.
    private bool PassedNext(Vector3 position)
    {
        if (_route.Count < 2 || _reached is not { } reached)
        {
            return false;
        }

        using IEnumerator<Vector3> ahead = _route.GetEnumerator();
        ahead.MoveNext();
        Vector3 next = ahead.Current;
        ahead.MoveNext();
        Vector3 beyond = Flat(position - next);
        return Vector3.Dot(beyond, Flat(next - reached)) > 0f && Vector3.Dot(beyond, Flat(ahead.Current - next)) > 0f;
    }

    public void ReleaseAll()
    {
        foreach (Key key in new[] { Key.W, Key.A, Key.S, Key.D })
        {
            Hold(key, false);
        }

        _game.Step();
    }

    private void Hold(Key key, bool down)
    {
        bool held = _held.TryGetValue(key, out bool h) && h;
        if (held == down)
        {
            return;
        }

        // Scripted for the next frame, so a change takes effect only once the game is stepped.
        int frame = _game.Engine.Clock.FrameCount + 1;
        if (down)
        {
            _game.Script.Press(frame, key);
        }
        else
        {
            _game.Script.Release(frame, key);
        }

        _held[key] = down;
    }

    private int Heading()
    {
        Vector3 f = _car.Forward;
        return MathF.Abs(f.X) > MathF.Abs(f.Z) ? (f.X > 0f ? 1 : 3) : (f.Z > 0f ? 0 : 2);
    }

    /// <summary>Breadth-first over (tile, heading): straight on along a road, turning only on crossings, never turning back.</summary>
    private List<(int C, int R, int Dir)>? ShortestPath(int c, int r, int dir, int goalC, int goalR)
    {
        var start = (c, r, dir);
        // Holds each state's predecessor and doubles as the visited set; marking on enqueue keeps
        // the first, shortest way to a state.
        var previous = new Dictionary<(int, int, int), (int, int, int)> { [start] = start };
        var frontier = new Queue<(int C, int R, int Dir)>();
        frontier.Enqueue(start);
        while (frontier.Count > 0)
        {
            var state = frontier.Dequeue();
            if (state.C == goalC && state.R == goalR)
            {
                var path = new List<(int, int, int)>();
                for (var s = state; ; s = previous[s])
                {
                    path.Add(s);
                    if (s == start)
                    {
                        break;
                    }
                }

                path.Reverse();
                return path;
            }

            bool crossing = _map.GetTile(state.C, state.R).Kind == CityTileKind.Crossing;
            for (int turn = -1; turn <= 1; turn++)
            {
                if (turn != 0 && !crossing)
                {
                    continue;
                }

                // Adding 4 keeps the remainder from going negative: heading 0 with turn -1 gives
                // 3.
                int d = (state.Dir + turn + 4) % 4;
                int nc = state.C + Steps[d].DColumn, nr = state.R + Steps[d].DRow;
                if (!_map.Contains(nc, nr) || !Enters(_map.GetTile(nc, nr), d) || previous.ContainsKey((nc, nr, d)))
                {
                    continue;
                }

                previous[(nc, nr, d)] = state;
                frontier.Enqueue((nc, nr, d));
            }
        }

        return null;
    }

    private static bool Enters(CityTile tile, int dir) =>
        tile.Kind == CityTileKind.Crossing
        || (tile.Kind == CityTileKind.Road && tile.Axis == (dir % 2 == 1 ? CityAxis.EastWest : CityAxis.NorthSouth));

    /// <summary>
    /// Rows grow as Z falls, hence the minus.
    /// </summary>
    private static Vector3 Vector(int dir) => new(Steps[dir].DColumn, 0f, -Steps[dir].DRow);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
