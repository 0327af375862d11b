namespace CityDrive.Game.Map;

/// <summary>The way a straight road runs.</summary>
public enum CityAxis
{
    /// <summary>Along x.</summary>
    EastWest,

    /// <summary>Along z.</summary>
    NorthSouth,
}
