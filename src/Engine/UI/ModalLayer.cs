using CityDrive.Engine.Core;
using CityDrive.Engine.Input;

namespace CityDrive.Engine.UI;

/// <summary>
/// Makes its object's subtree a modal panel while it is shown: the panel's controls alone take the
/// pointer, the keys and the gamepad, pointers anywhere else are caught and go nowhere, and the rest
/// of the game reads the input as at rest. Of several shown panels the one on the highest canvas, then
/// the one shown last, is on top. A control of the panel that acts on a key uses the key up.
/// </summary>
public sealed class ModalLayer : Component
{
    /// <summary>Order in which layers were shown, to rank equals.</summary>
    internal long ShownAt { get; set; }

    internal int CanvasOrder => SceneObject.GetInParent<Canvas>() is { } canvas ? canvas.SortOrder : 0;

    /// <summary>Whether this panel lies over <paramref name="other"/>: on a higher canvas, or on the same one and shown later.</summary>
    internal bool RanksAbove(ModalLayer other) =>
        CanvasOrder > other.CanvasOrder || (CanvasOrder == other.CanvasOrder && ShownAt > other.ShownAt);

    /// <summary>Whether <paramref name="node"/> is this panel or lies inside it.</summary>
    public bool Holds(SceneObject node)
    {
        for (Transform? t = node.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == SceneObject)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Held now, for the panel's own components: only while this panel is on top.</summary>
    public bool GetKey(Key key) => Engine.Ui.TopModal == this && Engine.Input.GetKeyPhysical(key);

    /// <summary>A gamepad stick or trigger (as <see cref="InputSystem.GetGamepadAxis"/>), for the panel's own components: 0 unless this panel is on top.</summary>
    public float GetGamepadAxis(GamepadAxis axis) =>
        Engine.Ui.TopModal == this && Engine.Input.GamepadConnected ? Engine.Input.GetGamepadAxisPhysical(axis) : 0f;

    protected internal override void OnEnable() => Engine.Ui.AddModal(this);

    protected internal override void OnDisable() => Engine.Ui.RemoveModal(this);
}
