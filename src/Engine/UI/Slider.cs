using System.Numerics;

namespace CityDrive.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, dragged along the slider's
/// rectangle from left to right. It shows the value by stretching <see cref="FillRect"/> from the left
/// edge and moving <see cref="HandleRect"/>, both laid out in the slider's own rectangle.
/// </summary>
public sealed class Slider : UiControl
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;

    public event Action<float>? OnValueChanged;

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Value = _value;
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Value = _value;
            UpdateVisuals();
        }
    }

    public bool WholeNumbers { get; set; }

    /// <summary>Clamped to the range (rounded with <see cref="WholeNumbers"/>); a change raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _maxValue > _minValue ? (_value - _minValue) / (_maxValue - _minValue) : 0f;
        set => Value = _minValue + ((_maxValue - _minValue) * Math.Clamp(value, 0f, 1f));
    }

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    /// <summary>For game code that shows a value (a gauge) without calling its own handlers.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Lays the fill and handle out for the current value.</summary>
    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }

        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }

    protected override void OnPointerPressed(in UiPointer pointer) => FollowPointer(pointer);

    protected override void OnPointerHeld(in UiPointer pointer) => FollowPointer(pointer);

    private void FollowPointer(in UiPointer pointer)
    {
        RectTransform? rect = SceneObject.Get<RectTransform>();
        if (rect is null)
        {
            return;
        }

        ScreenPlacement placement = rect.GetPlacement();
        if (placement.Size.X > 0f)
        {
            NormalizedValue = placement.ToLocal(pointer.Position).X / placement.Size.X;
        }
    }

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value))
        {
            return;
        }

        float clamped = _maxValue >= _minValue ? Math.Clamp(value, _minValue, _maxValue) : _minValue;
        if (WholeNumbers)
        {
            clamped = MathF.Round(clamped);
        }

        if (clamped == _value)
        {
            return;
        }

        _value = clamped;
        UpdateVisuals();
        if (notify)
        {
            Raise(OnValueChanged, clamped);
        }
    }
}
