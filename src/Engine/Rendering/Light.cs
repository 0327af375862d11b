using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// A light source. A directional light shines along its object's forward axis; point and spot lights
/// sit at the object's position (a spot also points along forward) and fade out at <see cref="Range"/>.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point or spot light in world units.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>
    /// The lowest quality level that draws this point or spot light; below it the light is left out (for
    /// lights that only add to a look that stands without them).
    /// </summary>
    public int MinimumQuality { get; set; }

    /// <summary>Whether a directional light casts shadows at quality levels that draw them.</summary>
    public bool Shadows { get; set; } = true;

    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Engine.Rendering.Register(this);

    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);
}
