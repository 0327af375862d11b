/*
 * Tells ContactTracker's delivery code which component callback to call.
 */
namespace CityDrive.Engine.Physics;

internal enum ContactEventKind : byte
{
    TriggerBegin,
    TriggerContinue,
    TriggerEnd,
    CollisionBegin,
}
