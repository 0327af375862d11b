namespace CityDrive.Engine.UI;

public enum ImageShape
{
    Rect,

    /// <summary>A disc inscribed in the rectangle (the smaller side is its diameter).</summary>
    Circle,
}
