namespace CityDrive.Game.Traffic;

/// <summary>How a route's corners become lane nodes: lane offset, node spacing and turn radii, in metres.</summary>
public readonly record struct LaneLoopSettings(float LaneOffset, float Spacing, float RightTurnRadius, float LeftTurnRadius, float ArcStep);
