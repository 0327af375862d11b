using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;
using CityDrive.Game.Controls;
using CityDrive.Game.Map;
using CityDrive.Game.Replays;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.TimeTrials;

/// <summary>
/// Runs a time trial with the player's car: a countdown on the start line, then the gates in order
/// (one passed out of order does not count), splits against the best, the finish, medals paid once
/// through <see cref="pay"/>, the best time and its ghost kept. A reset of the car marks the time.
/// In Free mode, stopping in a route's start marker starts it.
/// </summary>
public sealed class TimeTrialRun : Component
{
    public const float CountdownSeconds = 3f;
    public const float GoShownSeconds = 1f;
    public const float ResultSeconds = 6f;
    public const float StartRadius = 3.5f;

    /// <summary>How far behind one another the cars of a shared start wait.</summary>
    public const float GridSpacing = 8f;

    /// <summary>A car standing this slow in a start marker starts its route; driving through leaves it be.</summary>
    public const float StartSpeed = 1.5f;

    /// <summary>The pad's restart, beside the keyboard's <see cref="KeyBindings.RestartTrial"/>; no driving action uses it.</summary>
    public const GamepadButton RestartPadButton = GamepadButton.DPadUp;

    public CityMap map = CityMap.Default;
    public IReadOnlyList<TrialRoute> routes = [];
    public TrialHud? hud;
    public TrialMarkers? markers;

    /// <summary>Pays medal money into the game's economy.</summary>
    public Action<int>? pay;

    /// <summary>Plays the route's fastest ghost; null runs without one.</summary>
    public ReplayPlayback? ghost;

    /// <summary>Whether the routes' start markers stand on the road while no trial runs (Free mode).</summary>
    public bool startMarkers;

    /// <summary>A route to start as soon as the player's car is there (chosen in the menu).</summary>
    public TrialRoute? pending;

    /// <summary>A drive replay whose run of <see cref="pending"/> is raced as its ghost, every try of that route.</summary>
    public string? ghostReplay;

    private readonly List<float> _splits = new();
    private readonly List<string> _passedOver = new();
    private readonly ReplayPose[] _ghostPose = new ReplayPose[1];
    private TrialRecords _records = null!;
    private TrialGhosts _ghosts = null!;
    private float[] _bestSplits = [];
    private ReplayWriter? _run;
    private SceneObject? _car;
    private RigidBody? _body;
    private VehiclePhysicsController? _controller;
    private int _resetsAtStart;
    private float _countdown;
    private float _resultLeft;
    private float _messageLeft;
    private float _nextGhostFrame;
    private int _shownTenth = -1;
    private int _shownCount = -1;
    private int _slot;
    private string? _ghostReplayRoute;
    private (string Key, string Value)? _replayNotice;

    /// <summary>A gate was passed: its index and the run time.</summary>
    public event Action<int, float>? GatePassed;

    /// <summary>The route was finished: the time and whether it is marked.</summary>
    public event Action<float, bool>? Finished;

    /// <summary>A run in its countdown or under way was left unfinished (a restart, another route, the end).</summary>
    public event Action? GivenUp;

    public TrialRoute? Route { get; private set; }

    public TrialState State { get; private set; }

    /// <summary>Seconds since the start signal.</summary>
    public float Time { get; private set; }

    /// <summary>The gate to pass next (the count of gates passed).</summary>
    public int NextGate { get; private set; }

    /// <summary>The car was reset during this run.</summary>
    public bool Marked { get; private set; }

    /// <summary>The time at each gate passed.</summary>
    public IReadOnlyList<float> Splits => _splits;

    /// <summary>The medal of the last finish (0 gold, 1 silver, 2 bronze, -1 none) and the money it paid.</summary>
    public (int Medal, int Paid, bool Best) LastResult { get; private set; }

    public TrialRecords Records => _records;

