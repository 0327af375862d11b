namespace CityDrive.Engine.Physics;

/// <summary>How a value handed to <see cref="RigidBody.AddForce"/> changes the body's motion.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over one physics step; heavier bodies accelerate less.</summary>
    Force,

    /// <summary>Metres per second squared over one physics step, whatever the mass.</summary>
    Acceleration,

    /// <summary>Newton-seconds, applied at once; heavier bodies change speed less.</summary>
    Impulse,

    /// <summary>Metres per second, applied at once, whatever the mass.</summary>
    VelocityChange,
}
