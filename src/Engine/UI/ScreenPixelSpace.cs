using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.UI;

/// <summary>
/// A layer whose children's local positions are window pixels from the bottom-left corner, as camera
/// screen points are, while the children still draw at the canvas's scale. It sits at the bottom-left
/// of a parent that covers the window (a canvas), undoes the parent's scale after every frame's updates,
/// and sets each child's scale back to it, so a child's own scale is this layer's to set.
/// </summary>
public sealed class ScreenPixelSpace : Component
{
    protected internal override void OnCreate() => Get<RectTransform>()?.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero);

    protected internal override void OnAfterFrame()
    {
        Vector2 scale = Transform.Parent?.SceneObject.Get<RectTransform>() is { } parent ? parent.GetPlacement().Scale : Vector2.One;
        if (scale.X == 0f || scale.Y == 0f)
        {
            return;
        }

        Transform.LocalScale = new Vector3(1f / scale.X, 1f / scale.Y, 1f);
        var childScale = new Vector3(scale.X, scale.Y, 1f);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).LocalScale = childScale;
        }
    }
}
