/*
 * Checks the sample arithmetic of AudioMixer.Mix against hand-worked values, and the waveforms
 * that ClipSynth generates. The mixing test calls Mix directly on a list of voices, moving the
 * voice's Cursor by hand between calls, so no frames need to run.
 */
using CityDrive.Engine.Audio;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Audio;

public class AudioMixerTests
{
    [Fact]
    public void The_mix_scales_by_source_and_master_volume_resamples_by_pitch_and_ends_or_wraps()
    {
        using var game = new TestGame();
        var ramp = new float[] { 0f, 0.2f, 0.4f, 0.6f };
        AudioSource source = game.Engine.CreateObject("s").Add<AudioSource>();
        source.Clip = AudioClip.FromSamples("ramp", ramp, 4);
        source.Volume = 0.5f;
        var voices = new List<AudioVoice> { game.Engine.Audio.Start(source, source.Clip, oneShot: false, volumeScale: 1f) };

        var output = new float[6];
        // The clip has 4 samples per second and the output 8, so the cursor moves by 0.5 and
        // values between samples are interpolated. The second output is 0.1 × 0.5 × 0.5 = 0.025.
        AudioMixer.Mix(voices, output, 8, masterVolume: 0.5f);
        Assert.Equal(new[] { 0f, 0.025f, 0.05f, 0.075f, 0.1f, 0.125f }, Round(output));

        voices[0].Cursor = 0;
        source.Loop = true;
        source.Pitch = 2f;
        // With pitch 2 at equal rates the cursor reads samples 0 and 2, then wraps to 0: 0.4 × 0.5
        // = 0.2.
        AudioMixer.Mix(voices, output, 4, masterVolume: 1f);
        Assert.Equal(new[] { 0f, 0.2f, 0f, 0.2f, 0f, 0.2f }, Round(output));

        source.Loop = false;
        voices[0].Cursor = 2;
        // Starting at sample 2, the next step is already past the end. The rest must be silence,
        // not values left in the reused buffer.
        AudioMixer.Mix(voices, output, 4, masterVolume: 1f);
        Assert.Equal(new[] { 0.2f, 0f, 0f, 0f, 0f, 0f }, Round(output));
    }

    [Fact]
    public void Built_in_sounds_are_in_range_and_the_engine_loop_wraps_smoothly()
    {
        foreach (AudioClip clip in new[] { ClipSynth.EngineLoop(), ClipSynth.Horn(), ClipSynth.Cash(), ClipSynth.Pickup(), ClipSynth.Click() })
        {
            Assert.True(clip.Duration > 0.01f, clip.Name);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        }

        float[] loop = ClipSynth.EngineLoop().Samples;
        float largestStep = 0f;
        for (int i = 1; i < loop.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(loop[i] - loop[i - 1]));
        }

        // The saw's own reset is the largest jump inside the clip; the wrap must be no worse.
        Assert.True(MathF.Abs(loop[0] - loop[^1]) <= largestStep);

        float[] horn = ClipSynth.Horn().Samples;
        Assert.Equal(0f, horn[0]);
        Assert.True(MathF.Abs(horn[^1]) < 0.01f);
    }

    /// <summary>
    /// Rounds to four decimals so that float error does not break the exact array comparisons.
    /// </summary>
    private static float[] Round(float[] values) => Array.ConvertAll(values, v => MathF.Round(v, 4));
}
