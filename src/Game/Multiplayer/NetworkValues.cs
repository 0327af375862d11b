using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Net.Protocol;

namespace CityDrive.Game.Multiplayer;

/// <summary>Checks on values that arrive from other players before they touch a car.</summary>
public static class NetworkValues
{
    // Far beyond any city; a pose out here is a broken or hostile sender.
    public const float MaxCoordinate = 100000f;

    public static bool IsFinite(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
        && MathF.Abs(v.X) <= MaxCoordinate && MathF.Abs(v.Y) <= MaxCoordinate && MathF.Abs(v.Z) <= MaxCoordinate;

    // How far past the city's edge, below its ground or above it a car may still be, flung by a crash.
    public const float CityMargin = 100f;
    public const float CityCeiling = 1000f;

    /// <summary>Finite, and within <paramref name="halfExtent"/> (x and z from the city's centre) and its margins.</summary>
    public static bool InCity(Vector3 v, Vector2 halfExtent) =>
        IsFinite(v) && MathF.Abs(v.X) <= halfExtent.X + CityMargin && MathF.Abs(v.Z) <= halfExtent.Y + CityMargin
        && v.Y >= -CityMargin && v.Y <= CityCeiling;

    /// <summary>Finite and long enough to normalise into a rotation.</summary>
    public static bool IsRotation(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-6f;

    public static void Reject(Logger log, SceneObject car, string what) =>
        log.Warning($"ignored {what} for \"{NetworkText.ForLog(car.Name)}\"", "network car");
}
