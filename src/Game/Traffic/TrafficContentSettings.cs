namespace CityDrive.Game.Traffic;

/// <summary>Authored values of the city's traffic: lane nodes, lights, stop zones, cars and the spawn zone.</summary>
public static class TrafficContentSettings
{
    /// <summary>Nodes half a lane right of the centre line, every 6 m, tight right turns and wide left ones.</summary>
    public static readonly LaneLoopSettings Lanes = new(LaneOffset: 2f, Spacing: 6f, RightTurnRadius: 4f, LeftTurnRadius: 8f, ArcStep: 2f);

    /// <summary>Seconds of every light phase: each direction is green for one phase of four.</summary>
    public const float LightPhaseSeconds = 8f;

    /// <summary>
    /// A stop zone spans these distances before a junction's centre, on the approach lane. A car's
    /// front trigger reaches the far edge first, so cars arriving at red stop just short of the stop
    /// line; a car whose nose has passed the near edge is committed and clears the crossing.
    /// </summary>
    public const float StopZoneNear = 7f;

    public const float StopZoneFar = 9.5f;

    public const float StopZoneHeight = 2f;

    /// <summary>Traffic cars in the city, one spawner each.</summary>
    public const int CarCount = 56;

    /// <summary>Cars rest at home at least this far from any crossing's centre...</summary>
    public const float HomeClearance = 15f;

    /// <summary>...and this far from the player's spawn points (a car length and a good gap)...</summary>
    public const float SpawnPointClearance = 12f;

    /// <summary>...and not this far ahead of one on its lane, so a start drives off freely...</summary>
    public const float SpawnLaneClearance = 40f;

    /// <summary>...and this far from each other (routes share lanes).</summary>
    public const float HomeSpacing = 10f;

    /// <summary>
    /// Radius of the spawn zone around the player's car: traffic comes and goes beyond the nearest blocks,
    /// and the zone holds enough homes far from the player to refill it while the player stands.
    /// </summary>
    public const float ZoneRadius = 140f;

    /// <summary>Homes the fleet keeps in the refill's ring around every spawn point, so a player who waits there has traffic around.</summary>
    public const int HomesAroundSpawn = 13;

    /// <summary>The refill's ring: nearer homes stay empty (the refill's own minimum), farther ones lie at the zone's edge.</summary>
    public const float RefillNear = 60f;

    public const float RefillFar = ZoneRadius - 10f;
}
