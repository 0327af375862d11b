/*
 * Tests the mixer by handing it voices and reading the interleaved stereo samples it writes, and
 * checks the synthesised sounds themselves. Voices come from the engine's Audio.Start, but the
 * tests call Mix directly and do not step the game, so just the frames asked for are rendered.
 * Left and Right split the result by ear and round it, which lets short mixes be compared number
 * by number, while longer ones are judged by level.
 */
using System.Numerics;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Audio;

public class AudioMixerTests
{
    [Fact]
    public void The_mix_scales_by_source_and_master_volume_resamples_by_pitch_and_ends_or_wraps_in_both_ears()
    {
        using var game = new TestGame();
        var ramp = new float[] { 0f, 0.2f, 0.4f, 0.6f };
        AudioSource source = game.Engine.CreateObject("s").Add<AudioSource>();
        source.Clip = AudioClip.FromSamples("ramp", ramp, 4);
        source.Volume = 0.5f;
        var mixer = new AudioMixer(8);
        // Each mix gets a newly started voice with its cursor set, because mixing moves the cursor
        // on and the next case must not begin where the last one ended.
        List<AudioVoice> Fresh(double cursor = 0)
        {
            AudioVoice voice = game.Engine.Audio.Start(source, source.Clip!, oneShot: false, volumeScale: 1f);
            voice.Cursor = cursor;
            return [voice];
        }

        // The clip has 4 samples a second and the mixer 8, so each frame moves half a clip sample
        // and reads between neighbours: 0, 0.1, 0.2 and so on, times the source volume 0.5 and the
        // master volume 0.5.
        Assert.Equal(new[] { 0f, 0.025f, 0.05f, 0.075f, 0.1f, 0.125f }, Left(Mix(mixer, Fresh(), 0.5f, 6)));

        source.Loop = true;
        source.Pitch = 2f;
        // At a mixer rate of 4, pitch 2 skips every other clip sample, so the loop reads 0 and
        // 0.4, halved by the volume, and then wraps to 0.
        float[] wrapped = Mix(new AudioMixer(4), Fresh(), 1f, 6);
        Assert.Equal(new[] { 0f, 0.2f, 0f, 0.2f, 0f, 0.2f }, Left(wrapped));
        Assert.Equal(Left(wrapped), Right(wrapped));

        source.Loop = false;
        // Pitch 2 at a mixer rate of 8 moves one clip sample per frame. From cursor 2 only 0.4 and
        // 0.6 are left, halved by the volume, and silence follows because the loop is off.
        Assert.Equal(new[] { 0.2f, 0.3f, 0f, 0f, 0f, 0f }, Left(Mix(mixer, Fresh(cursor: 2), 1f, 6)));
    }

    [Fact]
    public void Spatial_sources_fade_with_distance_pan_to_their_side_and_are_muffled_from_inside_a_cabin_as_is_the_city_around()
    {
        using var game = new TestGame();
        AudioListener listener = game.Engine.CreateObject("ears").Add<AudioListener>();
        SceneObject car = game.Engine.CreateObject("car");
        var voices = new List<AudioVoice>();
        var bright = AudioClip.FromSamples("bright", ClipSynth.Tone(3000f, 0.5f, amplitude: 0.5f), 44100);
        AudioSource Place(Vector3 at, Transform? parent = null)
        {
            SceneObject obj = game.Engine.CreateObject("src", parent);
            obj.Transform.Position = at;
            AudioSource s = obj.Add<AudioSource>();
            s.Spatial = true;
            s.MinDistance = 2f;
            s.MaxDistance = 100f;
            s.Clip = bright;
            s.Loop = true;
            // Only the newest voice stays in the list, so Level measures one source at a time
            // although the earlier objects remain in the scene.
            voices.Clear();
            voices.Add(game.Engine.Audio.Start(s, bright, oneShot: false, volumeScale: 1f));
            return s;
        }

        (double Left, double Right) Level()
        {
            float[] mix = Mix(new AudioMixer(44100), voices, 1f, 4096);
            return (SoundAnalysis.Rms(Left(mix)), SoundAnalysis.Rms(Right(mix)));
        }

        Place(new Vector3(0f, 0f, 2f));
        var near = Level();
        Assert.Equal(near.Left, near.Right, 3);
        Place(new Vector3(0f, 0f, 20f));
        // The gain falls as the minimum distance over the distance: 2 / 20 = 0.1 of the level
        // measured at 2 units. The next source, at 120, is past MaxDistance and must be silent.
        Assert.Equal(0.1, Level().Left / near.Left, 2);
        Place(new Vector3(0f, 0f, 120f));
        Assert.Equal(0.0, Level().Left);
        Place(new Vector3(10f, 0f, 0f));
        var right = Level();
        Assert.True(right.Right > 2 * right.Left, $"{right}");

        AudioSource inside = Place(new Vector3(1f, 0f, 1f), car.Transform);
        listener.Enclosure = car.Transform;
        var cabin = Level();
        Assert.Equal(cabin.Left, cabin.Right, 3);
        Assert.Equal(near.Left * listener.EnclosureGain, cabin.Left, 2);
        Place(new Vector3(0f, 0f, 2f));
        Assert.True(Level().Left < near.Left * 0.2, "a bright sound outside the cabin is muffled");

        // The city all around is muffled in the cabin too, wherever its object is, and whole in the open.
        void Around()
        {
            AudioSource around = Place(new Vector3(50f, 0f, 0f));
            // These are set after the voice has started, which works only as long as the mixer
            // takes them from the source at mix time.
            around.Spatial = false;
            around.Surround = true;
        }

        Around();
        Assert.True(Level().Left < near.Left * 0.2, "the surrounding sound is not muffled in the cabin");
        listener.Enclosure = null;
        Around();
        var open = Level();
        Assert.Equal(open.Left, open.Right, 3);
        Assert.Equal(near.Left, open.Left, 2);
    }