    /// <summary>Where a route's car waits for the start: a tile and a half before the first crossing, in its lane.</summary>
    public static (Vector3 Position, Quaternion Rotation) StartPose(CityMap map, TrialRoute route)
    {
        var (c0, r0) = route.Lane.Corners[0];
        var (cl, rl) = route.Lane.Corners[^1];
        Vector3 incoming = Vector3.Normalize(new Vector3(Math.Sign(c0 - cl), 0f, -Math.Sign(r0 - rl)));
        Vector3 position = map.TileCenter(c0, r0) - incoming * (map.TileSize * 1.5f) + CityMap.RightOf(incoming) * (map.LaneWidth * 0.5f);
        return (position + new Vector3(0f, 0.6f, 0f), Quaternion.CreateFromAxisAngle(Axis.Up, MathF.Atan2(incoming.X, incoming.Z)));
    }

    /// <summary>Puts the car on the route's start line and counts down; a run under way is given up.</summary>
    public void Begin(TrialRoute route) => Begin(route, CountdownSeconds, 0);

    /// <param name="countdown">Seconds to the start signal.</param>
    /// <param name="slot">The place on a shared start: 0 on the line, each next one <see cref="GridSpacing"/> further back.</param>
    public void Begin(TrialRoute route, float countdown, int slot)
    {
        GiveUp();
        Route = route;
        State = TrialState.Countdown;
        _countdown = countdown;
        _slot = Math.Max(0, slot);
        Time = 0f;
        NextGate = 0;
        Marked = false;
        _splits.Clear();
        _bestSplits = _records.BestSplits(route);
        _shownCount = -1;
        markers?.ShowStarts(false);
        markers?.ShowGates(route, 0);
        FindCar();
        _resetsAtStart = _controller?.ResetCount ?? 0;
        HoldAtStart();
        ghost?.Stop();
        _passedOver.Clear();
        _replayNotice = null;
        Replay? fastest = ghost is null ? null : ReplayGhost(route) ?? _ghosts.Fastest(route, _passedOver);
        if (fastest is not null)
        {
            ghost!.paused = true;
            ghost.Play(fastest);
        }

        if (hud is not null)
        {
            hud.Root.SetActive(true);
            hud.Title.Value = hud.Format("trialTitle", hud.Text(route.TitleKey), KeyBindings.RestartTrial.ToString());
            hud.Clock.Value = TrialHud.Time(0f);
            hud.Gate.Value = hud.Format("trialGate", 0, route.Gates.Count);
            hud.Split.Value = "";
            hud.Result.Value = "";
            var notices = new List<string>(2);
            if (_replayNotice is { } notice)
            {
                notices.Add(hud.Format(notice.Key, notice.Value));
            }

            if (_passedOver.Count > 0)
            {
                notices.Add(hud.Format("trialGhostPassedOver", string.Join(", ", _passedOver)));
            }

            hud.Message.Value = string.Join("\n", notices);
            _messageLeft = 6f;
        }

        if (_passedOver.Count > 0)
        {
            Engine.Log.Warning($"Ghosts passed over for route {route.Name} (another game version or a changed route): {string.Join(", ", _passedOver)}.", SceneObject.Name);
        }
    }

    /// <summary>Sets the seconds left of a countdown, for a start kept on another clock.</summary>
    public void CountTo(float secondsLeft)
    {
        if (State == TrialState.Countdown)
        {
            _countdown = secondsLeft;
        }
    }

    /// <summary>Starts the route over from the same place on the start, as the restart key does.</summary>
    public void Restart()
    {
        if (Route is not null)
        {
            Begin(Route, CountdownSeconds, _slot);
        }
    }

    /// <summary>Leaves the trial: markers and the start columns as before it.</summary>
    public void End()
    {
        GiveUp();
        Route = null;
        State = TrialState.Idle;
        ghost?.Stop();
        markers?.ShowGates(null, 0);
        markers?.ShowStarts(startMarkers);
        hud?.Root.SetActive(false);
    }

    protected override void OnCreate()
    {
        _records = new TrialRecords(Engine.Preferences);
        _ghosts = new TrialGhosts(Engine.DataFolder.Path);
    }

    protected override void OnFirstFrame() => markers?.ShowStarts(startMarkers && Route is null);

