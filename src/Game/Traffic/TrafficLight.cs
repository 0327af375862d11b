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

    // A light changes every few seconds all game long: its yellow seconds are run by reused bodies.
    private ReusableRoutines<YellowSecond>? _yellowSeconds;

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
            RunRoutine(WaitLight());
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

    /// <summary>Timed routine: yellow, and red a second later.</summary>
    public IEnumerator WaitLight() => (_yellowSeconds ??= new(() => new YellowSecond(this))).Next();

    private sealed class YellowSecond : ReusableRoutine
    {
        private readonly TrafficLight _light;

        public YellowSecond(TrafficLight light) => _light = light;

        protected override bool Step(int step, out object? wait)
        {
            wait = YellowWait;
            if (step == 0)
            {
                _light.green = false;
                _light.SetCurLight(YellowLamp);
                return true;
            }

            _light.SetRedLight();
            return false;
        }
    }
}
