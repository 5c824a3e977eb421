/*
 * Tells press, release, click and the drag stages apart; an unset value reads as Down.
 */
namespace Dunmarrow.Engine;

internal enum PointerEventKind
{
    Down,
    Up,
    Click,
    BeginDrag,
    Drag,
    EndDrag,
}
