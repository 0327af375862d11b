using CityDrive.Engine.Core;

namespace CityDrive.Game.Controls;

/// <summary>
/// The driving scene's control hub: the on-screen buttons write pedals, handbrake and signals here, the
/// car's input mapping and lamps read them. One hub is registered class-wide at a time.
/// </summary>
public sealed class CarInputSingleton : Component
{
    private static CarInputSingleton? s_instance;

    public Transform? stWheelUI;
    public List<SceneObject> drive = new();
    public List<SceneObject> accelerator = new();

    private int curDir;
    private int handBrake;
    private bool turnLeftSignal;
    private bool turnRightSignal;
    private bool alarmSignal;

    /// <summary>
    /// The registered hub, or null. A hub whose object was destroyed, or whose game has shut down, counts
    /// as absent, so the hub of a newly loaded driving scene takes over.
    /// </summary>
    public static CarInputSingleton? Instance => IsLive(s_instance) ? s_instance : null;

    public void ThrottleBtn(int _dir) => curDir = _dir;

    public int GetCurrentDirection() => curDir;

    public void btnHandBrake(int inputValue) => handBrake = inputValue;

    public int GetHandBrakeStatus() => handBrake;

    public void btnTurnLeftSignal()
    {
        turnLeftSignal = !turnLeftSignal;
        turnRightSignal = false;
        alarmSignal = false;
    }

    public void btnTurnRightSignal()
    {
        turnRightSignal = !turnRightSignal;
        turnLeftSignal = false;
        alarmSignal = false;
    }

    public void btnAlarmSignal()
    {
        alarmSignal = !alarmSignal;
        turnLeftSignal = false;
        turnRightSignal = false;
    }

    public bool GetTurnLeftSignalBtn() => turnLeftSignal;

    public bool GetTurnRightSignalBtn() => turnRightSignal;

    public bool GetAlarmSignalBtn() => alarmSignal;

    public Transform? GetStWheel() => stWheelUI;

    public void EnableDrive(int index) => ControlSets.EnableOnly(drive, index);

    public void EnableAccel(int index) => ControlSets.EnableOnly(accelerator, index);

    protected override void OnCreate()
    {
        // A second live hub stays unregistered; nothing clears the registration on destroy.
        if (!IsLive(s_instance))
        {
            s_instance = this;
        }
    }

    protected override void OnFirstFrame()
    {
        EnableDrive(ControlSets.StoredSteeringScheme(Engine));
        EnableAccel(ControlSets.StoredThrottleScheme(Engine));
    }

    private static bool IsLive(CarInputSingleton? hub) =>
        Liveness.Alive(hub) && Liveness.Alive(hub!.SceneObject) && !hub.Engine.IsDisposed;
}
