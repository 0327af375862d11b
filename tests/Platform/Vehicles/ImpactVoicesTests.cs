/*
 * Plays more crash sounds at once than there are voices and checks which are accepted, then that
 * voices come free when the sounds end.
 */
using System.Numerics;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Platform.Vehicles;

public class ImpactVoicesTests
{
    [Fact]
    public void A_pile_up_sounds_a_few_blows_at_once_the_loudest_taking_the_place_of_quieter_ones()
    {
        using var game = new TestGame();
        ImpactVoices voices = ImpactVoices.Of(game.Engine);

        float[] levels = [0.3f, 0.2f, 0.5f, 0.4f, 0.1f, 0.9f];
        bool[] played = levels.Select(l => voices.Play(VehicleSounds.Crash, Vector3.Zero, l)).ToArray();

        // The first four fill the voices, 0.1 is quieter than all of them and is refused, and 0.9
        // displaces a quieter one.
        Assert.Equal([true, true, true, true, false, true], played);
        Assert.Equal(ImpactVoices.DefaultCount, voices.Sounding);
        game.RunSeconds(VehicleSounds.Crash.Duration + 0.1f);
        Assert.Equal(0, voices.Sounding);
        // The level refused before is accepted now that no voice is busy.
        Assert.True(voices.Play(VehicleSounds.Knock, Vector3.Zero, 0.1f));
    }
}
