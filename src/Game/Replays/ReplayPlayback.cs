using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Game.Replays;

/// <summary>
/// Plays a replay back on stand-in cars: at each moment every recorded car is placed between the two
/// frames around it (exactly on a frame at a recorded tick). Stand-ins come from <see cref="spawn"/>
/// by kind when a car first appears and are hidden while it is absent.
/// </summary>
public sealed class ReplayPlayback : Component
{
    public Func<ReplayCarKind, SceneObject>? spawn;

    private const float TickTolerance = 1e-4f;

    /// <summary>How fast the replay runs against game time: 0.25 to 4.</summary>
    public float speed = 1f;

    public bool paused;

    /// <summary>Runs on real time, so that it plays over a drive whose game time stands still.</summary>
    public bool realTime;

    private readonly Dictionary<ushort, SceneObject> _standIns = new();
    private readonly Dictionary<ushort, ReplayStandIn?> _shows = new();
    private ReplayPose[] _passed = [];
    private int _frame = -1;
    private readonly HashSet<ushort> _shown = new();
    private ReplayPose[] _before = [];
    private ReplayPose[] _after = [];
    private Replay? _replay;

    public Replay? Replay => _replay;

    /// <summary>Seconds since the replay's first frame.</summary>
    public float Position { get; private set; }

    public bool Finished => _replay is null || Position >= _replay.Length;

    public void Play(Replay replay, float from = 0f)
    {
        _replay = replay;
        _before = new ReplayPose[ReplayFormat.MaxActors];
        _after = new ReplayPose[ReplayFormat.MaxActors];
        _passed = new ReplayPose[ReplayFormat.MaxActors];
        _frame = -1;
        Seek(from);
    }

    /// <summary>
    /// Makes the stand-in of every car the replay holds now, hidden, so that no jump later has a car to
    /// build (a viewer's cars are whole models with sounds: a jump into a crowd would stall on them).
    /// </summary>
    public void CastEveryCar()
    {
        if (_replay is null)
        {
            return;
        }

        for (int frame = 0; frame < _replay.FrameCount; frame++)
        {
            int count = _replay.ReadFrame(frame, _passed);
            for (int i = 0; i < count; i++)
            {
                if (!_standIns.ContainsKey(_passed[i].Id) && StandInFor(_passed[i]) is { } standIn)
                {
                    standIn.SetActive(false);
                }
            }
        }
    }

    /// <summary>Ends the playback and hides every stand-in.</summary>
    public void Stop()
    {
        _replay = null;
        foreach (SceneObject standIn in _standIns.Values)
        {
            standIn.SetActive(false);
        }
    }

    /// <summary>The recorded frame shown now (the last at or before <see cref="Position"/>), or -1 before any.</summary>
    public int Frame => _frame;

    /// <summary>Puts every car where it was <paramref name="position"/> seconds into the replay.</summary>
    public void Seek(float position)
    {
        if (_replay is null || _replay.FrameCount == 0)
        {
            return;
        }

        Position = Math.Clamp(position, 0f, _replay.Length);
        Apply(playing: false);
    }

    /// <summary>One recorded tick forward or back.</summary>
    public void StepFrame(int direction)
    {
        if (_replay is null || _replay.FrameCount == 0)
        {
            return;
        }

        int frame = _replay.FrameAt(_replay.StartTime + Position + TickTolerance);
        int next = Math.Clamp(frame + Math.Sign(direction), 0, _replay.FrameCount - 1);
        Seek(_replay.TimeAt(next) - _replay.StartTime);
    }

    /// <summary>The stand-in of a recorded car, when it has one.</summary>
    public SceneObject? StandIn(ushort id) => _standIns.GetValueOrDefault(id);

    protected override void OnFrame()
    {
        if (_replay is null || paused || Finished)
        {
            return;
        }

        float delta = realTime ? Engine.Clock.UnscaledDeltaTime : Engine.Clock.DeltaTime;
        Position = Math.Clamp(Position + (delta * Math.Clamp(speed, 0.25f, 4f)), 0f, _replay.Length);
        Apply(playing: true);
    }

    /// <summary>Places every car; playing on, the blows of the frames passed since the last call sound too (a jump sounds none).</summary>
    private void Apply(bool playing)
    {
        Replay replay = _replay!;
        float time = replay.StartTime + Position;

        // A moment a rounding short of a recorded tick (a seek to the tick's own time) shows that tick.
        int frame = replay.FrameAt(time + TickTolerance);
        if (playing && frame > _frame && _frame >= 0)
        {
            SoundBlows(replay, _frame + 1, frame);
        }

        _frame = frame;
        int before = replay.ReadFrame(frame, _before);
        int after = 0;
        float blend = 0f;
        if (frame + 1 < replay.FrameCount)
        {
            float t0 = replay.TimeAt(frame), t1 = replay.TimeAt(frame + 1);
            blend = t1 > t0 ? Math.Clamp((time - t0) / (t1 - t0), 0f, 1f) : 0f;
            after = blend > 0f ? replay.ReadFrame(frame + 1, _after) : 0;
        }

        _shown.Clear();
        for (int i = 0; i < before; i++)
        {
            ref ReplayPose pose = ref _before[i];
            Vector3 position = pose.Position;
            Quaternion rotation = pose.Rotation;
            int next = -1;
            for (int j = 0; j < after; j++)
            {
                if (_after[j].Id == pose.Id)
                {
                    position = Vector3.Lerp(position, _after[j].Position, blend);
                    rotation = Quaternion.Slerp(rotation, _after[j].Rotation, blend);
                    next = j;
                    break;
                }
            }

            SceneObject? standIn = StandInFor(pose);
            if (standIn is not null)
            {
                standIn.SetActive(true);
                standIn.Transform.SetPositionAndRotation(position, rotation);
                _shows[pose.Id]?.Show(pose, next >= 0 ? _after[next] : pose, blend, time - replay.TimeAt(frame));
                _shown.Add(pose.Id);
            }
        }

        foreach (var (id, standIn) in _standIns)
        {
            if (!_shown.Contains(id) && standIn.ActiveSelf)
            {
                standIn.SetActive(false);
            }
        }
    }

    private void SoundBlows(Replay replay, int first, int last)
    {
        // A long stall (a hitch, a huge step) would sound a pile of old blows at once: only the latest second counts.
        first = Math.Max(first, last - (int)(1f / ReplayRecorder.TickSeconds));
        for (int frame = first; frame <= last; frame++)
        {
            int count = replay.ReadFrame(frame, _passed);
            for (int i = 0; i < count; i++)
            {
                if (_passed[i].Impact > 0f && _shows.GetValueOrDefault(_passed[i].Id) is { } show && show.SceneObject.ActiveSelf)
                {
                    show.Sound(_passed[i]);
                }
            }
        }
    }

    private SceneObject? StandInFor(in ReplayPose pose)
    {
        if (!_standIns.TryGetValue(pose.Id, out SceneObject? standIn) && spawn is not null)
        {
            standIn = spawn(pose.Kind);
            _standIns[pose.Id] = standIn;
            _shows[pose.Id] = standIn.Get<ReplayStandIn>();
        }

        return standIn;
    }

    protected override void OnDestroy()
    {
        foreach (SceneObject standIn in _standIns.Values)
        {
            Engine.Destroy(standIn);
        }
    }
}
