/*
 * Tells the scheduler which test ends a routine's current wait.
 */
namespace CityDrive.Engine.Core;

internal enum RoutineWait
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    EndOfFrame,
    Condition,
    OtherRoutine,
}
