using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Game.Map;

/// <summary>
/// One road entering a junction, seen by traffic driving into it.
/// <see cref="TravelDirection"/>: unit vector of that traffic (towards the junction), <see cref="Yaw"/> its heading.
/// <see cref="StopZoneCenter"/>/<see cref="StopZoneSize"/>: the box where cars wait for the light, in the
/// incoming (right-hand) lane before the crossing markings; size is (across, height, along) in the
/// approach's own frame, so the box's rotation is <see cref="Rotation"/>.
/// <see cref="LightPosition"/>: foot of the signal pole on the near-right pavement corner.
/// <see cref="PhaseGroup"/>: 0 for traffic moving along x, 1 along z (opposite approaches share a group).
/// </summary>
public sealed record CityApproach(
    Vector3 TravelDirection,
    float Yaw,
    Vector3 StopZoneCenter,
    Vector3 StopZoneSize,
    Vector3 LightPosition,
    int PhaseGroup)
{
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Axis.Up, Yaw * (MathF.PI / 180f));
}
