/*
 * Checks how long an AudioSource counts as playing, using silent clips of known length and counted
 * frames. Step moves real time on by 1/60 s a frame, so a half-second clip lasts 30 frames; the
 * tests stop a few frames either side of an expected end to allow for rounding. Sources play
 * through the engine's shared Audio object, whose PlayingCount, Paused and MasterVolume are
 * checked as well.
 */
using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Audio;

public class AudioPlaybackTests
{
    /// <summary>
    /// 22050 samples at 44100 per second make 0.5 s. The content does not matter, only the length.
    /// </summary>
    private static readonly AudioClip HalfSecond = AudioClip.FromSamples("half", new float[22050], 44100);

    private static AudioSource NewSource(TestGame game, AudioClip? clip = null)
    {
        AudioSource source = game.Engine.CreateObject("speaker").Add<AudioSource>();
        source.Clip = clip ?? HalfSecond;
        return source;
    }

    [Fact]
    public void A_clip_plays_for_its_duration_on_real_time_even_with_game_time_stopped()
    {
        using var game = new TestGame();
        AudioSource source = NewSource(game);
        game.Engine.Clock.TimeScale = 0f;

        source.Play();
        Assert.True(source.IsPlaying);
        // 15 frames are 0.25 s, 28 are about 0.47 s and 32 about 0.53 s, so the clip must end
        // between the last two checks.
        game.Step(15);
        Assert.Equal(0.25f, source.Time, 3);
        game.Step(13);
        Assert.True(source.IsPlaying);
        game.Step(4);

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, game.Engine.Audio.PlayingCount);
        Assert.Single(game.Log.Lines, l => l.Message.Contains("silently"));
    }

    /// <summary>
    /// Duration is divided by pitch: 0.5 s at pitch 2 is 15 frames, at pitch 0.5 it is 60. The two
    /// counts bracket that end.
    /// </summary>
    [Theory]
    [InlineData(2f, 14, 17)]
    [InlineData(0.5f, 58, 62)]
    public void Pitch_changes_how_long_a_clip_lasts(float pitch, int stillPlayingAfter, int doneAfter)
    {
        using var game = new TestGame();
        AudioSource source = NewSource(game);
        source.Pitch = pitch;

        source.Play();
        game.Step(stillPlayingAfter);
        Assert.True(source.IsPlaying);
        game.Step(doneAfter - stillPlayingAfter);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_until_stopped()
    {
        using var game = new TestGame();
        AudioSource source = NewSource(game);
        source.Loop = true;

        source.Play();
        // 45 frames are 0.75 s, so the 0.5 s clip has wrapped once and stands at 0.25 s.
        game.Step(45);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 3);

        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_count_as_playing_until_the_last_ends()
    {
        using var game = new TestGame();
        AudioSource source = NewSource(game);
        var longer = AudioClip.FromSamples("one", new float[44100], 44100);

        source.PlayOneShot(HalfSecond);
        game.Step(20);
        source.PlayOneShot(longer);
        Assert.Equal(2, game.Engine.Audio.PlayingCount);
        // At frame 35 the first shot (30 frames) is over, while the second, started at frame 20
        // and 60 frames long, runs until frame 80. The 50 frames after that pass its end.
        game.Step(15);
        Assert.Equal(1, game.Engine.Audio.PlayingCount);
        Assert.True(source.IsPlaying);
        game.Step(50);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_every_voice_and_new_ones_start_held()
    {
        using var game = new TestGame();
        AudioSource first = NewSource(game);
        AudioSource second = NewSource(game);

        first.Play();
        game.Step(15);
        game.Engine.Audio.Paused = true;
        second.Play();
        game.Step(120);
        Assert.Equal(0.25f, first.Time, 3);
        Assert.Equal(0f, second.Time);

        game.Engine.Audio.Paused = false;
        // The first source has 15 frames left from before the pause and ends within these 17. The
        // second started while paused, so it has used only 17 of its 30.
        game.Step(17);
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
    }

    [Fact]
    public void A_disabled_source_stops_and_plays_again_on_enable_when_asked()
    {
        using var game = new TestGame();
        AudioSource source = NewSource(game);
        source.Loop = true;
        source.PlayOnEnable = true;
        // Needed because the source was enabled before PlayOnEnable was set. After the object is
        // switched off, Play has no effect until it is active again.
        source.Play();

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);

        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    /// <summary>
    /// Out-of-range values are clamped. NaN has its own case because it passes unchanged through
    /// Math.Clamp.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Master_volume_stays_within_zero_and_one(float set, float expected)
    {
        using var game = new TestGame();
        game.Engine.Audio.MasterVolume = set;
        Assert.Equal(expected, game.Engine.Audio.MasterVolume);
    }
}
