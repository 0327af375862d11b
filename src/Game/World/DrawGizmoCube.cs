using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>
/// Marks an object with a unit cube for whoever lays out a scene. The running game has no scene
/// editor and the engine no debug overlay, so it draws nothing; the colour is kept for the designer.
/// </summary>
public sealed class DrawGizmoCube : Component
{
    public Color _color = new(0f, 1f, 0f, 1f);

    /// <summary>The cube's fill: the colour at a third of its alpha, or as it is when fully clear.</summary>
    public Color FillColor => _color.A > 0f ? _color with { A = _color.A / 3f } : _color;
}
