using System.Numerics;

namespace CityDrive.Engine.Input;

/// <summary>One finger as the game sees it in a frame. Positions are pixels from the window's bottom-left.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        Phase = phase;
    }

    public int FingerId { get; }

    public Vector2 Position { get; }

    /// <summary>Movement since the previous frame; zero in the frame the finger began or ended.</summary>
    public Vector2 DeltaPosition { get; }

    public TouchPhase Phase { get; }
}
