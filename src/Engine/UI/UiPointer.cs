using System.Numerics;

namespace CityDrive.Engine.UI;

/// <summary>
/// One pointer as a control sees it: the mouse (<see cref="MouseId"/>) or a finger (its finger id).
/// Positions are window pixels from the bottom-left corner.
/// </summary>
public readonly struct UiPointer
{
    public const int MouseId = -1;

    public UiPointer(int id, Vector2 position, Vector2 delta, Vector2 pressPosition)
    {
        Id = id;
        Position = position;
        Delta = delta;
        PressPosition = pressPosition;
    }

    public int Id { get; }

    public Vector2 Position { get; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; }

    public Vector2 PressPosition { get; }
}
