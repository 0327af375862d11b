using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Game.Demo;

/// <summary>Turns its object about the vertical axis, so the demo shows moving lighting and shadows.</summary>
public sealed class DemoSpinner : Component
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Engine.Clock.DeltaTime, 0f));
}
