/*
 * Tells box, sphere and capsule collider shapes apart by value.
 */
namespace Dunmarrow.Engine;

internal enum ColliderShapeKind
{
    Box,
    Sphere,
    Capsule,
}
