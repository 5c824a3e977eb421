/*
 * Names the direction in which a slider's value grows along its track.
 */
namespace Dunmarrow.Engine;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
