using System.Globalization;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Progress;

/// <summary>Shows on the buy button what the offered item costs, so a purchase is never a surprise.</summary>
public sealed class PendingPriceLabel : Component
{
    public garage? garageScript;
    public Text? label;

    private int _shown = -1;

    protected override void OnFrame()
    {
        if (garageScript is null || label is null || garageScript.price == _shown)
        {
            return;
        }

        _shown = garageScript.price;
        label.Value = _shown.ToString(CultureInfo.InvariantCulture);
    }
}