    protected override void OnPhysicsStep()
    {
        float step = Engine.Clock.DeltaTime;
        switch (State)
        {
            case TrialState.Idle:
                if (pending is not null && FindCar())
                {
                    TrialRoute route = pending;
                    pending = null;
                    _ghostReplayRoute = route.Name;
                    Begin(route);
                }
                else
                {
                    WatchStarts();
                }

                break;
            case TrialState.Countdown:
                HoldAtStart();
                _countdown -= step;
                if (_countdown <= 0f)
                {
                    Go();
                }

                break;
            case TrialState.Running:
                Time += step;
                if (_controller is not null && _controller.ResetCount != _resetsAtStart)
                {
                    Marked = true;
                }

                RecordGhostFrame();
                PassGates();
                break;
            case TrialState.Finished:
                _resultLeft -= step;
                if (_resultLeft <= 0f)
                {
                    End();
                }

                break;
        }
    }

    protected override void OnFrame()
    {
        if (Engine.Input.GetKeyDown(KeyBindings.RestartTrial) || Engine.Input.GetGamepadButtonDown(RestartPadButton))
        {
            Restart();
        }

        if (ghost?.Replay is not null && State == TrialState.Running)
        {
            ghost.Seek(Time);
        }

        ShowProgress();
    }

    protected override void OnDestroy() => DropRun();

    private void WatchStarts()
    {
        if (!startMarkers || !FindCar() || (_body is not null && _body.Velocity.Length() > StartSpeed))
        {
            return;
        }

        Vector3 car = _car!.Transform.Position;
        for (int i = 0; i < routes.Count; i++)
        {
            Vector3 start = StartPose(map, routes[i]).Position;
            if (Vector2.Distance(new Vector2(car.X, car.Z), new Vector2(start.X, start.Z)) < StartRadius)
            {
                Begin(routes[i]);
                return;
            }
        }
    }

    private void Go()
    {
        State = TrialState.Running;
        Time = 0f;
        if (hud is not null)
        {
            hud.Big.Value = hud.Text("trialGo");
        }

        _nextGhostFrame = 0f;
        try
        {
            _run = _ghosts.StartRun(Route!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"This run's ghost is not kept: {e.Message}", SceneObject.Name);
        }

        RecordGhostFrame();
    }

    private void PassGates()
    {
        TrialRoute route = Route!;
        if (_car is null || NextGate >= route.Gates.Count)
        {
            return;
        }

        Vector3 car = _car.Transform.Position;
        Vector3 gate = route.Gates[NextGate];
        if (Vector2.Distance(new Vector2(car.X, car.Z), new Vector2(gate.X, gate.Z)) > map.TileSize * 0.5f)
        {
            return;
        }

        _splits.Add(Time);
        if (hud is not null && NextGate < _bestSplits.Length)
        {
            float delta = Time - _bestSplits[NextGate];
            hud.Split.Value = TrialHud.Delta(delta);
            hud.Split.Color = delta <= 0f ? TrialHud.Faster : TrialHud.Slower;
        }

        NextGate++;
        markers?.ShowGates(route, NextGate);
        GatePassed?.Invoke(NextGate - 1, Time);
        if (NextGate == route.Gates.Count)
        {
            Finish(route);
        }
    }

