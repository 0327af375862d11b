namespace CityDrive.Engine.Time;

/// <summary>
/// Game time (scaled, frozen at time scale 0) and real time, plus the fixed physics step. Inside a
/// physics step <see cref="DeltaTime"/> is the fixed step, as components there expect.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private float _frameDelta;
    private float _accumulator;

    /// <summary>Physics steps beyond this many in one frame are dropped, so a slow frame cannot snowball.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 5;

    public float FixedDeltaTime { get; set; } = 0.02f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Scaled seconds of this frame, or the fixed step while a physics step runs.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : _frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public float Time { get; private set; }

    /// <summary>Scaled seconds of simulated physics since the engine started.</summary>
    public float FixedTime { get; private set; }

    /// <summary>Unscaled seconds since the engine started.</summary>
    public float RealTime { get; private set; }

    public int FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>How far the accumulated time has got into the next physics step, 0 to 1.</summary>
    public float StepFraction => FixedDeltaTime > 0f ? Math.Clamp(_accumulator / FixedDeltaTime, 0f, 1f) : 0f;

    internal void BeginFrame(float unscaledDelta)
    {
        float dt = float.IsFinite(unscaledDelta) ? Math.Max(0f, unscaledDelta) : 0f;
        FrameCount++;
        UnscaledDeltaTime = dt;
        RealTime += dt;
        _frameDelta = dt * _timeScale;
        Time += _frameDelta;
        _accumulator += _frameDelta;
    }

    /// <summary>How many fixed steps this frame owes; consumes them from the accumulated time.</summary>
    internal int TakePhysicsSteps()
    {
        if (FixedDeltaTime <= 0f)
        {
            return 0;
        }

        int steps = 0;
        while (_accumulator >= FixedDeltaTime - 1e-6f && steps < MaxPhysicsStepsPerFrame)
        {
            _accumulator -= FixedDeltaTime;
            steps++;
        }

        if (steps == MaxPhysicsStepsPerFrame && _accumulator > FixedDeltaTime)
        {
            _accumulator = 0f;
        }

        return steps;
    }

    internal void AdvanceFixedTime() => FixedTime += FixedDeltaTime;
}
