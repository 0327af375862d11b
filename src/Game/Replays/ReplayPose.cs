using System.Numerics;

namespace CityDrive.Game.Replays;

/// <summary>One car at one recorded tick, as it reads back from a replay.</summary>
public struct ReplayPose
{
    public ushort Id;
    public ReplayCarKind Kind;
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>Ground speed in metres per second (half precision).</summary>
    public float Speed;

    /// <summary>Front wheels' steer angle in degrees.</summary>
    public float Steer;

    public ReplayLamps Lamps;

    /// <summary>How far the wheels have turned about their axles, degrees in [0, 360) (to 1.5 degrees).</summary>
    public float WheelSpin;

    /// <summary>The wheels' revolutions per minute, negative rolling backwards (half precision).</summary>
    public float WheelRpm;

    /// <summary>Engine revolutions per minute (to 32) and load, 0 coasting to 1 at full throttle (to 1/255), for its sound.</summary>
    public float EngineRpm;

    public float EngineLoad;

    /// <summary>0, or the loudness (to 1/255) of a blow the car took since the tick before.</summary>
    public float Impact;
}
