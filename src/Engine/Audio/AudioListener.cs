using CityDrive.Engine.Core;

namespace CityDrive.Engine.Audio;

/// <summary>
/// The ears of the game, usually on the main camera: spatial sources are heard relative to its pose.
/// The one enabled last listens. With <see cref="Enclosure"/> set the listener sits inside that
/// object (a car's cabin): its own sounds are heard close by, everything outside muffled.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>The root of the object the listener is inside, or null in the open.</summary>
    public Transform? Enclosure { get; set; }

    /// <summary>
    /// What the ears ride with (the car a camera follows), or null for the listener's own object: sounds
    /// are shifted in pitch by their motion relative to it, so a camera easing behind its car shifts none.
    /// </summary>
    public Transform? Carrier { get; set; }

    /// <summary>Hertz above which sounds from outside the enclosure are cut.</summary>
    public float MuffleCutoff { get; set; } = 900f;

    /// <summary>How much louder the enclosure's own sounds are heard inside it than close by outside: a cabin holds them in.</summary>
    public float EnclosureGain { get; set; } = 1.3f;

    /// <summary>Share of the level that reaches the enclosure from outside.</summary>
    public float MuffleGain { get; set; } = 0.55f;

    protected internal override void OnEnable() => Engine.Audio.Listener = this;

    protected internal override void OnDisable()
    {
        if (Engine.Audio.Listener == this)
        {
            Engine.Audio.Listener = null;
        }
    }
}
