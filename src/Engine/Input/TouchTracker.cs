namespace CityDrive.Engine.Input;

/// <summary>
/// Turns two frames of finger positions into touches with phases. A finger that left is reported for
/// exactly the one frame after it was last seen, at its last position.
/// </summary>
internal sealed class TouchTracker
{
    private readonly Touch[] _touches = new Touch[InputState.MaxTouches * 2];

    public int Count { get; private set; }

    public Touch this[int index] => _touches[index];

    public void Update(InputState previous, InputState current)
    {
        Count = 0;
        for (int i = 0; i < current.TouchCount; i++)
        {
            TouchPoint point = current.GetTouch(i);
            int before = previous.IndexOfFinger(point.FingerId);
            if (before < 0)
            {
                _touches[Count++] = new Touch(point.FingerId, point.Position, default, TouchPhase.Began);
                continue;
            }

            var delta = point.Position - previous.GetTouch(before).Position;
            var phase = delta == default ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches[Count++] = new Touch(point.FingerId, point.Position, delta, phase);
        }

        var leftPhase = current.TouchesCanceled ? TouchPhase.Canceled : TouchPhase.Ended;
        for (int i = 0; i < previous.TouchCount; i++)
        {
            TouchPoint point = previous.GetTouch(i);
            if (current.IndexOfFinger(point.FingerId) < 0)
            {
                _touches[Count++] = new Touch(point.FingerId, point.Position, default, leftPhase);
            }
        }
    }
}
