namespace CityDrive.Game.Common;

/// <summary>Physics layers of the street props.</summary>
public static class PropLayers
{
    /// <summary>Pieces of a burst prop: they fly apart from one spot, so they pass through each other.</summary>
    public const int Debris = 9;
}
