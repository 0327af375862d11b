using System.Numerics;

namespace CityDrive.Engine.UI;

/// <summary>
/// A widget's placement as a painter draws it: <see cref="Rect"/> is the unrotated rectangle in pixels
/// from the window's top-left corner (y down), turned by <see cref="Rotation"/> degrees clockwise about
/// <see cref="Pivot"/> (same space). <see cref="Scale"/> turns reference pixels (font sizes) into screen pixels.
/// </summary>
public readonly record struct PaintPlacement(UiRect Rect, Vector2 Pivot, float Rotation, float Scale);
