namespace CityDrive.Game.Cars.Catalogue;

/// <summary>
/// What each garage item costs, index = item id. Items owned from the first run cost nothing; the
/// rest climb so that a few drives buy a colour and a good while buys the best wheels.
/// </summary>
public static class CataloguePrices
{
    public static readonly int[] Colors = [0, 200, 200, 250, 300, 300, 350, 400, 450, 0, 0, 500, 600, 700, 800];
    public static readonly int[] Hoods = [0, 600, 1200, 2000];
    public static readonly int[] Spoilers = [0, 800, 1800];
    public static readonly int[] SideSkirts = [0, 500, 1000, 1600];
    public static readonly int[] Details = [0, 400, 900, 1500];
    public static readonly int[] Wheels = [0, 700, 1400, 2500];
    public static readonly int[] Lights = [0, 600, 1500];
    public static readonly int[] Vinyls = [0, 300, 350, 400, 500, 600, 700, 800, 1000, 1200];
}
