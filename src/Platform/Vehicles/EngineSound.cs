using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// The engine's voice: loops by revolution band, each played at the pitch that puts it at the current
/// revolutions and cross-faded with its neighbours, louder and brighter under load than coasting (under
/// full load as loud at any revolutions), dipping a little while the gearbox changes gear. It sounds at
/// the car's place. The rev counter reads <see cref="Rpm"/> and <see cref="MaxRpm"/>.
/// </summary>
public sealed class EngineSound : Component
{
    private AudioSource[] _voices = [];
    private EngineSoundBank? _playing;
    private float _load;
    private float _dip = 1f;

    /// <summary>The car's controller; when unset, the one on this object or above it.</summary>
    public VehiclePhysicsController? Controller { get; set; }

    /// <summary>What the sound follows when it is not a <see cref="VehiclePhysicsController"/> (a computer car's driver).</summary>
    public IEngineState? State { get; set; }

    /// <summary>The engine's loops; the shared synthesised bank unless content gives another.</summary>
    public EngineSoundBank Bank { get; set; } = EngineSoundBank.Shared;

    public float Rpm { get; private set; }

    /// <summary>The revolutions at which the rev counter is at full scale.</summary>
    public float MaxRpm { get; set; } = 6800f;

    /// <summary>Level at idle with no load.</summary>
    public float IdleVolume { get; set; } = 0.22f;

    /// <summary>Level under full load, at any revolutions.</summary>
    public float FullVolume { get; set; } = 0.6f;

    /// <summary>How far towards <see cref="FullVolume"/> a coasting engine gets at the red line.</summary>
    public float CoastShare { get; set; } = 0.4f;

    /// <summary>Hertz above which a coasting engine is softened; under full load it opens to <see cref="LoadCutoff"/>.</summary>
    public float CoastCutoff { get; set; } = 650f;

    public float LoadCutoff { get; set; } = 9000f;

    /// <summary>Share of the level left while a gear changes: a short lift, not a cut.</summary>
    public float ShiftDip { get; set; } = 0.85f;

    /// <summary>How fast load and dip follow the engine, per second.</summary>
    public float Response { get; set; } = 14f;

    /// <summary>Hertz of the body's resonance every loop sounds through, whatever the revolutions, and how much it rings.</summary>
    public float BodyResonance { get; set; } = 340f;

    public float BodyResonanceBoost { get; set; } = 0.6f;

    /// <summary>Metres within which the engine is heard at full level, and beyond which not at all.</summary>
    public float NearDistance { get; set; } = 5f;

    public float FarDistance { get; set; } = 140f;

    /// <summary>Heard while the game's sound is paused: an engine played back over a paused drive.</summary>
    public bool IgnorePause { get; set; }

    /// <summary>The level the loops are played at before their cross-fade, 0 to 1.</summary>
    public float Volume => MathX.Lerp(IdleVolume, FullVolume, MathF.Max(_load, CoastShare * RpmShare)) * _dip;

    /// <summary>The low-pass cutoff the loops are played through.</summary>
    public float Cutoff => MathX.Lerp(CoastCutoff, LoadCutoff, _load);

    private float RpmShare => MaxRpm > 0f ? MathX.Clamp01(Rpm / MaxRpm) : 0f;

    /// <summary>The pitch that makes a loop made at <paramref name="layerRpm"/> sound at the current revolutions.</summary>
    public float PitchFor(float layerRpm) => layerRpm > 0f ? Rpm / layerRpm : 1f;

    /// <summary>
    /// How much of layer <paramref name="index"/> is heard now: the two layers the revolutions fall between,
    /// in shares that add up to one (the loops run in phase, so their amplitudes add).
    /// </summary>
    public float WeightOf(int index)
    {
        IReadOnlyList<EngineLayer> layers = Bank.Layers;
        if (Rpm <= layers[0].Rpm)
        {
            return index == 0 ? 1f : 0f;
        }

        for (int i = 0; i + 1 < layers.Count; i++)
        {
            if (Rpm <= layers[i + 1].Rpm)
            {
                float t = (Rpm - layers[i].Rpm) / (layers[i + 1].Rpm - layers[i].Rpm);
                return index == i ? 1f - t : index == i + 1 ? t : 0f;
            }
        }

        return index == layers.Count - 1 ? 1f : 0f;
    }

    protected override void OnEnable()
    {
        Controller ??= SceneObject.GetInParent<VehiclePhysicsController>();
        Follow(0f);
    }

    protected override void OnFrame() => Follow(Engine.Clock.DeltaTime);

    protected override void OnDisable() => StopLayers();

    private IEngineState? Followed => Liveness.Alive(Controller) ? Controller : State;

    private void StopLayers()
    {
        _playing = null;
        foreach (AudioSource voice in _voices)
        {
            if (Liveness.Alive(voice))
            {
                voice.Stop();
            }
        }
    }

    private void Follow(float deltaTime)
    {
        IEngineState? state = Followed;
        float load = 0f;
        bool shifting = false;
        if (state is not null)
        {
            Rpm = state.EngineRpm;
            load = state.EngineLoad;
            shifting = state.IsShifting;
        }

        float blend = deltaTime > 0f ? 1f - MathF.Exp(-Response * deltaTime) : 1f;
        // A gear change only lifts the foot for a moment: the sound keeps its load through it.
        if (!shifting)
        {
            _load += (load - _load) * blend;
        }

        _dip += ((shifting ? ShiftDip : 1f) - _dip) * blend;
        if (_playing != Bank)
        {
            StartLayers();
        }

        float volume = Volume;
        float cutoff = Cutoff;
        IReadOnlyList<EngineLayer> layers = Bank.Layers;
        for (int i = 0; i < _voices.Length; i++)
        {
            AudioSource voice = _voices[i];
            voice.IgnorePause = IgnorePause;
            voice.Pitch = PitchFor(layers[i].Rpm);
            voice.Volume = volume * WeightOf(i);
            voice.LowPassCutoff = cutoff;
        }
    }

    /// <summary>
    /// All loops start in the same frame at the same point of the firing cycle and run together, so their
    /// pulses line up in every cross-fade; where in its loops a car starts is its own (drawn from where it
    /// is), so cars at the same revolutions do not sound as one.
    /// </summary>
    private void StartLayers()
    {
        IReadOnlyList<EngineLayer> layers = Bank.Layers;
        if (_voices.Length != layers.Count)
        {
            StopLayers();
            SceneObject holder = Engine.CreateObject("EngineVoice", Transform);
            _voices = new AudioSource[layers.Count];
            for (int i = 0; i < _voices.Length; i++)
            {
                _voices[i] = holder.Add<AudioSource>();
            }
        }

        for (int i = 0; i < _voices.Length; i++)
        {
            AudioSource voice = _voices[i];
            voice.Clip = layers[i].Clip;
            voice.Loop = true;
            voice.Spatial = true;
            voice.MinDistance = NearDistance;
            voice.MaxDistance = FarDistance;
            voice.ResonanceHz = BodyResonance;
            voice.ResonanceBoost = BodyResonanceBoost;
            voice.Play();
        }

        float cycles = MathX.Scatter(Transform.Position) * 1000f;
        for (int i = 0; i < _voices.Length; i++)
        {
            float firingHz = layers[i].Rpm / 60f * Bank.PulsesPerRevolution;
            _voices[i].Time = cycles / firingHz % layers[i].Clip.Duration;
        }

        _playing = Bank;
    }
}
