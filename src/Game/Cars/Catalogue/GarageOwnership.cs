using CityDrive.Game.Progress;

namespace CityDrive.Game.Cars.Catalogue;

/// <summary>
/// The garage's authored ownership: what a new player owns is what the first-run unlock strings
/// say, and every vinyl colour is free. Arrays are sized by the catalogue.
/// </summary>
public static class GarageOwnership
{
    public static void Apply(garage garage, CarDataBase catalogue)
    {
        string[] firstRun = FirstRunUnlocks.Create();
        garage.colorUnlock = Owned(firstRun[0], catalogue.colors.Length);
        garage.hoodUnlock = Owned(firstRun[1], catalogue.hood.Length);
        garage.spoilerUnlock = Owned(firstRun[2], catalogue.spoiler.Length);
        garage.sideUnlock = Owned(firstRun[3], catalogue.sideSkirts.Length);
        garage.detailUnlock = Owned(firstRun[4], catalogue.detail.Length);
        garage.wheelUnlock = Owned(firstRun[5], catalogue.wheel.Length);
        garage.lightsUnlock = Owned(firstRun[6], catalogue.lights.Length);
        garage.decalyUnlock = Owned(firstRun[7], catalogue.vinyl.Length);
        garage.vinylColorUnlock = new bool[catalogue.vinylColors.Length];
        Array.Fill(garage.vinylColorUnlock, true);
    }

    private static bool[] Owned(string unlocks, int count)
    {
        var owned = new bool[count];
        for (int i = 0; i < count && i < unlocks.Length; i++)
        {
            owned[i] = unlocks[i] == '1';
        }

        return owned;
    }
}
