using System.Collections;
using CityDrive.Engine.Core;

namespace CityDrive.Game.Traffic;

/// <summary>
/// One light of a junction, on its stop zone: green in the phase numbered <see cref="myID"/>, then yellow
/// for a second and red. Cars in the stop zone read <see cref="green"/> every physics step.
/// </summary>
public sealed class TrafficLight : Component
{
    public const int GreenLamp = 0;
    public const int YellowLamp = 1;
    public const int RedLamp = 2;

    /// <summary>Yellow always lasts this long, whatever the junction's phase length.</summary>
    public const float YellowSeconds = 1f;

    // Waits hold only their length, so every light shares one.
    private static readonly object YellowWait = Wait.Seconds(YellowSeconds);

    public int myID;

    public bool green;

    /// <summary>Green, yellow and red lamps; further entries stay off.</summary>
    public SceneObject[] lights = [];

    /// <summary>The junction tells the light the current phase.</summary>
    public void CheckMyQueue(int id)
    {
        if (id == myID)
        {
            green = true;
            SetCurLight(GreenLamp);
        }
        else if (lights.Length > GreenLamp && Liveness.Alive(lights[GreenLamp]) && lights[GreenLamp].ActiveSelf)
        {
            StartRoutine(WaitLight());
        }
    }

    /// <summary>Shows lamp <paramref name="id"/> and switches every other lamp off.</summary>
    public void SetCurLight(int id)
    {
        for (int i = 0; i < lights.Length; i++)
        {
            if (Liveness.Alive(lights[i]))
            {
                lights[i].SetActive(i == id);
            }
        }
    }

    public void SetRedLight() => SetCurLight(RedLamp);

    public IEnumerator WaitLight()
    {
        green = false;
        SetCurLight(YellowLamp);
        yield return YellowWait;
        SetRedLight();
    }
}
