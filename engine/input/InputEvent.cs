/*
 * Pointer events carry Key.None; key events carry pointer id 0.
 */
using System.Numerics;

namespace Dunmarrow.Engine;

internal readonly record struct InputEvent(InputEventKind Kind, int PointerId, Vector2 Position, Key Key);
