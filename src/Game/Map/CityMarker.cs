using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Game.Map;

/// <summary>
/// A placed point of the map: spawn point, pickup, prop spot, ramp, tree or street lamp.
/// <see cref="Position"/> is in world space at the surface it stands on (y = 0 on roads, the kerb height
/// on pavements); <see cref="Yaw"/> is the heading in degrees (0 = +z north, 90 = +x east);
/// <see cref="Variant"/> is a stable number per marker for picking looks.
/// </summary>
public readonly record struct CityMarker(Vector3 Position, float Yaw, int Column, int Row, int Variant)
{
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Axis.Up, Yaw * (MathF.PI / 180f));
}
