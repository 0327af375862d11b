namespace CityDrive.Game.Replays;

/// <summary>
/// A replay read into memory and indexed by frame, so that any moment is one binary search and one
/// frame's decode away. A file cut mid-frame (its writer was killed) gives the frames before the cut.
/// </summary>
public sealed class Replay
{
    private readonly byte[] _data;
    private readonly ReplayFormat.FrameLayout _layout;
    private readonly int[] _offsets;
    private readonly float[] _times;

    private Replay(ReplayHeader header, byte[] data, ReplayFormat.FrameLayout layout, int[] offsets, float[] times, ReplayPickup[] pickups)
    {
        Header = header;
        _data = data;
        _layout = layout;
        _offsets = offsets;
        _times = times;
        PickupsTaken = pickups;
    }

    public ReplayHeader Header { get; }

    /// <summary>Every pickup taken in the drive, in the order they went.</summary>
    public IReadOnlyList<ReplayPickup> PickupsTaken { get; }

    /// <summary>True for a replay of an older format, whose cars carry no lamps, wheels, engine or blows.</summary>
    public bool PosesOnly => !_layout.HasPickups;

    public int FrameCount => _offsets.Length;

    /// <summary>Seconds from the first frame to the last.</summary>
    public float Length => FrameCount == 0 ? 0f : _times[^1] - _times[0];

    public float StartTime => FrameCount == 0 ? 0f : _times[0];

    public float TimeAt(int frame) => _times[frame];

    public float TimeOfDayAt(int frame) => ReplayFormat.FrameTimeOfDay(_data.AsSpan(_offsets[frame]));

    /// <summary>The cars of a frame into <paramref name="into"/>; returns how many.</summary>
    public int ReadFrame(int frame, Span<ReplayPose> into) => ReplayFormat.ReadPoses(_data.AsSpan(_offsets[frame]), _layout, into);

    /// <summary>The last frame at or before <paramref name="time"/> (the first one before the start).</summary>
    public int FrameAt(float time)
    {
        int index = Array.BinarySearch(_times, time);
        return index >= 0 ? index : Math.Max(0, ~index - 1);
    }

    /// <summary>The replay in <paramref name="path"/>; null with a reason when it cannot be read.</summary>
    public static Replay? Load(string path, out string? problem) => Load(path, out problem, out _);

    /// <summary>The replay in <paramref name="path"/>; null with a reason, and its kind, when it cannot be read.</summary>
    public static Replay? Load(string path, out string? problem, out ReplayFault fault)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            fault = ReplayFault.Unreadable;
            return null;
        }

        return Read(data, out problem, out fault);
    }

    public static Replay? Read(byte[] data, out string? problem) => Read(data, out problem, out _);

    public static Replay? Read(byte[] data, out string? problem, out ReplayFault fault)
    {
        ReplayHeader? header = ReplayFormat.ReadHeader(data, out ReplayFormat.FrameLayout layout, out int at, out problem, out fault);
        if (header is null)
        {
            return null;
        }

        var offsets = new List<int>();
        var times = new List<float>();
        var pickups = new List<ReplayPickup>();
        Span<ushort> taken = stackalloc ushort[ReplayFormat.MaxPickupsPerFrame];
        float last = float.NegativeInfinity;
        while (at < data.Length)
        {
            int length = ReplayFormat.CheckFrame(data.AsSpan(at), layout);
            float time = length > 0 ? ReplayFormat.FrameTime(data.AsSpan(at)) : float.NaN;

            // A damaged or cut frame ends the replay; so does time running backwards.
            if (length == 0 || !(time >= last))
            {
                break;
            }

            offsets.Add(at);
            times.Add(time);
            int count = ReplayFormat.ReadPickups(data.AsSpan(at), layout, taken);
            for (int i = 0; i < count; i++)
            {
                pickups.Add(new ReplayPickup(time, taken[i]));
            }

            last = time;
            at += length;
        }

        return new Replay(header, data, layout, offsets.ToArray(), times.ToArray(), pickups.ToArray());
    }
}
