namespace CityDrive.Game.Map;

public enum CityJunctionKind
{
    /// <summary>Two roads at a right angle: a bend, never with lights.</summary>
    Bend = 2,

    ThreeWay = 3,

    FourWay = 4,
}
