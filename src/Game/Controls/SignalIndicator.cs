/*
 * Reads the hub every frame instead of reacting to its own button, because pressing one signal
 * also clears the others: with left lit, a press on right returns the left graphic to offColor.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Controls;

/// <summary>Lights a signal button's graphic while its signal is on at the control hub.</summary>
public sealed class SignalIndicator : Component
{
    public lightsGabarite.phase signal = lightsGabarite.phase.left;
    public Graphic? target;
    public Color offColor = Color.White;
    public Color onColor = Color.Yellow;

    protected override void OnFrame()
    {
        if (target is not null)
        {
            target.Color = IsOn(CarInputSingleton.Instance) ? onColor : offColor;
        }
    }

    /// <summary>
    /// Without a hub the switch is not evaluated and the signal reads as off, as does phase.none.
    /// </summary>
    private bool IsOn(CarInputSingleton? hub) => hub is not null && signal switch
    {
        lightsGabarite.phase.left => hub.GetTurnLeftSignalBtn(),
        lightsGabarite.phase.right => hub.GetTurnRightSignalBtn(),
        lightsGabarite.phase.all => hub.GetAlarmSignalBtn(),
        _ => false,
    };
}
