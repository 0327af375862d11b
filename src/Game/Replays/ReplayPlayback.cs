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

    /// <summary>How fast the replay runs against game time: 0.25 to 4.</summary>
    public float speed = 1f;

    public bool paused;

    private readonly Dictionary<ushort, SceneObject> _standIns = new();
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
        Seek(from);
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

    /// <summary>Puts every car where it was <paramref name="position"/> seconds into the replay.</summary>
    public void Seek(float position)
    {
        if (_replay is null || _replay.FrameCount == 0)
        {
            return;
        }

        Position = Math.Clamp(position, 0f, _replay.Length);
        Apply();
    }

    /// <summary>One recorded tick forward or back.</summary>
    public void StepFrame(int direction)
    {
        if (_replay is null || _replay.FrameCount == 0)
        {
            return;
        }

        int frame = _replay.FrameAt(_replay.StartTime + Position + 1e-4f);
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

        Seek(Position + Engine.Clock.DeltaTime * Math.Clamp(speed, 0.25f, 4f));
    }

    private void Apply()
    {
        Replay replay = _replay!;
        float time = replay.StartTime + Position;
        int frame = replay.FrameAt(time);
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
            for (int j = 0; j < after; j++)
            {
                if (_after[j].Id == pose.Id)
                {
                    position = Vector3.Lerp(position, _after[j].Position, blend);
                    rotation = Quaternion.Slerp(rotation, _after[j].Rotation, blend);
                    break;
                }
            }

            SceneObject? standIn = StandInFor(pose);
            if (standIn is not null)
            {
                standIn.SetActive(true);
                standIn.Transform.SetPositionAndRotation(position, rotation);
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

    private SceneObject? StandInFor(in ReplayPose pose)
    {
        if (!_standIns.TryGetValue(pose.Id, out SceneObject? standIn) && spawn is not null)
        {
            standIn = spawn(pose.Kind);
            _standIns[pose.Id] = standIn;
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
