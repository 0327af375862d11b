/*
 * Inserts a parent above the camera once, then turns sideways pointer movement into rotation of
 * that parent, leaving the camera's local pose alone. Touch and mouse both go through Drag and
 * share oldInputPosition, the point the next movement is measured from. A press must therefore
 * store its position before the first Drag.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;

namespace CityDrive.Game.World;

/// <summary>
/// Lets the player orbit the camera about a pivot by dragging sideways (first finger or left mouse
/// button): the camera hangs under a "camParent" object at the pivot that turns about its own up axis.
/// </summary>
public sealed class CameraRotateAround : Component
{
    public const string ParentName = "camParent";

    public float tumbleSensitivity = 0.3f;
    public Transform? pivotPoint;
    public bool naturalMotion = true;
    public SceneObject? camParent;
    public Vector2 oldInputPosition;

    protected override void OnFirstFrame()
    {
        // Read before the camera is re-parented, since afterwards Transform.Parent would be
        // camParent itself.
        Transform? previousParent = Transform.Parent;
        camParent = Engine.CreateObject(ParentName);
        // Placed before the camera is attached, so the camera keeps its offset from the pivot as
        // orbit radius. Without a pivot the offset is zero and the camera turns on the spot.
        camParent.Transform.Position = pivotPoint is null ? Transform.Position : pivotPoint.Position;
        Transform.SetParent(camParent.Transform, keepWorldPose: true);
        camParent.Transform.SetParent(previousParent, keepWorldPose: true);
    }

    protected override void OnFrame()
    {
        InputSystem input = Engine.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch touch = input.GetTouch(i);
            if (touch.FingerId != 0)
            {
                continue;
            }

            if (touch.Phase == TouchPhase.Began)
            {
                oldInputPosition = touch.Position;
            }

            if (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary)
            {
                Drag(touch.Position);
            }

            if (touch.Phase == TouchPhase.Ended)
            {
                oldInputPosition = touch.Position;
            }
        }

        // Without this, the first drag would jump by the distance from the last release.
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            oldInputPosition = input.MousePosition;
        }

        if (input.GetMouseButton(MouseButton.Left))
        {
            Drag(input.MousePosition);
        }

        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            oldInputPosition = input.MousePosition;
        }
    }

    private void Drag(Vector2 position)
    {
        float d = position.X - oldInputPosition.X;
        if (!naturalMotion)
        {
            d = -d;
        }

        if (d != 0f && camParent is not null)
        {
            // At the default 0.3, a movement of 100 turns the parent 30 degrees.
            camParent.Transform.Rotate(Axis.Up, tumbleSensitivity * d);
        }

        oldInputPosition = position;
    }
}
