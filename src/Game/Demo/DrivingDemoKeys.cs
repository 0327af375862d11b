/*
 * Polls three function keys each frame and offers SetNight to the scene builder, which calls it
 * once the fields are filled. F4 relights the running scene in place, while F2 and F3 store a new
 * scheme and load the scene again, which brings back daylight.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Storage;
using CityDrive.Game.Common;
using CityDrive.Game.World;

namespace CityDrive.Game.Demo;

/// <summary>Demo keys: F2 next steering scheme, F3 next throttle scheme (both reload the scene), F4 day or night.</summary>
public sealed class DrivingDemoKeys : Component
{
    public Light? sun;
    public Camera? sky;
    public Color daySky = Color.White;
    public Color nightSky = Color.Black;
    public int sceneIndex;

    public bool IsNight { get; private set; }

    public void SetNight(bool night)
    {
        IsNight = night;
        Engine.Rendering.AmbientColor = night ? new Color(0.07f, 0.08f, 0.12f) : new Color(0.42f, 0.45f, 0.52f);
        if (sun is not null)
        {
            sun.Intensity = night ? 0.05f : 1f;
        }

        if (sky is not null)
        {
            sky.ClearColor = night ? nightSky : daySky;
        }

        // Only the alpha changes, so the beam material keeps its own tint by day and by night.
        Material beam = LampHalos.Of(Engine).Beam;
        beam.Color = beam.Color with { A = night ? 0.99f : 0f };
    }

    protected override void OnFrame()
    {
        InputSystem input = Engine.Input;
        if (input.GetKeyDown(Key.F2))
        {
            Cycle(PrefKeys.DriveMode, 3);
        }
        else if (input.GetKeyDown(Key.F3))
        {
            Cycle(PrefKeys.AccelMode, 2);
        }
        else if (input.GetKeyDown(Key.F4))
        {
            SetNight(!IsNight);
        }
    }

    private void Cycle(IntSetting scheme, int count)
    {
        // The remainder wraps the last scheme to the first: with count 3, 2 becomes (2 + 1) % 3 =
        // 0. Storing comes before loading so that the rebuilt scene finds the new value.
        Engine.Preferences.Set(scheme, (Engine.Preferences.Get(scheme) + 1) % count);
        Engine.Scenes.LoadAsync(sceneIndex);
    }
}
