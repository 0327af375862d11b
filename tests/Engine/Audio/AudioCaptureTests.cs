/*
 * Checks the recording of the engine's mixed sound to a WAV file, using a TestGame whose steps
 * each add a sixtieth of a second of sound. The first test finds each part of the recording by
 * counting steps, so changing one Step call moves all the offsets after it. The others cover a
 * file that cannot be written and the memory that steps allocate while many voices are mixed.
 */
using System.Numerics;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Audio;

public class AudioCaptureTests
{
    private static readonly AudioClip Tone = AudioClip.FromSamples("tone", ClipSynth.Tone(441f, 1f, amplitude: 0.5f), 44100);

    [Fact]
    public void A_capture_holds_exactly_the_frames_real_time_and_a_pause_fades_to_silence_but_for_the_interface_and_the_sound_resumes_from_where_it_was_held()
    {
        using var game = new TestGame();
        string path = Path.Combine(game.DataFolder, "out.wav");
        AudioSource source = game.Engine.CreateObject("speaker").Add<AudioSource>();
        source.Clip = Tone;
        source.Loop = true;
        Assert.True(game.Engine.Audio.StartCapture(path));
        source.Play();

        game.Step(60);
        game.Engine.Audio.Paused = true;
        game.Step(10);

        // The pause menu's own sounds are heard through the pause.
        game.Engine.Ui.PlaySound(AudioClip.FromSamples("blip", ClipSynth.Tone(1000f, 0.1f, amplitude: 0.5f), 44100));
        game.Step(20);
        game.Engine.Audio.Paused = false;
        game.Step(31);
        game.Engine.Audio.StopCapture();
        CapturedSound capture = CapturedSound.Load(path);

        Assert.Equal(44100, capture.SampleRate);
        // The steps add up to 60 + 10 + 20 + 31 = 121, and each gives 44100 / 60 = 735 frames,
        // paused or not.
        Assert.Equal(121 * 735, capture.Frames);
        float[] mono = capture.Mono();
        // The first paused block fades the tone out, from where it was to nothing, instead of cutting it.
        double fade = SoundAnalysis.Rms(mono.AsSpan(60 * 735, 735));
        // The tone at full level has an RMS near 0.35, and a straight fade to zero would bring it
        // to about 0.20, so both a hard cut and a missing fade fall outside the range.
        Assert.InRange(fade, 0.1, 0.3);
        Assert.True(MathF.Abs(mono[(61 * 735) - 1]) < 0.01f, $"the fade ends at {mono[(61 * 735) - 1]}");
        Assert.Equal(0.0, SoundAnalysis.Rms(mono.AsSpan(61 * 735, 9 * 735)));
        Assert.Equal(0.35, SoundAnalysis.Rms(mono.AsSpan(70 * 735, 4410)), 2);
        Assert.Equal(0.0, SoundAnalysis.Rms(mono.AsSpan((70 * 735) + 4410, (20 * 735) - 4410)));
        Assert.Equal(0.35, SoundAnalysis.Rms(mono.AsSpan(0, 60 * 735)), 2);
        Assert.Equal(0.35, SoundAnalysis.Rms(mono.AsSpan(91 * 735)), 2);

        // The tone comes back in from silence and goes on where the pause held it (the 1 s clip at one
        // clip sample per output sample): past the fade-in, the same samples as before the pause.
        Assert.True(MathF.Abs(mono[90 * 735]) < 0.01f, $"the tone comes back at {mono[90 * 735]}");
        // The tone still advances through the fade-out block 60 and the fade-in block 90, so block
        // 91 starts at clip sample 62 * 735 = 45570, which wraps to 1470. At 441 Hz the 100
        // samples compared are one full period.
        for (int n = 0; n < 100; n++)
        {
            int heldAt = (62 * 735) + n;
            Assert.Equal(mono[heldAt % 44100], mono[(91 * 735) + n], 3);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("/proc/no/such/place.wav")]
    public void A_capture_that_cannot_be_written_says_so_and_the_game_plays_on_silently(string path)
    {
        using var game = new TestGame();

        Assert.False(game.Engine.Audio.StartCapture(path));
        Assert.False(game.Engine.Audio.IsCapturing);
        Assert.Contains(game.Log.Lines, l => l.Message.Contains("cannot write the sound capture"));
        // Passes by not throwing: a failed capture must leave the game able to step on.
        game.Step(5);
    }

    [Fact]
    public void Mixing_many_spatial_voices_into_a_capture_allocates_nothing_per_frame()
    {
        using var game = new TestGame();
        AudioListener listener = game.Engine.CreateObject("ears").Add<AudioListener>();
        for (int i = 0; i < 40; i++)
        {
            SceneObject obj = game.Engine.CreateObject("speaker" + i);
            obj.Transform.Position = new Vector3(i * 3f, 0f, 5f);
            AudioSource source = obj.Add<AudioSource>();
            source.Clip = Tone;
            source.Loop = true;
            source.Spatial = true;
            source.LowPassCutoff = 2000f + (i * 100f);
            source.Play();
        }

        Assert.True(game.Engine.Audio.StartCapture(Path.Combine(game.DataFolder, "out.wav")));
        // Steps taken before the measurement keep one-time allocations out of the count.
        game.Step(30);
        long allocated = Allocations.LeastOf(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                listener.Transform.Position = new Vector3(i, 0f, 0f);
                game.Step();
            }
        });

        Assert.Equal(0, allocated);
        // Forty voices are playing, so this holds only while MaxVoices is at most 40. It shows
        // that the zero was measured with the mixer working at its cap.
        Assert.Equal(game.Engine.Audio.MaxVoices, game.Engine.Audio.HeardCount);
    }
}
