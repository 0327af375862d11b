namespace CityDrive.Platform.Vehicles;

/// <summary>
/// Picks the gear from the engine revolutions the road speed would give: up past the shift-up point,
/// down below the shift-down point (past every gear the speed no longer needs at once), both points
/// lower under a light foot; reverse on request. A gear
/// is kept for a moment before the next change, and no torque reaches the wheels during a change.
/// </summary>
public sealed class AutomaticGearbox
{
    public const int ReverseGear = -1;

    private float[] _ratios = { 3.4f, 2.15f, 1.55f, 1.2f, 0.98f, 0.82f };
    private float _shiftTimer;
    private float _timeInGear;

    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] Ratios
    {
        get => _ratios;
        set
        {
            _ratios = value.Length > 0 ? value : new[] { 1f };
            Gear = Math.Clamp(Gear, ReverseGear, _ratios.Length);
        }
    }

    public float ReverseRatio { get; set; } = 3.3f;

    public float FinalDrive { get; set; } = 4.1f;

    /// <summary>Shift-up revolutions at full load.</summary>
    public float ShiftUpRpm { get; set; } = 6000f;

    /// <summary>Shift-down revolutions at full load.</summary>
    public float ShiftDownRpm { get; set; } = 3000f;

    /// <summary>Shift-up revolutions when cruising with no load.</summary>
    public float CruiseShiftUpRpm { get; set; } = 3000f;

    /// <summary>Shift-down revolutions when cruising with no load.</summary>
    public float CruiseShiftDownRpm { get; set; } = 1400f;

    /// <summary>Seconds without drive while a gear changes.</summary>
    public float ShiftDuration { get; set; } = 0.2f;

    /// <summary>Seconds a gear is kept before the next change, so the box cannot hunt.</summary>
    public float MinTimeInGear { get; set; } = 0.8f;

    /// <summary>-1 reverse, 1 and up the forward gears.</summary>
    public int Gear { get; private set; } = 1;

    public bool IsShifting => _shiftTimer > 0f;

    /// <summary>Gear ratio times final drive of the current gear: engine turns per wheel turn.</summary>
    public float TotalRatio => (Gear == ReverseGear ? ReverseRatio : _ratios[Gear - 1]) * FinalDrive;

    /// <param name="roadRpm">Wheel revolutions that match the road speed, unsigned.</param>
    /// <param name="load">How hard the driver asks for drive, 0 to 1.</param>
    /// <param name="reverse">Whether the driver asks to go backwards.</param>
    /// <param name="deltaTime">Seconds since the last update.</param>
    public void Update(float roadRpm, float load, bool reverse, float deltaTime)
    {
        _shiftTimer = MathF.Max(0f, _shiftTimer - deltaTime);
        _timeInGear += deltaTime;
        if (reverse != (Gear == ReverseGear))
        {
            Shift(reverse ? ReverseGear : 1);
            return;
        }

        if (reverse || _timeInGear < MinTimeInGear)
        {
            return;
        }

        float up = CruiseShiftUpRpm + ((ShiftUpRpm - CruiseShiftUpRpm) * load);
        float down = CruiseShiftDownRpm + ((ShiftDownRpm - CruiseShiftDownRpm) * load);
        float finalRpm = roadRpm * FinalDrive;
        if (Gear < _ratios.Length && finalRpm * _ratios[Gear - 1] > up)
        {
            Shift(Gear + 1);
        }
        else if (Gear > 1 && finalRpm * _ratios[Gear - 1] < down && finalRpm * _ratios[Gear - 2] < up * 0.9f)
        {
            // Straight down to the gear the speed needs, so a car that stops is in first at once.
            int gear = Gear - 1;
            while (gear > 1 && finalRpm * _ratios[gear - 1] < down && finalRpm * _ratios[gear - 2] < up * 0.9f)
            {
                gear--;
            }

            Shift(gear);
        }
    }

    /// <summary>Back to first gear at once, as after the car is put back on its wheels.</summary>
    public void Restart()
    {
        Gear = 1;
        _shiftTimer = 0f;
        _timeInGear = 0f;
    }

    private void Shift(int gear)
    {
        Gear = gear;
        _shiftTimer = ShiftDuration;
        _timeInGear = 0f;
    }
}
