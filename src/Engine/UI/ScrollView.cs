using System.Numerics;
using CityDrive.Engine.Input;

namespace CityDrive.Engine.UI;

/// <summary>
/// A window onto a column taller than itself. Its <see cref="Content"/> child holds the rows; what lies
/// outside the view is neither drawn nor hit. Rows laid out through <see cref="Stack"/> close up their
/// gaps first, down to a least gap, and only when they still do not fit does the column scroll: by the
/// mouse wheel over the view, by dragging anywhere in it (a drag that starts on a button takes the
/// pointer from it, so it never clicks), and to whatever the owner brings into view
/// (<see cref="ScrollIntoView"/>) as keyboard or gamepad choices move.
/// </summary>
public sealed class ScrollView : UiControl
{
    /// <summary>Window pixels a held pointer moves before it drags rather than clicks.</summary>
    public const float DragThreshold = 8f;

    private RectTransform[] _rows = [];
    private float _gap;
    private float _leastGap;
    private float _laidOutFor = -1f;
    private bool _pressedInside;
    private bool _dragging;
    private Vector2 _lastPointer;
    private float _contentHeight;

    /// <summary>The scrolled column: stretched across the view, its top at the view's top plus the offset.</summary>
    public RectTransform Content { get; internal set; } = null!;

    /// <summary>The column's height in reference pixels.</summary>
    public float ContentHeight
    {
        get => _contentHeight;
        set
        {
            _contentHeight = MathF.Max(0f, value);
            Content.SizeDelta = new Vector2(Content.SizeDelta.X, _contentHeight);
        }
    }

    /// <summary>How far the column is scrolled up, in reference pixels: 0 shows its top.</summary>
    public float Offset { get; private set; }

    /// <summary>Reference pixels one notch of the wheel scrolls.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>The gap between stacked rows now, after closing up to fit.</summary>
    public float Gap { get; private set; }

    /// <summary>The view's height in reference pixels.</summary>
    public float ViewHeight
    {
        get
        {
            ScreenPlacement placement = SceneObject.Get<RectTransform>()!.GetPlacement();
            return placement.Scale.Y != 0f ? placement.Size.Y / MathF.Abs(placement.Scale.Y) : 0f;
        }
    }

    public float MaxOffset => MathF.Max(0f, ContentHeight - ViewHeight);

    /// <summary>
    /// Lays <paramref name="rows"/> (children of <see cref="Content"/>, each its own height) from the top
    /// down, <paramref name="gap"/> apart where the view has room, closer down to <paramref name="leastGap"/>
    /// where it has not, and sets the column's height. Laid out again whenever the view's height changes.
    /// </summary>
    public void Stack(RectTransform[] rows, float gap, float leastGap)
    {
        _rows = rows;
        _gap = gap;
        _leastGap = MathF.Min(gap, leastGap);
        _laidOutFor = -1f;
        LayOut();
    }

    /// <summary>A new row across the column, <paramref name="height"/> tall, for <see cref="Stack"/> to place.</summary>
    public RectTransform AddRow(string name, float height)
    {
        RectTransform row = UiFactory.CreateRect(Content.Transform, name, Vector2.Zero, Vector2.Zero);
        row.AnchorMin = new Vector2(0f, 1f);
        row.AnchorMax = Vector2.One;
        row.SizeDelta = new Vector2(0f, height);
        return row;
    }

    public void ScrollTo(float offset)
    {
        Offset = Math.Clamp(offset, 0f, MaxOffset);
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, Offset);
    }

    /// <summary>Scrolls just enough for <paramref name="item"/>, anywhere in the column, to be wholly in view.</summary>
    public void ScrollIntoView(RectTransform item)
    {
        LayOut();
        ScreenPlacement view = SceneObject.Get<RectTransform>()!.GetPlacement();
        UiRect viewRect = view.Rect;
        UiRect itemRect = item.GetScreenRect();
        float pixels = MathF.Abs(view.Scale.Y);
        if (pixels <= 0f)
        {
            return;
        }

        // Screen y runs up: an item above the view's top scrolls the column down, one below its bottom up.
        float above = (itemRect.Y + itemRect.Height) - (viewRect.Y + viewRect.Height);
        float below = viewRect.Y - itemRect.Y;
        if (above > 0f)
        {
            ScrollTo(Offset - (above / pixels));
        }
        else if (below > 0f)
        {
            ScrollTo(Offset + (below / pixels));
        }
    }

    internal override void UpdateKeys(InputSystem input)
    {
        LayOut();
        if (!Interactable)
        {
            return;
        }

        RectTransform view = SceneObject.Get<RectTransform>()!;
        Vector2 pointer = input.MousePosition;
        float wheel = input.ScrollDelta.Y;
        if (wheel != 0f && view.Contains(pointer))
        {
            ScrollTo(Offset - (wheel * WheelStep));
        }

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            _pressedInside = view.Contains(pointer);
            _dragging = false;
            _lastPointer = pointer;
        }
        else if (_pressedInside && input.GetMouseButton(MouseButton.Left))
        {
            Drag(view, pointer);
        }
        else
        {
            _pressedInside = false;
            _dragging = false;
        }
    }

    internal override void LoseKeys()
    {
        _pressedInside = false;
        _dragging = false;
    }

    private void Drag(RectTransform view, Vector2 pointer)
    {
        float pixels = MathF.Abs(view.GetPlacement().Scale.Y);
        if (!_dragging)
        {
            if (MathF.Abs(pointer.Y - _lastPointer.Y) < DragThreshold || MaxOffset <= 0f)
            {
                return;
            }

            // From here the pointer scrolls; whatever it went down on lets go of it unclicked.
            _dragging = true;
            Engine.Ui.CancelPointer(UiPointer.MouseId);
        }

        if (pixels > 0f)
        {
            // Screen y runs up, the offset with it: moving the pointer up pulls the column up.
            ScrollTo(Offset + ((pointer.Y - _lastPointer.Y) / pixels));
        }

        _lastPointer = pointer;
    }

    private void LayOut()
    {
        float viewHeight = ViewHeight;
        if (_rows.Length == 0 || MathF.Abs(viewHeight - _laidOutFor) < 0.01f)
        {
            return;
        }

        _laidOutFor = viewHeight;
        float rowsHeight = 0f;
        for (int i = 0; i < _rows.Length; i++)
        {
            rowsHeight += _rows[i].SizeDelta.Y;
        }

        int gaps = Math.Max(1, _rows.Length - 1);
        Gap = Math.Clamp((viewHeight - rowsHeight) / gaps, _leastGap, _gap);
        float y = 0f;
        for (int i = 0; i < _rows.Length; i++)
        {
            RectTransform row = _rows[i];
            row.AnchorMin = new Vector2(row.AnchorMin.X, 1f);
            row.AnchorMax = new Vector2(row.AnchorMax.X, 1f);
            row.Pivot = new Vector2(row.Pivot.X, 1f);
            row.AnchoredPosition = new Vector2(row.AnchoredPosition.X, -y);
            y += row.SizeDelta.Y + Gap;
        }

        ContentHeight = y - Gap;
        ScrollTo(Offset);
    }
}
