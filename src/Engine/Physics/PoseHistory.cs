using System.Numerics;

namespace CityDrive.Engine.Physics;

/// <summary>A body's last two physics poses, between which frames draw it.</summary>
internal struct PoseHistory
{
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation;
    public Vector3 CurrentPosition;
    public Quaternion CurrentRotation;
    public bool Valid;

    /// <summary>After a step; the first pose after a reset stands for both, so nothing is blended across a jump.</summary>
    public void Record(Vector3 position, Quaternion rotation)
    {
        if (Valid)
        {
            PreviousPosition = CurrentPosition;
            PreviousRotation = CurrentRotation;
        }
        else
        {
            PreviousPosition = position;
            PreviousRotation = rotation;
            Valid = true;
        }

        CurrentPosition = position;
        CurrentRotation = rotation;
    }

    public readonly void Sample(float fraction, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Lerp(PreviousPosition, CurrentPosition, fraction);
        rotation = Quaternion.Slerp(PreviousRotation, CurrentRotation, fraction);
    }
}
