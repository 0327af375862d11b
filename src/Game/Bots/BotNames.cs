namespace CityDrive.Game.Bots;

/// <summary>The pieces bot names are made of: a first piece, a divider, a last piece.</summary>
public static class BotNames
{
    public static readonly string[] FirstName =
    [
        "Turbo", "Night", "Road", "Neon", "Drift", "Rapid", "Silver", "Storm", "Lucky", "Iron", "Midnight", "Red",
    ];

    public static readonly string[] DivideName = ["", "_", "-", "."];

    public static readonly string[] LastName =
    [
        "Rider", "Wolf", "Fox", "Ace", "Racer", "Hawk", "King", "Ghost", "Tiger", "Pilot", "Runner", "Blade",
    ];
}
