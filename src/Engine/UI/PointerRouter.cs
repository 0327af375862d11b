using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;

namespace CityDrive.Engine.UI;

/// <summary>
/// Hands the left mouse button and every touch to the top-most widget under it (later in a canvas's
/// hierarchy is in front; higher canvases are in front of lower) and keeps each pointer with the
/// control it pressed until it lifts. While a modal panel is shown the pointer is caught everywhere
/// and only the panel's controls answer.
/// </summary>
internal sealed class PointerRouter
{
    private const int MaxPointers = 1 + InputState.MaxTouches;

    private readonly UiSystem _ui;
    private readonly PointerSlot[] _slots = new PointerSlot[MaxPointers];

    public PointerRouter(UiSystem ui) => _ui = ui;

    public void Route(InputSystem input)
    {
        RouteMouse(input);
        RouteTouches(input);
    }

    /// <summary>Whether a pointer (<see cref="UiPointer.MouseId"/> or a finger id) went down on the UI and is still held.</summary>
    public bool IsCaptured(int pointerId) => FindSlot(pointerId) >= 0;

    /// <summary>Lets go of every pointer a control holds, as lost pointers.</summary>
    public void ReleasePointersOf(UiControl control)
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            ref PointerSlot slot = ref _slots[i];
            if (slot.InUse && slot.Control == control)
            {
                var pointer = new UiPointer(slot.Id, slot.Last, Vector2.Zero, slot.Press);
                slot.Control = null;
                control.PointerUp(pointer, releasedOver: false);
            }
        }
    }

    /// <summary>Takes a held pointer from the control it went down on, which lets go of it unclicked.</summary>
    public void Cancel(int pointerId)
    {
        int index = FindSlot(pointerId);
        if (index >= 0)
        {
            Release(pointerId, _slots[index].Last, lost: true);
        }
    }

    /// <summary>Lets go of the pointers held by controls outside <paramref name="top"/>.</summary>
    public void ReleaseOutside(ModalLayer top)
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].InUse && _slots[i].Control is { } held && !top.Holds(held.SceneObject))
            {
                ReleasePointersOf(held);
            }
        }
    }

    /// <summary>True when a widget catches the point; <paramref name="control"/> is the control that takes it, if any.</summary>
    public bool FindTarget(Vector2 point, out UiControl? control)
    {
        control = null;
        if (_ui.TopModal is { } top)
        {
            // Everything is covered: the pointer is caught wherever it lands, and only the panel answers.
            Canvas? canvas = top.SceneObject.GetInParent<Canvas>();
            if (canvas is not null && _ui.HasCanvas(canvas))
            {
                SceneObject? inside = null;
                Search(canvas.SceneObject, _ui.GetScreenPlacement(canvas), point, ref inside, top);
                if (inside is not null)
                {
                    control = ControlFor(inside, top.SceneObject);
                }
            }

            return true;
        }

        for (int c = _ui.CanvasCount - 1; c >= 0; c--)
        {
            Canvas canvas = _ui.GetCanvas(c);
            SceneObject root = canvas.SceneObject;
            SceneObject? hit = null;
            Search(root, _ui.GetScreenPlacement(canvas), point, ref hit);
            if (hit is not null)
            {
                control = ControlFor(hit, root);
                return true;
            }
        }

        return false;
    }

    private void RouteMouse(InputSystem input)
    {
        Vector2 position = input.MousePosition;
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            Press(UiPointer.MouseId, position);
        }
        else if (input.GetMouseButton(MouseButton.Left))
        {
            Hold(UiPointer.MouseId, position);
        }
        else if (input.GetMouseButtonUp(MouseButton.Left))
        {
            Release(UiPointer.MouseId, position, lost: false);
        }
    }

    private void RouteTouches(InputSystem input)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch touch = input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Press(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Hold(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Ended:
                    Release(touch.FingerId, touch.Position, lost: false);
                    break;
                case TouchPhase.Canceled:
                    Release(touch.FingerId, touch.Position, lost: true);
                    break;
            }
        }
    }

    private void Press(int id, Vector2 position)
    {
        if (FindSlot(id) >= 0)
        {
            Release(id, position, lost: true);
        }

        bool overUi = FindTarget(position, out UiControl? control);
        if (_ui.FocusedField is { } focused && control != focused)
        {
            focused.EndEdit();
        }

        int free = FindSlot(int.MinValue);
        if (!overUi || free < 0)
        {
            return;
        }

        // The slot names its control before the press runs, so a handler that hides the control releases it.
        ref PointerSlot slot = ref _slots[free];
        slot = new PointerSlot { Id = id, InUse = true, Control = control, Last = position, Press = position };
        if (control is not null && !control.PointerDown(new UiPointer(id, position, Vector2.Zero, position)) && slot.Control == control)
        {
            slot.Control = null;
        }
    }

    private void Hold(int id, Vector2 position)
    {
        int index = FindSlot(id);
        if (index < 0)
        {
            return;
        }

        ref PointerSlot slot = ref _slots[index];
        Vector2 delta = position - slot.Last;
        slot.Last = position;
        if (slot.Control is { } control)
        {
            control.PointerHeld(new UiPointer(id, position, delta, slot.Press));
        }
    }

    private void Release(int id, Vector2 position, bool lost)
    {
        int index = FindSlot(id);
        if (index < 0)
        {
            return;
        }

        ref PointerSlot slot = ref _slots[index];
        UiControl? control = slot.Control;
        var pointer = new UiPointer(id, position, position - slot.Last, slot.Press);
        slot = default;
        if (control is not null)
        {
            bool over = !lost && control.SceneObject.Get<RectTransform>() is { } rect && rect.Contains(position);
            control.PointerUp(pointer, over);
        }
    }

    /// <summary>The slot of a pointer id; <see cref="int.MinValue"/> finds a free slot.</summary>
    private int FindSlot(int id)
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            if (id == int.MinValue ? !_slots[i].InUse : _slots[i].InUse && _slots[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The last catching widget under the point in draw order, which is the front-most one.</summary>
    private static void Search(SceneObject node, in ScreenPlacement placement, Vector2 point, ref SceneObject? hit, ModalLayer? within = null)
    {
        if (CatchesPointers(node) && placement.Contains(point) && (within is null || within.Holds(node)))
        {
            hit = node;
        }

        // What a scroll view holds answers only inside its view.
        if (node.Get<ScrollView>() is { IsActiveAndEnabled: true } && !placement.Contains(point))
        {
            return;
        }

        Transform transform = node.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            SceneObject child = transform.GetChild(i).SceneObject;
            if (placement.TryPlaceChild(child, out ScreenPlacement childPlacement))
            {
                Search(child, childPlacement, point, ref hit, within);
            }
        }
    }

    private static bool CatchesPointers(SceneObject node) =>
        node.Get<UiControl>() is { IsActiveAndEnabled: true }
        || node.Get<Graphic>() is { IsActiveAndEnabled: true, RaycastTarget: true };

    private static UiControl? ControlFor(SceneObject hit, SceneObject root)
    {
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Get<UiControl>() is { IsActiveAndEnabled: true } control)
            {
                return control;
            }

            if (t.SceneObject == root)
            {
                break;
            }
        }

        return null;
    }

    private struct PointerSlot
    {
        public int Id;
        public bool InUse;
        public UiControl? Control;
        public Vector2 Last;
        public Vector2 Press;
    }
}
