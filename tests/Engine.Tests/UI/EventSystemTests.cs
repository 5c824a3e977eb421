/*
 * Feeds pointer and mouse input into a TestWorld, steps it, and checks which UI objects are
 * notified, in what order and at which positions. A test builds canvases through UiFixture, queues
 * input on Input.Feed and calls Step, which turns the queue into events; the assertions then read
 * a click list, a Recorder's log or a button's state. Input queued before the same Step is handled
 * together, so the placing of the Step calls is part of what is tested. Expected points assume a
 * 540x960 screen with y pointing up.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.UI;

public sealed class EventSystemTests
{
    /// <summary>Writes every pointer event it receives as "name:event:pointer".</summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Events are appended as they arrive, so comparing the whole list checks their order and
        /// that nothing extra came, not just that the expected ones did.
        /// </summary>
        public List<string> Log = new();

        public void OnPointerDown(PointerEventData e) => Log.Add(Name + ":down:" + e.PointerId);

        public void OnPointerUp(PointerEventData e) => Log.Add(Name + ":up:" + e.PointerId);

        public void OnPointerClick(PointerEventData e) => Log.Add(Name + ":click:" + e.PointerId);

        public void OnBeginDrag(PointerEventData e) => Log.Add(Name + ":begin:" + e.PointerId);

        /// <summary>
        /// Drags also record the position. The tests use whole-number coordinates, which print
        /// without a decimal separator, so the text doesn't depend on the culture.
        /// </summary>
        public void OnDrag(PointerEventData e) => Log.Add(Name + ":drag:" + e.PointerId + "@" + e.Position.X + "," + e.Position.Y);

        public void OnEndDrag(PointerEventData e) => Log.Add(Name + ":end:" + e.PointerId);
    }

    /// <summary>
    /// Middle of the 540x960 screen, which is also the centre of an element that UiFixture.Centred
    /// places on a canvas with a zero offset.
    /// </summary>
    private static readonly Vector2 Centre = new(270f, 480f);

    [Fact]
    public void TapGoesToTheTopMostTargetAndBubblesToItsHandler()
    {
        using var world = new TestWorld();
        Canvas low = UiFixture.ScreenCanvas("low", sortingOrder: 0);
        Canvas high = UiFixture.ScreenCanvas("high", sortingOrder: 1);
        // Created first but on the higher canvas: it wins over both later buttons below it.
        Button top = UiFixture.Button(high, "top", Vector2.Zero, new Vector2(100, 100));
        Button behind = UiFixture.Button(low, "behind", Vector2.Zero, new Vector2(300, 300));
        // Covers x 220 to 320 and y 530 to 630, which lies inside "behind" (120 to 420, 330 to
        // 630). Both are on the low canvas, so the later sibling must win there.
        Button lastSibling = UiFixture.Button(low, "last sibling", new Vector2(0, 100), new Vector2(100, 100));
        // The caption takes raycasts itself and covers the button's middle, so the first tap hits
        // the label and has to bubble up to the button's click handler.
        RectTransform caption = UiFixture.Centred(top, "caption", Vector2.Zero, new Vector2(50, 50));
        UiFixture.With<Label>(caption).RaycastTarget = true;
        var clicks = new List<string>();
        top.OnClick.AddListener(() => clicks.Add("top"));
        behind.OnClick.AddListener(() => clicks.Add("behind"));
        lastSibling.OnClick.AddListener(() => clicks.Add("last sibling"));

        // The four taps hit the high canvas, the overlap of the two low buttons at (270, 580),
        // "behind" alone at (150, 360), and empty screen at (5, 5), which must add no click.
        Tap(world, Centre);
        Tap(world, Centre + new Vector2(0, 100));
        Tap(world, Centre + new Vector2(-120, -120));
        Tap(world, new Vector2(5, 5));

        Assert.Equal(new[] { "top", "last sibling", "behind" }, clicks);
    }

    [Fact]
    public void DownDragUpAndClickArriveInOrderWithPositions()
    {
        using var world = new TestWorld();
        Canvas canvas = UiFixture.ScreenCanvas();
        RectTransform area = UiFixture.Centred(canvas, "area", Vector2.Zero, new Vector2(200, 200));
        UiFixture.With<Image>(area);
        Recorder recorder = UiFixture.With<Recorder>(area);

        Input.Feed.PointerDown(3, Centre);
        world.Step();
        // Four pixels are too few to count as a drag, so this step logs nothing. The next move is
        // 30 pixels from the press and brings begin and drag in the same step.
        Input.Feed.PointerMove(3, Centre + new Vector2(4, 0));
        world.Step();
        Input.Feed.PointerMove(3, Centre + new Vector2(30, 0));
        world.Step();
        Input.Feed.PointerUp(3, Centre + new Vector2(30, 0));
        world.Step();

        // The area is both the pressed and the dragged object and the release is still over it, so
        // a click comes in spite of the drag, between up and end. Releasing at the last drag
        // position adds no further drag entry.
        Assert.Equal(new[] { "area:down:3", "area:begin:3", "area:drag:3@300,480", "area:up:3", "area:click:3", "area:end:3" }, recorder.Log);
    }

    [Fact]
    public void ReleaseOutsideThePressedButtonIsNoClick()
    {
        using var world = new TestWorld();
        Canvas canvas = UiFixture.ScreenCanvas();
        Button button = UiFixture.Button(canvas, "button", Vector2.Zero, new Vector2(100, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Input.Feed.PointerDown(0, Centre);
        world.Step();
        Assert.True(button.IsPressed);
        // Move and release are queued for one step. The release point (470, 480) is outside the
        // button, which ends at x = 320, so the press must end without a click.
        Input.Feed.PointerMove(0, Centre + new Vector2(200, 0));
        Input.Feed.PointerUp(0, Centre + new Vector2(200, 0));
        world.Step();

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void NonInteractableButtonsAndGroupsDoNotClickButStillCatchTheTap()
    {
        using var world = new TestWorld();
        Canvas canvas = UiFixture.ScreenCanvas();
        Button below = UiFixture.Button(canvas, "below", Vector2.Zero, new Vector2(300, 300));
        RectTransform panel = UiFixture.Centred(canvas, "panel", Vector2.Zero, new Vector2(200, 200));
        CanvasGroup group = panel.GameObject.AddComponent<CanvasGroup>();
        Button button = UiFixture.Button(panel, "button", Vector2.Zero, new Vector2(100, 100));
        var clicks = new List<string>();
        below.OnClick.AddListener(() => clicks.Add("below"));
        button.OnClick.AddListener(() => clicks.Add("button"));

        // First the button itself is off, then its group. In both cases the tap must stop at the
        // button instead of falling through to "below", so the list stays empty.
        button.Interactable = false;
        Tap(world, Centre);
        button.Interactable = true;
        group.Interactable = false;
        Tap(world, Centre);
        Assert.Empty(clicks);
        // The button's own flag is true again here, so the disabled tint shows that the group's
        // state reaches the button's look as well as its clicks.
        Assert.Equal(button.DisabledColor, button.TargetGraphic!.Tint);

        // A group that lets pointers through hands the tap to what lies below.
        group.Interactable = true;
        // With BlocksRaycasts off the button under the panel is skipped by the hit test although
        // it is interactable, so "below" gets this tap; switching it back on gives the next tap to
        // the button.
        group.BlocksRaycasts = false;
        Tap(world, Centre);
        group.BlocksRaycasts = true;
        Tap(world, Centre);
        Assert.Equal(new[] { "below", "button" }, clicks);
    }

    [Fact]
    public void TwoPointersStayApart()
    {
        using var world = new TestWorld();
        Canvas canvas = UiFixture.ScreenCanvas();
        RectTransform left = UiFixture.Centred(canvas, "left", new Vector2(-150, 0), new Vector2(200, 200));
        RectTransform right = UiFixture.Centred(canvas, "right", new Vector2(150, 0), new Vector2(200, 200));
        UiFixture.With<Image>(left);
        UiFixture.With<Image>(right);
        Recorder leftRecorder = UiFixture.With<Recorder>(left);
        Recorder rightRecorder = UiFixture.With<Recorder>(right);
        // The left area spans x 20 to 220 and the right one 320 to 520, so these points are their
        // centres, (120, 480) and (420, 480).
        Vector2 leftPoint = Centre + new Vector2(-150, 0);
        Vector2 rightPoint = Centre + new Vector2(150, 0);

        Input.Feed.PointerDown(0, leftPoint);
        Input.Feed.PointerDown(1, rightPoint);
        world.Step();
        // Pointer 1 drags across into the left area: its events stay with the right area that it pressed.
        Input.Feed.PointerMove(1, leftPoint + new Vector2(0, 20));
        Input.Feed.PointerUp(0, leftPoint);
        world.Step();
        Input.Feed.PointerUp(1, leftPoint + new Vector2(0, 20));
        world.Step();

        Assert.Equal(new[] { "left:down:0", "left:up:0", "left:click:0" }, leftRecorder.Log);
        // Pointer 1 is released over the left area, so the right one gets up and end but no click,
        // and the left log holds no trace of pointer 1.
        Assert.Equal(new[] { "right:down:1", "right:begin:1", "right:drag:1@120,500", "right:up:1", "right:end:1" }, rightRecorder.Log);
    }

    [Fact]
    public void PointerOverUiCoversHoverAndPressesThatBeganOnUi()
    {
        using var world = new TestWorld();
        Canvas canvas = UiFixture.ScreenCanvas();
        UiFixture.Button(canvas, "button", Vector2.Zero, new Vector2(100, 100));
        EventSystem events = EventSystem.Current;

        Input.Feed.MouseMove(Centre);
        world.Step();
        Assert.True(events.IsPointerOverUI(Input.MouseLeftPointerId));

        // The mouse presses on the button while pointer 7 presses on empty screen. After the mouse
        // has moved off the button, its answer must still be true because of where the press
        // began, and pointer 7's must be false.
        Input.Feed.PointerDown(Input.MouseLeftPointerId, Centre);
        Input.Feed.PointerDown(7, new Vector2(10, 10));
        world.Step();
        Input.Feed.PointerMove(Input.MouseLeftPointerId, new Vector2(10, 900));
        world.Step();
        Assert.True(events.IsPointerOverUI(Input.MouseLeftPointerId));
        Assert.False(events.IsPointerOverUI(7));

        Input.Feed.PointerUp(Input.MouseLeftPointerId, new Vector2(10, 900));
        world.Step();
        // Still reported in the frame of the release, so a world press handler reading the release is blocked too.
        Assert.True(events.IsPointerOverUI(Input.MouseLeftPointerId));
        // One more step gets past the frame of the release; after that, hovering at a point
        // without UI has to report false.
        world.Step();
        Input.Feed.MouseMove(new Vector2(10, 900));
        world.Step();
        Assert.False(events.IsPointerOverUI(Input.MouseLeftPointerId));
    }

    [Fact]
    public void ADragOnAListTakesThePressOverFromTheButtonInside()
    {
        using var world = new TestWorld();
        Canvas canvas = UiFixture.ScreenCanvas();
        RectTransform list = UiFixture.Centred(canvas, "list", Vector2.Zero, new Vector2(300, 300));
        // The recorder handles presses as well as drags, yet logs no down or up: the button inside
        // is hit first and takes the press, while the drag goes to the list around it.
        Recorder recorder = UiFixture.With<Recorder>(list);
        Button button = UiFixture.Button(list, "entry", Vector2.Zero, new Vector2(100, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Input.Feed.PointerDown(0, Centre);
        world.Step();
        Input.Feed.PointerMove(0, Centre + new Vector2(0, 40));
        world.Step();
        // The 40-pixel move starts the list's drag, and that alone must cancel the button's press
        // while the finger is still down.
        Assert.False(button.IsPressed);
        // The release is back over the button, where an uncancelled press would click. Its
        // position differs from the last drag, so the list gets one more drag at (270, 480) before
        // the end.
        Input.Feed.PointerUp(0, Centre);
        world.Step();

        Assert.Equal(0, clicks);
        Assert.Equal(new[] { "list:begin:0", "list:drag:0@270,520", "list:drag:0@270,480", "list:end:0" }, recorder.Log);
    }

    private static void Tap(TestWorld world, Vector2 point)
    {
        // Press and release are handled in one step, so callers can read the resulting clicks as
        // soon as this returns.
        Input.Feed.Tap(0, point);
        world.Step();
    }
}
