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
}
