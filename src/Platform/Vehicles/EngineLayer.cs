using CityDrive.Engine.Audio;

namespace CityDrive.Platform.Vehicles;

/// <summary>One loop of an engine's sound and the revolutions it was made at; played at rpm / <see cref="Rpm"/> it sounds at rpm.</summary>
public readonly record struct EngineLayer(AudioClip Clip, float Rpm);
