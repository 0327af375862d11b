using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;

namespace CityDrive.Platform.TouchControls;

/// <summary>Slides a marker along its bar with the device's sideways tilt, so tilt steering shows what it reads.</summary>
public sealed class TiltIndicator : Component
{
    public RectTransform? Marker { get; set; }

    /// <summary>Marker travel from the centre at full tilt, reference pixels.</summary>
    public float Travel { get; set; } = 100f;

    protected override void OnFrame()
    {
        if (Liveness.Alive(Marker))
        {
            float tilt = Math.Clamp(Engine.Input.Acceleration.X, -1f, 1f);
            Marker!.AnchoredPosition = new Vector2(tilt * Travel, Marker.AnchoredPosition.Y);
        }
    }
}
