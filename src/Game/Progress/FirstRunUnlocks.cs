namespace CityDrive.Game.Progress;

/// <summary>The unlock strings of a new installation, one per garage category 0 to 7.</summary>
public static class FirstRunUnlocks
{
    /// <summary>Colours 0, 9 and 10 and item 0 of every other category are owned.</summary>
    public static string[] Create() =>
    [
        "100000000110000",
        "1000",
        "100",
        "1000",
        "1000",
        "1000",
        "100",
        "1000000000",
    ];
}
