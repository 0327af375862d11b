using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.Common;

namespace CityDrive.Game.Controls;

/// <summary>
/// Shows the player's car's speed as a whole number in the chosen unit, in every camera view. Every
/// number's text is made on the first frame, so driving writes the label without making strings.
/// </summary>
public sealed class SpeedReadout : Component
{
    public const float KmhPerMetrePerSecond = 3.6f;
    public const float MphPerMetrePerSecond = 2.2369363f;
    private const int MaxShown = 400;

    public Text? label;

    /// <summary>The car whose speed is shown; the car tagged "Player" when not set.</summary>
    public VehiclePhysicsController? car;

    /// <summary>The unit's text with {0} for the number, for example "{0} km/h".</summary>
    public string format = "{0} km/h";

    /// <summary>Units per metre per second.</summary>
    public float perMetrePerSecond = KmhPerMetrePerSecond;

    private readonly string[] _texts = new string[MaxShown + 1];
    private int _shown = -1;

    /// <summary>The number shown now; -1 before the first frame.</summary>
    public int Shown => _shown;

    protected override void OnFirstFrame()
    {
        for (int i = 0; i <= MaxShown; i++)
        {
            _texts[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, i);
        }
    }

    protected override void OnFrame()
    {
        if (!Liveness.Alive(car))
        {
            car = Engine.FindWithTag(CarTags.Player)?.GetInChildren<VehiclePhysicsController>();
        }

        float speed = Liveness.Alive(car) ? MathF.Abs(car!.ForwardSpeed) : 0f;
        int value = Math.Clamp((int)MathF.Round(speed * perMetrePerSecond), 0, MaxShown);
        if (value == _shown || label is null)
        {
            return;
        }

        _shown = value;
        label.Value = _texts[value];
    }
}
