namespace CityDrive.Engine.Core;

/// <summary>
/// Random draws in the game's convention: integer ranges exclude the upper bound, float ranges include
/// both bounds. Each engine has its own, seedable for repeatable runs.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>Uniform from <paramref name="min"/> to <paramref name="max"/> − 1; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Uniform between both bounds, inclusive.</summary>
    public float Range(float min, float max)
    {
        // NextDouble excludes 1; scaling by the next value above 1 lets max itself be drawn.
        double t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + ((max - min) * t));
    }

    public float Value() => Range(0f, 1f);
}
