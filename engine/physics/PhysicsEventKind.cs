/*
 * Selects which hook event delivery calls on both colliders' objects.
 */
namespace Dunmarrow.Engine;

internal enum PhysicsEventKind
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
}
