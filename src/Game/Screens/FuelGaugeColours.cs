using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Screens;

/// <summary>The fuel gauge's fill turns from green to amber to red as the tank empties.</summary>
public sealed class FuelGaugeColours : Component
{
    /// <summary>Below these shares of a full tank the fill is amber, then red.</summary>
    public const float AmberBelow = 0.4f;
    public const float RedBelow = 0.15f;

    public static readonly Color Full = Color.FromHex("#3fbf5a");
    public static readonly Color Amber = Color.FromHex("#f0a020");
    public static readonly Color Red = Color.FromHex("#e03a2f");

    public Slider? gauge;
    public Image? fill;

    public static Color For(float share) => share < RedBelow ? Red : share < AmberBelow ? Amber : Full;

    protected override void OnFrame()
    {
        if (gauge is not null && fill is not null)
        {
            fill.Color = For(gauge.NormalizedValue);
        }
    }
}
