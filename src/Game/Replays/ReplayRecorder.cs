using CityDrive.Engine.Core;

namespace CityDrive.Game.Replays;

/// <summary>
/// Records the drive: every <see cref="TickSeconds"/> of game time, each car of the
/// <see cref="ReplayCast"/> into a new replay of the <see cref="ReplayLibrary"/>. A file that cannot
/// be written is logged once and the drive goes on unrecorded.
/// </summary>
public sealed class ReplayRecorder : Component
{
    public const float TickSeconds = 0.1f;

    /// <summary>The game mode, written into the replay's header.</summary>
    public string mode = string.Empty;

    /// <summary>The day's clock for each frame (the sun's turn in degrees); null records 0.</summary>
    public Func<float>? timeOfDay;

    private readonly ReplayPose[] _poses = new ReplayPose[ReplayFormat.MaxActors];
    private readonly ushort[] _pickups = new ushort[ReplayFormat.MaxPickupsPerFrame];
    private int _pickupCount;
    private ReplayWriter? _writer;
    private float _nextTick;

    /// <summary>The file this drive goes into; null before the first frame or when it could not be made.</summary>
    public string? CurrentPath => _writer?.Path;

    public ReplayWriter? Writer => _writer;

    protected override void OnFirstFrame()
    {
        var library = new ReplayLibrary(Engine.DataFolder.Path);
        try
        {
            _writer = ReplayWriter.Create(library.NewRecording(DateTimeOffset.UtcNow), new ReplayHeader(BuildVersion.Text, mode, DateTimeOffset.UtcNow, string.Empty, 0));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"This drive is not recorded: the replay file cannot be made in {library.Folder} ({e.Message}).", SceneObject.Name);
        }

        _nextTick = Engine.Clock.FixedTime;
    }

    protected override void OnPhysicsStep()
    {
        if (_writer is null || Engine.Clock.FixedTime < _nextTick)
        {
            return;
        }

        _nextTick += TickSeconds;
        RecordTick();
    }

    /// <summary>Notes that the pickup at <paramref name="index"/> among the city's was taken; the next frame carries it.</summary>
    public void PickupTaken(int index)
    {
        if (_pickupCount < _pickups.Length && index is >= 0 and <= ushort.MaxValue)
        {
            _pickups[_pickupCount++] = (ushort)index;
        }
    }

    /// <summary>Writes one frame of every car now; a physics step does so each <see cref="TickSeconds"/>.</summary>
    public void RecordTick()
    {
        if (_writer is null)
        {
            return;
        }

        ReplayCast cast = Engine.Services.GetOrAdd<ReplayCast>();
        int count = Math.Min(cast.Count, _poses.Length);
        for (int i = 0; i < count; i++)
        {
            _poses[i] = cast[i].Capture();
        }

        try
        {
            _writer.WriteFrame(Engine.Clock.FixedTime, timeOfDay?.Invoke() ?? 0f, _poses.AsSpan(0, count), _pickups.AsSpan(0, _pickupCount));
            _pickupCount = 0;
        }
        catch (IOException e)
        {
            Engine.Log.Warning($"The replay stops here: {_writer.Path} cannot be written ({e.Message}).", SceneObject.Name);
            Close();
        }
    }

    protected override void OnDestroy() => Close();

    private void Close()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
