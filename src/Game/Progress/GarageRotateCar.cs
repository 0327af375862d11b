using System.Collections;
using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Game.Progress;

/// <summary>
/// Turns the showroom turntable: horizontal drags set an angle the table eases towards, and after
/// a while without dragging it spins slowly by itself.
/// </summary>
public sealed class GarageRotateCar : Component
{
    public bool canDrag;
    public float horz;
    public float horizontalSpeed = 3f;
    public float m_orbitX;
    public float orbitDamping = 4f;
    public float rotationSpeedShow = 10f;
    public float timeOut = 50f;
    public bool pauseRotate;

    /// <summary>Called by the drag area every frame; the vertical amount is not used by a turntable.</summary>
    public void OnRotateCamera(float horziontal, float vertical)
    {
        horz = -horziontal;
        if (horziontal != 0f)
        {
            canDrag = true;
            if (!pauseRotate)
            {
                pauseRotate = true;
                StartRoutine(WaitBeforeRotate());
            }
        }
        else
        {
            canDrag = false;
        }
    }

    protected override void OnFirstFrame()
    {
        pauseRotate = true;
        StartRoutine(WaitBeforeRotate());
    }

    protected override void OnFrame()
    {
        float dt = Engine.Clock.DeltaTime;
        if (canDrag)
        {
            m_orbitX += horz * horizontalSpeed;
            Quaternion target = Euler.ToQuaternion(0f, m_orbitX, 0f);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, MathX.Clamp01(orbitDamping * dt));
        }
        else if (!pauseRotate)
        {
            Transform.Rotate(Axis.Up, rotationSpeedShow * dt);
        }
    }

    private IEnumerator WaitBeforeRotate()
    {
        yield return Wait.Seconds(timeOut);
        if (canDrag)
        {
            StartRoutine(WaitBeforeRotate());
        }
        else
        {
            pauseRotate = false;
        }
    }
}
