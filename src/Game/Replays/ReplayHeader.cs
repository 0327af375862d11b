namespace CityDrive.Game.Replays;

/// <summary>
/// What a replay file says about itself: the game version that wrote it, the mode, when it started
/// and, for a ghost, the route and that route's fingerprint (so a changed route is noticed).
/// </summary>
public sealed record ReplayHeader(string GameVersion, string Mode, DateTimeOffset Started, string Route, uint RouteFingerprint);
