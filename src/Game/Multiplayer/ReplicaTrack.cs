using System.Numerics;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// Where a replica should be: the owner's recent poses, stamped with the owner's clock, played back
/// a steady moment behind the newest. How far behind follows the link: the fastest delivery seen
/// lately, one send interval and the spread of arrivals, so a late or lost state is covered by
/// its neighbours instead of showing as a jump. Between poses the path follows both ends'
/// velocities; past the newest it runs on briefly along the last velocity, then holds. When the
/// owner's clock stood still while ours ran on, playback re-anchors on the first pose after it.
/// </summary>
public sealed class ReplicaTrack
{
    public const int Capacity = 32;

    /// <summary>Beyond the newest pose, at most this long is guessed from its velocity.</summary>
    public const float MaxExtrapolationSeconds = 0.35f;

    /// <summary>A pose this far from where the previous one was heading is a jump of the owner's own (a reset): no path is drawn across it.</summary>
    public const float TeleportMetres = 12f;

    // How long one window of arrivals lasts; the playback lag follows the last two windows.
    private const float WindowSeconds = 5f;

    // The lag changes by at most this fraction of the time that passes, so playback never stutters.
    private const float LagSlewRate = 0.1f;
    private const float SafetySeconds = 0.02f;
    private const float MinLagSeconds = 0.04f;
    private const float MaxLagSeconds = 0.6f;

    private readonly Pose[] _poses = new Pose[Capacity];
    private int _first;
    private int _count;
    private float _windowStart;
    private Window _current;
    private Window _previous;
    private float _lag;
    private float _lastSampleTime;
    private bool _hasLag;

    /// <summary>How far behind the owner's clock the replica plays, on this machine's clock.</summary>
    public float Lag => _lag;

    public bool HasPoses => _count > 0;

    /// <summary>Takes a pose the owner had at <paramref name="ownerTime"/>, arriving at <paramref name="localTime"/>.</summary>
    public void Add(float ownerTime, float localTime, Vector3 position, Quaternion rotation, Vector3 velocity)
    {
        if (_count > 0)
        {
            ref Pose newest = ref At(_count - 1);
            float ahead = ownerTime - newest.Time;

            // A state that was overtaken adds nothing; a clock that went back means a new owner session.
            if (ahead <= 0f && ahead > -1f)
            {
                return;
            }

            Vector3 expected = newest.Position + (newest.Velocity * MathF.Max(0f, ahead));
            if (ahead <= 0f || Vector3.Distance(expected, position) > TeleportMetres)
            {
                _count = 0;
                _first = 0;
                if (ahead <= 0f)
                {
                    _hasLag = false;
                }
            }
        }

        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }

        At(_count) = new Pose(ownerTime, position, Quaternion.Normalize(rotation), velocity);
        _count++;
        Observe(localTime - ownerTime, localTime);
    }

    /// <summary>The pose to show at <paramref name="localTime"/>; false before any pose arrived.</summary>
    public bool Sample(float localTime, out Vector3 position, out Quaternion rotation, out Vector3 velocity)
    {
        if (_count == 0)
        {
            position = default;
            rotation = Quaternion.Identity;
            velocity = default;
            return false;
        }

        float elapsed = MathF.Max(0f, localTime - _lastSampleTime);
        _lastSampleTime = localTime;
        float target = TargetLag();
        float step = LagSlewRate * elapsed;
        _lag = MathF.Abs(target - _lag) > MaxLagSeconds ? target : _lag + Math.Clamp(target - _lag, -step, step);

        float t = localTime - _lag;
        ref Pose oldest = ref At(0);
        if (t <= oldest.Time)
        {
            (position, rotation, velocity) = (oldest.Position, oldest.Rotation, oldest.Velocity);
            return true;
        }

        for (int i = 1; i < _count; i++)
        {
            ref Pose b = ref At(i);
            if (b.Time < t)
            {
                continue;
            }

            ref Pose a = ref At(i - 1);
            float span = b.Time - a.Time;
            float s = (t - a.Time) / span;
            position = Hermite(a.Position, a.Velocity * span, b.Position, b.Velocity * span, s);
            rotation = Quaternion.Slerp(a.Rotation, b.Rotation, s);
            velocity = Vector3.Lerp(a.Velocity, b.Velocity, s);
            return true;
        }

        ref Pose newest = ref At(_count - 1);
        float beyond = MathF.Min(t - newest.Time, MaxExtrapolationSeconds);
        position = newest.Position + (newest.Velocity * beyond);
        rotation = newest.Rotation;
        velocity = beyond < MaxExtrapolationSeconds ? newest.Velocity : Vector3.Zero;
        return true;
    }

    private static Vector3 Hermite(Vector3 p0, Vector3 m0, Vector3 p1, Vector3 m1, float s)
    {
        float s2 = s * s;
        float s3 = s2 * s;
        return ((2f * s3) - (3f * s2) + 1f) * p0 + (s3 - (2f * s2) + s) * m0 + ((-2f * s3) + (3f * s2)) * p1 + (s3 - s2) * m1;
    }

    private ref Pose At(int index) => ref _poses[(_first + index) % Capacity];

    private void Observe(float offset, float localTime)
    {
        if (!_hasLag)
        {
            _hasLag = true;
            _windowStart = localTime;
            _current = new Window(offset);
            _previous = _current;
            _lag = TargetLag();
            _lastSampleTime = localTime;
            return;
        }

        // A pose arriving later than playback would still guess past it: the owner's clock stood still
        // (a hang, its pause menu) while ours ran on. The link is what it was, only shifted: the lag
        // takes the shift at once, counting this pose as the slowest delivery so a send interval of
        // margin stays ahead, instead of holding and jumping from state to state for seconds. The gap
        // across the stand-still says nothing of how often the owner sends.
        float gap = _count > 1 ? At(_count - 1).Time - At(_count - 2).Time : 0f;
        if (offset - _lag > MaxExtrapolationSeconds)
        {
            float shift = offset - MathF.Max(_current.Slowest, _previous.Slowest);
            _current.Shift(shift);
            _previous.Shift(shift);
            _lag += shift;
            gap = 0f;
        }

        _current.Take(offset, gap);
        if (localTime - _windowStart >= WindowSeconds)
        {
            _previous = _current;
            _current = new Window(offset);
            _windowStart = localTime;
        }
    }

    private float TargetLag()
    {
        float fastest = MathF.Min(_current.Fastest, _previous.Fastest);
        float slowest = MathF.Max(_current.Slowest, _previous.Slowest);
        float interval = MathF.Max(_current.LongestGap, _previous.LongestGap);
        return fastest + Math.Clamp(interval + (slowest - fastest) + SafetySeconds, MinLagSeconds, MaxLagSeconds);
    }

    private readonly record struct Pose(float Time, Vector3 Position, Quaternion Rotation, Vector3 Velocity);

    /// <summary>Arrivals over a while: the fastest and slowest delivery, and the usual gap between sends.</summary>
    private struct Window
    {
        public float Fastest;
        public float Slowest;
        public float LongestGap;

        public Window(float offset)
        {
            Fastest = offset;
            Slowest = offset;
            LongestGap = 0f;
        }

        public void Shift(float seconds)
        {
            Fastest += seconds;
            Slowest += seconds;
        }

        public void Take(float offset, float gap)
        {
            Fastest = MathF.Min(Fastest, offset);
            Slowest = MathF.Max(Slowest, offset);

            // A gap of a lost state or two is bridged by interpolation, not waited for.
            if (gap < 0.25f)
            {
                LongestGap = MathF.Max(LongestGap, gap);
            }
        }
    }
}
