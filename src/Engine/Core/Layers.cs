namespace CityDrive.Engine.Core;

/// <summary>The layer numbers the engine itself gives meaning to; games add their own above these.</summary>
public static class Layers
{
    public const int Default = 0;

    public const int IgnoreRaycast = 2;

    public const int UI = 5;

    public const int Minimap = 8;

    public const int Count = 32;

    public const int AllMask = ~0;

    public static int Mask(int layer) => 1 << layer;
}
