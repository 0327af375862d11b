namespace CityDrive.Engine.Core;

/// <summary>The layer numbers the engine itself gives meaning to; games add their own above these.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Objects on this layer are skipped by ray casts that use the default mask.</summary>
    public const int IgnoreRaycast = 2;

    public const int UI = 5;

    /// <summary>Objects that only the minimap camera draws.</summary>
    public const int Minimap = 8;

    public const int Count = 32;

    public const int AllMask = ~0;

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    public static int Mask(int layer) => 1 << layer;

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