    [Fact]
    public void Beyond_the_voice_cap_the_nearest_are_heard_and_the_limiter_keeps_every_sample_under_minus_one_dbfs()
    {
        using var game = new TestGame();
        game.Engine.CreateObject("ears").Add<AudioListener>();
        var loud = AudioClip.FromSamples("loud", ClipSynth.Tone(220f, 0.5f, Waveform.Square), 44100);
        var voices = new List<AudioVoice>();
        for (int i = 0; i < 40; i++)
        {
            SceneObject obj = game.Engine.CreateObject("src" + i);
            obj.Transform.Position = new Vector3(0f, 0f, 1f + i);
            AudioSource s = obj.Add<AudioSource>();
            s.Spatial = true;
            s.Loop = true;
            voices.Add(game.Engine.Audio.Start(s, loud, oneShot: false, volumeScale: 1f));
        }

        var mixer = new AudioMixer(44100) { MaxVoices = 6 };
        float[] mix = Mix(mixer, voices, 1f, 8192);

        Assert.Equal(6, mixer.HeardCount);
        Assert.All(voices.Take(6), v => Assert.True(v.GainLeft > 0f));
        Assert.All(voices.Skip(6), v => Assert.Equal(0f, v.GainLeft));
        Assert.All(mix, s => Assert.InRange(s, -mixer.Ceiling, mixer.Ceiling));
        // Shows that the mix really reaches the ceiling; without this, a mix too quiet to need
        // limiting would pass the range check.
        Assert.True(mix.Max() > mixer.Ceiling * 0.95f);
    }

    [Fact]
    public void Built_in_sounds_are_in_range_and_the_engine_loops_wrap_smoothly()
    {
        var clips = new List<AudioClip> { ClipSynth.Horn(), ClipSynth.Cash(), ClipSynth.Pickup(), ClipSynth.Click() };
        foreach (EngineLayer layer in EngineSoundBank.Shared.Layers)
        {
            clips.Add(layer.Clip);
            float[] loop = layer.Clip.Samples;
            float largestStep = 0f;
            for (int i = 1; i < loop.Length; i++)
            {
                largestStep = MathF.Max(largestStep, MathF.Abs(loop[i] - loop[i - 1]));
            }

            // The jump from the last sample back to the first may be no larger than the largest
            // step inside the loop, so the wrap does not stand out as a click.
            Assert.True(MathF.Abs(loop[0] - loop[^1]) <= largestStep, layer.Clip.Name);
        }

        foreach (AudioClip clip in clips)
        {
            Assert.True(clip.Duration > 0.01f, clip.Name);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        }

        float[] horn = ClipSynth.Horn().Samples;
        Assert.Equal(0f, horn[0]);
        Assert.True(MathF.Abs(horn[^1]) < 0.01f);
    }

    [Theory]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    public void Square_and_saw_tones_do_not_fold_their_high_harmonics_back_down(Waveform waveform)
    {
        // 3,100 Hz: the harmonics past 22,050 Hz would fold back between the true ones, 3,100 Hz apart.
        double[] spectrum = SoundAnalysis.Spectrum(ClipSynth.Tone(3100f, 0.2f, waveform, 0.5f), 0, 8192);
        double fundamental = SoundAnalysis.Band(spectrum, 44100, 3000, 3200);
        double loudestFold = 0;
        // k runs from 1 to 6, and each band stays 400 Hz away from the true harmonics: 3500 to
        // 5800 Hz for k = 1. A folded ninth harmonic, 27900 Hz, would land at 44100 - 27900 =
        // 16200 Hz, inside the band for k = 5.
        for (int k = 1; k * 3100 < 21000; k++)
        {
            loudestFold = Math.Max(loudestFold, SoundAnalysis.Band(spectrum, 44100, (k * 3100) + 400, ((k + 1) * 3100) - 400));
        }

        double below = SoundAnalysis.Decibels(Math.Sqrt(fundamental)) - SoundAnalysis.Decibels(Math.Sqrt(loudestFold));
        Assert.True(below > 34, $"folded harmonics only {below:0.0} dB under the fundamental");
    }

    private static float[] Mix(AudioMixer mixer, List<AudioVoice> voices, float master, int frames)
    {
        // Each frame takes two floats, left then right. The voice list must not be empty, since
        // the listener is found through the first voice's engine.
        var output = new float[frames * 2];
        mixer.Mix(voices, [], voices[0].Source.Engine.Audio.Listener, master, paused: false, output);
        return output;
    }

    private static float[] Left(float[] stereo) => Round(stereo.Where((_, i) => i % 2 == 0));

    private static float[] Right(float[] stereo) => Round(stereo.Where((_, i) => i % 2 == 1));

    private static float[] Round(IEnumerable<float> values) => values.Select(v => MathF.Round(v, 4)).ToArray();
}
