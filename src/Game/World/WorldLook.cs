using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>The authored light of the day and the night, and the colours of the street props.</summary>
public static class WorldLook
{
    /// <summary>Degrees per second of the sun's turn: a 180-second day, half of it night.</summary>
    public const float SunSpeed = 2f;

    public static readonly Color DayAmbient = new(0.46f, 0.48f, 0.54f);
    public static readonly Color NightAmbient = new(0.30f, 0.34f, 0.46f);
    public static readonly Color DaySky = Color.FromHex("#9cc3e6");
    public static readonly Color NightSky = Color.FromHex("#0b1020");

    public static readonly Color ConeOrange = Color.FromHex("#f06a1d");
    public static readonly Color ConeStripe = Color.FromHex("#f2f2ee");
    public static readonly Color BinGreen = Color.FromHex("#2f5d3a");
    public static readonly Color BinLid = Color.FromHex("#23262a");
    public static readonly Color Cardboard = Color.FromHex("#b68a55");
    public static readonly Color CardboardTape = Color.FromHex("#8a6438");

    /// <summary>The painted shadow under a prop: black, mostly see-through.</summary>
    public static readonly Color FakeShadow = new(0f, 0f, 0f, 0.35f);
}
