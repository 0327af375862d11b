using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.UI;

/// <summary>
/// Text standing in the world at its object's position (name tags over cars), drawn over the scene
/// and under the canvases at the size <see cref="Size"/> world units would have there. With
/// <see cref="FaceCamera"/> the object turns after every frame to face the camera tagged "MainCamera".
/// </summary>
public sealed class WorldText : Component
{
    public const string CameraTag = "MainCamera";

    private string _value = string.Empty;

    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 0.5f;

    public bool Bold { get; set; }

    public bool FaceCamera { get; set; } = true;

    protected internal override void OnEnable() => Engine.Ui.AddWorldText(this);

    protected internal override void OnDisable() => Engine.Ui.RemoveWorldText(this);

    protected internal override void OnAfterFrame()
    {
        if (!FaceCamera || Engine.FindWithTag(CameraTag) is not { } camera)
        {
            return;
        }

        Vector3 away = Transform.DrawnPosition - camera.Transform.DrawnPosition;
        if (away.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = Transform.LookRotation(Vector3.Normalize(away), camera.Transform.Up);
        }
    }
}
