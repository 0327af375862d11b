using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;

namespace CityDrive.Game.Controls;

/// <summary>
/// A horn that sounds as long as it is held: its loop swells in, holds while the horn is held (a tap
/// still gives a short toot) and dies away once let go. A horn held past <see cref="MaxHold"/> stops by
/// itself, so a release that never arrives cannot leave it sounding.
/// </summary>
public sealed class HornVoice
{
    /// <summary>Seconds the shortest toot lasts, and the longest hold.</summary>
    public const float MinToot = 0.18f;
    public const float MaxHold = 8f;

    /// <summary>Seconds over which the horn swells in and dies away.</summary>
    public const float Attack = 0.025f;
    public const float Release = 0.07f;

    private readonly AudioSource _source;
    private readonly AudioClip? _loop;
    private float _level;
    private float _heldFor;
    private bool _held;
    private bool _starting;

    public HornVoice(AudioSource source, AudioClip? loop)
    {
        _source = source;
        _loop = loop;
    }

    /// <summary>The level the horn is played at, 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    public bool IsSounding => Liveness.Alive(_source) && _source.IsPlaying;

    /// <summary>The horn is pressed: it starts, or, while it still sounds, goes on.</summary>
    public void Press()
    {
        _held = true;
        _heldFor = 0f;
        if (!IsSounding && Liveness.Alive(_source) && _loop is not null)
        {
            _level = 0f;
            _source.Clip = _loop;
            _source.Loop = true;
            _source.Volume = 0f;
            _source.Play();
            _starting = true;
        }
    }

    public void Let() => _held = false;

    /// <summary>Moves the horn on by a frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Update(float deltaTime)
    {
        if (!IsSounding)
        {
            return;
        }

        // The first block is mixed silent, so the swell comes through the mixer's ramps rather than its quick attack.
        if (_starting)
        {
            _starting = false;
            return;
        }

        _heldFor += deltaTime;
        bool on = (_held && _heldFor < MaxHold) || _heldFor < MinToot;
        _level = on ? MathF.Min(1f, _level + (deltaTime / Attack)) : MathF.Max(0f, _level - (deltaTime / Release));
        _source.Volume = _level * Volume;
        if (!on && _level == 0f)
        {
            _source.Stop();
        }
    }
}
