namespace CityDrive.Engine.Animation;

/// <summary>
/// A named state of an animator: tweens that start together (each after its own delay). When the last
/// one ends the state either starts over (<see cref="Loop"/>), moves on to <see cref="Next"/>, or holds
/// its end values.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, params Tween[] tweens)
    {
        Name = name;
        Tweens = new List<Tween>(tweens);
    }

    public string Name { get; }

    public List<Tween> Tweens { get; }

    public bool Loop { get; init; }

    /// <summary>The state to play when this one ends; ignored when looping.</summary>
    public string? Next { get; init; }

    public float Duration
    {
        get
        {
            float end = 0f;
            for (int i = 0; i < Tweens.Count; i++)
            {
                end = Math.Max(end, Tweens[i].End);
            }

            return end;
        }
    }
}