    private void Finish(TrialRoute route)
    {
        State = TrialState.Finished;
        _resultLeft = ResultSeconds;
        RecordGhostFrame();
        float? before = _records.Best(route);
        bool best = _records.Finish(route, Time, _splits, Marked);
        int medal = route.MedalFor(Time);
        int paid = _records.PayMedals(route, medal);
        if (paid > 0)
        {
            pay?.Invoke(paid);
        }

        LastResult = (medal, paid, best);
        if (_run is not null)
        {
            ReplayWriter run = _run;
            _run = null;
            try
            {
                if (best)
                {
                    _ghosts.KeepBest(route, run);
                }
                else
                {
                    TrialGhosts.Drop(run);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Warning($"The ghost of this run could not be kept: {e.Message}", SceneObject.Name);
            }
        }

        if (hud is not null)
        {
            string time = TrialHud.Time(Time) + (Marked ? " *" : "");
            string medalLine = medal < 0 ? hud.Text("trialNoMedal") : hud.Text(MedalKeys[medal]) + (paid > 0 ? "  +" + paid.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
            string bestLine = best ? hud.Text("trialNewBest") : hud.Format("trialBest", TrialHud.Time(before ?? Time));
            hud.Result.Value = hud.Format("trialFinished", time) + "\n" + medalLine + "\n" + bestLine + (Marked ? "\n" + hud.Text("trialMarked") : "");
            hud.Clock.Value = time;
        }

        Finished?.Invoke(Time, Marked);
    }

    private Replay? ReplayGhost(TrialRoute route)
    {
        if (ghostReplay is null || route.Name != _ghostReplayRoute)
        {
            return null;
        }

        Replay? chosen = _ghosts.FromReplay(ghostReplay, route, map, out string? problem);
        _replayNotice = chosen is null
            ? ("trialReplayGhostPassedOver", $"{Path.GetFileName(ghostReplay)} ({problem})")
            : ("trialReplayGhost", chosen.Header.Started.ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));
        if (chosen is null)
        {
            Engine.Log.Warning($"The replay {ghostReplay} is passed over as the ghost of {route.Name}: {problem}.", SceneObject.Name);
        }

        return chosen;
    }

    private static readonly string[] MedalKeys = ["trialGold", "trialSilver", "trialBronze"];

    private void RecordGhostFrame()
    {
        if (_run is null || _car is null || Time < _nextGhostFrame)
        {
            return;
        }

        _nextGhostFrame += ReplayRecorder.TickSeconds;
        _ghostPose[0] = new ReplayPose { Id = 1, Kind = ReplayCarKind.Player, Position = _car.Transform.Position, Rotation = _car.Transform.Rotation, Speed = _body?.Velocity.Length() ?? 0f };
        try
        {
            _run.WriteFrame(Time, 0f, _ghostPose);
        }
        catch (IOException e)
        {
            Engine.Log.Warning($"This run's ghost is not kept: {e.Message}", SceneObject.Name);
            DropRun();
        }
    }

    private void ShowProgress()
    {
        if (hud is null || Route is null)
        {
            return;
        }

        if (State == TrialState.Countdown)
        {
            int count = (int)MathF.Ceiling(_countdown);
            if (count != _shownCount)
            {
                _shownCount = count;
                hud.Big.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        else if (State == TrialState.Running)
        {
            int tenth = (int)(Time * 10f);
            if (tenth != _shownTenth)
            {
                _shownTenth = tenth;
                hud.Clock.Value = TrialHud.Time(tenth / 10f);
                hud.Gate.Value = hud.Format("trialGate", NextGate, Route.Gates.Count);
                if (Time >= GoShownSeconds && hud.Big.Value.Length > 0)
                {
                    hud.Big.Value = "";
                }
            }
        }
        else if (hud.Big.Value.Length > 0)
        {
            hud.Big.Value = "";
        }

        if (_messageLeft > 0f)
        {
            _messageLeft -= Engine.Clock.DeltaTime;
            if (_messageLeft <= 0f)
            {
                hud.Message.Value = "";
            }
        }
    }

    private void HoldAtStart()
    {
        if (!FindCar() || Route is null)
        {
            return;
        }

        (Vector3 position, Quaternion rotation) = StartPose(map, Route);
        position -= Vector3.Transform(Axis.Forward, rotation) * (GridSpacing * _slot);
        if (_body is not null)
        {
            _body.Teleport(position, rotation);
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
        }
        else
        {
            _car!.Transform.SetPositionAndRotation(position, rotation);
        }
    }

    private bool FindCar()
    {
        if (Liveness.Alive(_car))
        {
            return true;
        }

        _car = Engine.FindWithTag(CarTags.Player);
        _body = _car?.Get<RigidBody>();
        _controller = _car?.Get<VehiclePhysicsController>();
        return _car is not null;
    }

    private void GiveUp()
    {
        DropRun();
        if (State is TrialState.Countdown or TrialState.Running)
        {
            State = TrialState.Idle;
            GivenUp?.Invoke();
        }
    }

    private void DropRun()
    {
        if (_run is null)
        {
            return;
        }

        ReplayWriter run = _run;
        _run = null;
        try
        {
            TrialGhosts.Drop(run);
        }
        catch (IOException)
        {
            // A leftover part file is harmless: the next run of the route writes over it.
        }
    }
}
