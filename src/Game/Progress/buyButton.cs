using CityDrive.Engine.Core;

namespace CityDrive.Game.Progress;

/// <summary>One item button of the garage: hands its item to the garage's select operation of its category.</summary>
public sealed class buyButton : Component
{
    /// <summary>The garage categories; 0 to 7 also index the unlock strings.</summary>
    public enum mMode
    {
        color = 0,
        hood = 1,
        spoiler = 2,
        sideSkirts = 3,
        detail = 4,
        wheel = 5,
        lights = 6,
        decaly = 7,
        vinyl_Color = 8,
    }

    public garage garageScript = null!;
    public int id;
    public int price;
    public mMode mode;

    public void Buy()
    {
        switch (mode)
        {
            case mMode.color: garageScript.buyColor(id, price); break;
            case mMode.hood: garageScript.buyHood(id, price); break;
            case mMode.spoiler: garageScript.buySpoiler(id, price); break;
            case mMode.sideSkirts: garageScript.buySideSkirts(id, price); break;
            case mMode.detail: garageScript.buyDetail(id, price); break;
            case mMode.wheel: garageScript.buyWheel(id, price); break;
            case mMode.lights: garageScript.buyLights(id, price); break;
            case mMode.decaly: garageScript.buyDecaly(id, price); break;
            case mMode.vinyl_Color: garageScript.buyVinylColor(id, price); break;
        }
    }
}
