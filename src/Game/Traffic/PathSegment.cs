using System.Numerics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Traffic;

/// <summary>One straight line of a path's authoring overlay.</summary>
public readonly record struct PathSegment(Vector3 From, Vector3 To, Color Color);
