/*
 * Checks how raw events passed to Input.Feed become the per-frame state that game code reads. Fed
 * events take effect at the next step of the test world, which folds them into pointer phases,
 * mouse buttons, key edges and typed text. Edges such as a press or a release last for one frame,
 * while held state stays until an event ends it. Each test creates its own world and therefore has
 * to feed its events after that.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

// Not "Tests.Input": a namespace of that name would hide the Input class from every engine test.
namespace Dunmarrow.Engine.Tests.InputFeeding;

public sealed class InputTests
{
    [Fact]
    public void PointerPhasesFollowTheFedEvents()
    {
        using var world = new TestWorld();
        var a = new Vector2(10, 20);

        Input.Feed.PointerDown(0, a);
        // Press and move fall into one frame: the phase stays Began and PressPosition keeps the
        // point of the press, while Delta already holds the move of (5, 0).
        Input.Feed.PointerMove(0, a + new Vector2(5, 0));
        world.Step();
        Pointer pointer = Input.GetPointer(0);
        Assert.Equal((PointerPhase.Began, true, a, new Vector2(5, 0)), (pointer.Phase, pointer.IsPrimary, pointer.PressPosition, pointer.Delta));
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(a + new Vector2(5, 0), Input.MousePosition);

        world.Step();
        Assert.Equal(PointerPhase.Stationary, Input.GetPointer(0).Phase);
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));

        // Delta is measured from the last position and not from the press: (15, 20) to (15, 27)
        // gives (0, 7).
        Input.Feed.PointerMove(0, a + new Vector2(5, 7));
        world.Step();
        Assert.Equal((PointerPhase.Moved, new Vector2(0, 7)), (Input.GetPointer(0).Phase, Input.GetPointer(0).Delta));

        Input.Feed.PointerUp(0, a);
        // A released pointer can still be read for this one frame, so that code can see Ended; the
        // next step removes it.
        world.Step();
        Assert.Equal(PointerPhase.Ended, Input.GetPointer(0).Phase);
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));

        world.Step();
        Assert.Equal(0, Input.PointerCount);
    }

    [Fact]
    public void TapsFasterThanAFrameAreNotLost()
    {
        using var world = new TestWorld();
        // Two taps of one finger before a frame ran: the second waits for the next frame.
        Input.Feed.Tap(0, new Vector2(1, 1));
        Input.Feed.Tap(0, new Vector2(2, 2));
        int presses = 0;
        // The third frame would expose a tap counted twice, since the sum has to be exactly 2.
        for (int i = 0; i < 3; i++)
        {
            world.Step();
            presses += Input.GetMouseButtonDown(0) ? 1 : 0;
        }
        Assert.Equal(2, presses);
    }

    [Fact]
    public void PrimaryPointerIsTheMouseOrTheFirstTouch()
    {
        using var world = new TestWorld();
        Input.Feed.PointerDown(4, new Vector2(1, 1));
        Input.Feed.PointerDown(5, new Vector2(2, 2));
        world.Step();
        Assert.True(Input.TryGetPointer(4, out Pointer first) && first.IsPrimary);
        Assert.True(Input.TryGetPointer(5, out Pointer second) && !second.IsPrimary);

        // The first finger lifts: the second is not promoted mid-press, so no press appears from nowhere.
        Input.Feed.PointerUp(4, new Vector2(1, 1));
        world.Step();
        // The first step reports the lifted finger as Ended and the second drops it. Finger 5 is
        // still down, yet the left button must read as up.
        world.Step();
        Assert.False(Input.GetMouseButton(0));
        // With no primary pointer left, the next new press takes the role, although finger 5 was
        // down earlier.
        Input.Feed.PointerDown(6, new Vector2(3, 3));
        world.Step();
        Assert.True(Input.GetMouseButtonDown(0));

        // The right mouse pointer has an id of its own and drives button 1, independently of the
        // primary pointer behind button 0.
        Input.Feed.PointerDown(Input.MouseRightPointerId, new Vector2(9, 9));
        world.Step();
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetMouseButton(3));
    }

    [Fact]
    public void KeysReportHeldPressedAndReleased()
    {
        using var world = new TestWorld();
        Input.Feed.KeyDown(Key.W);
        // A repeated KeyDown for a held key, as keyboards send by auto-repeat, must leave the key
        // in the same held state.
        Input.Feed.KeyDown(Key.W);
        Input.Feed.TypeText("hi");
        world.Step();
        Assert.Equal((true, true, false), (Input.GetKey(Key.W), Input.GetKeyDown(Key.W), Input.GetKeyUp(Key.W)));
        Assert.Equal("hi", Input.InputString);

        // Without new events the key stays held, but its pressed edge and the typed text are gone
        // after one frame.
        world.Step();
        Assert.Equal((true, false, false), (Input.GetKey(Key.W), Input.GetKeyDown(Key.W), Input.GetKeyUp(Key.W)));
        Assert.Equal(string.Empty, Input.InputString);

        // Pressed and released between two frames: both edges show in one frame.
        Input.Feed.KeyUp(Key.W);
        Input.Feed.KeyDown(Key.Space);
        Input.Feed.KeyUp(Key.Space);
        world.Step();
        Assert.Equal((false, false, true), (Input.GetKey(Key.W), Input.GetKeyDown(Key.W), Input.GetKeyUp(Key.W)));
        // Space is no longer held when the frame reads it, so only the two edges tell that it was
        // struck.
        Assert.Equal((false, true, true), (Input.GetKey(Key.Space), Input.GetKeyDown(Key.Space), Input.GetKeyUp(Key.Space)));

        Assert.Throws<ArgumentOutOfRangeException>(() => Input.Feed.KeyDown(Key.None));
        // A position that is not a number is refused when it is fed, before it can reach a frame.
        Assert.Throws<ArgumentException>(() => Input.Feed.PointerDown(0, new Vector2(float.NaN, 0)));
    }

    [Fact]
    public void CancelledPointerEndsWithoutAClick()
    {
        using var world = new TestWorld();
        var owner = new GameObject("canvas");
        owner.AddComponent<RectTransform>();
        owner.AddComponent<Canvas>();
        var buttonObject = new GameObject("button");
        buttonObject.Transform.SetParent(owner.Transform, false);
        buttonObject.AddComponent<Image>();
        Button button = buttonObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Input.Feed.PointerDown(0, new Vector2(270, 480));
        // Both events reach the same step, so the frame shows Canceled and no Began. A cancel must
        // neither raise OnClick, as a release could, nor leave the button pressed.
        Input.Feed.PointerCancel(0);
        world.Step();
        Assert.Equal(PointerPhase.Canceled, Input.GetPointer(0).Phase);
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }
}
