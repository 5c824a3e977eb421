/*
 * Checks that one finger at a time is turned into drags, and that a runner follows them.
 * Input.Feed takes simulated pointer events, and world.Step delivers them to the handler on the
 * touch area. The handler calls its listeners with start, drag and end, where a drag is the
 * distance from the press point in pixels divided by the screen's DPI. RunnerController is such a
 * listener and turns the drags into a sideways target position.
 */
using System.Numerics;
using Dunmarrow.Common.Input;
using Dunmarrow.Common.Input.Demo.Drag;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Xunit;
using Input = Dunmarrow.Engine.Input;

namespace Dunmarrow.Talvane.Tests.Presentation;

public class PointerInputTests
{
    /// <summary>
    /// At 100 dots per inch, 100 pixels make a drag of 1, so expected values are easy to work out.
    /// </summary>
    private const float Dpi = 100f;

    private sealed class RecordingListener(List<string> log, string name = "") : ISinglePointerRunnerInputListener
    {
        /// <summary>
        /// Lets a test act in the middle of a broadcast; it runs after the entry is logged.
        /// </summary>
        public Action? OnStart { get; set; }

        public void OnInputStart()
        {
            log.Add(name + "start");
            OnStart?.Invoke();
        }

        /// <summary>
        /// Invariant formatting keeps the decimal point whatever the machine's culture, and 0.##
        /// drops trailing zeros, so 1.50 is logged as 1.5.
        /// </summary>
        public void OnDrag(Vector2 cumulativeDrag) => log.Add(FormattableString.Invariant($"{name}drag {cumulativeDrag.X:0.##},{cumulativeDrag.Y:0.##}"));

        public void OnInputEnd() => log.Add(name + "end");
    }

    /// <summary>A full-screen touch area carrying the drag handler.</summary>
    private static SinglePointerRunnerInputHandler TouchArea()
    {
        Screen.Set(540, 960, Dpi);
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var area = new GameObject("Touch area");
        area.Transform.SetParent(canvasObject.Transform, false);
        RectTransform rect = area.AddComponent<RectTransform>();
        // Anchors from zero to one with no extra size stretch the area over the whole canvas.
        rect.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        area.AddComponent<Image>();
        return area.AddComponent<SinglePointerRunnerInputHandler>();
    }

    [Fact]
    public void Only_the_first_finger_is_followed_and_its_release_ends_the_input()
    {
        using var world = new TestWorld();
        SinglePointerRunnerInputHandler handler = TouchArea();
        var log = new List<string>();
        handler.AddListener(new RecordingListener(log));

        Input.Feed.PointerDown(0, new Vector2(100, 400));
        world.Step();
        Assert.True(handler.Input);
        // From (100,400) to (200,450) is 100 by 50 pixels, logged as "drag 1,0.5". The release at
        // (250,400) gives 1.5,0, also measured from the press point and not from the previous
        // move.
        Input.Feed.PointerMove(0, new Vector2(200, 450));
        Input.Feed.PointerDown(1, new Vector2(300, 300));
        world.Step();
        Input.Feed.PointerMove(1, new Vector2(400, 300));
        Input.Feed.PointerUp(0, new Vector2(250, 400));
        world.Step();
        Assert.False(handler.Input);
        // Finger 1 is still down, but it was pressed while finger 0 was followed, so it does not
        // take over after the release.
        Input.Feed.PointerMove(1, new Vector2(500, 300));
        world.Step();
        Input.Feed.PointerUp(1, new Vector2(500, 300));
        world.Step();

        // The release moved the finger: the event system reports that move as a drag, then the release repeats it.
        Assert.Equal(new[] { "start", "drag 1,0.5", "drag 1.5,0", "drag 1.5,0", "end" }, log);

        // A fresh press of the same finger does start a new input.
        Input.Feed.PointerDown(1, new Vector2(10, 10));
        world.Step();
        Assert.Equal("start", log[^1]);
    }

    [Fact]
    public void Broadcasts_run_from_the_last_listener_to_the_first_and_allow_self_removal()
    {
        using var world = new TestWorld();
        SinglePointerRunnerInputHandler handler = TouchArea();
        var log = new List<string>();
        var a = new RecordingListener(log, "a:");
        var b = new RecordingListener(log, "b:");
        handler.AddListener(a);
        handler.AddListener(b);
        // Removing a listener during an input ends it at once, so "b:end" comes before a has
        // started. Since the broadcast runs backwards, taking out b does not shift a, which is
        // still to come.
        b.OnStart = () => handler.RemoveListener(b);

        Input.Feed.PointerDown(0, new Vector2(100, 400));
        world.Step();
        Assert.Equal(new[] { "b:start", "b:end", "a:start" }, log);
    }

    [Fact]
    public void A_listener_added_mid_drag_is_started_at_once_and_one_removed_is_ended()
    {
        using var world = new TestWorld();
        SinglePointerRunnerInputHandler handler = TouchArea();
        var log = new List<string>();
        var late = new RecordingListener(log);
        handler.AddListener(late);
        // With no input running, adding and removing send nothing to the listener.
        handler.RemoveListener(late);
        Assert.Empty(log);

        Input.Feed.PointerDown(0, new Vector2(100, 400));
        world.Step();
        // The late listener gets its start here, but its drag still counts from the press: 100 to
        // 300 pixels gives 2, wherever the finger was when it joined.
        handler.AddListener(late);
        Input.Feed.PointerMove(0, new Vector2(300, 400));
        world.Step();
        handler.RemoveListener(late);
        Input.Feed.PointerMove(0, new Vector2(400, 400));
        world.Step();

        Assert.Equal(new[] { "start", "drag 2,0", "end" }, log);
    }

    [Fact]
    public void Disabling_mid_drag_ends_the_input_with_an_empty_drag()
    {
        using var world = new TestWorld();
        SinglePointerRunnerInputHandler handler = TouchArea();
        var log = new List<string>();
        handler.AddListener(new RecordingListener(log));
        Input.Feed.PointerDown(0, new Vector2(100, 400));
        Input.Feed.PointerMove(0, new Vector2(250, 400));
        world.Step();

        handler.Enabled = false;
        // No frame runs in between, so disabling ends the input immediately. Listeners get a zero
        // drag before the end and are not left holding the last offset of 1.5.
        Assert.False(handler.Input);
        Assert.Equal(new[] { "start", "drag 1.5,0", "drag 0,0", "end" }, log);

        handler.Enabled = true;
        // The finger never left the screen, but a press from before the disabling is not picked up
        // again: neither its move nor its release is logged.
        Input.Feed.PointerMove(0, new Vector2(300, 400));
        Input.Feed.PointerUp(0, new Vector2(300, 400));
        world.Step();
        Assert.Equal(4, log.Count);
    }

    private static RunnerController Runner(SinglePointerRunnerInputHandler handler, float x = 0f)
    {
        var runner = new GameObject("Runner");
        runner.Transform.Position = new Vector3(x, 1, 2);
        // The controller needs its handler when it is activated, so the object stays inactive
        // until the handler is assigned. The x given here is where the target starts.
        runner.SetActive(false);
        RunnerController controller = runner.AddComponent<RunnerController>();
        controller.SinglePointerRunnerInputHandler = handler;
        runner.SetActive(true);
        return controller;
    }

    [Fact]
    public void Runner_clamps_at_a_limit_and_moves_back_at_once_when_the_finger_turns()
    {
        using var world = new TestWorld();
        SinglePointerRunnerInputHandler handler = TouchArea();
        RunnerController runner = Runner(handler);
        Assert.Equal(0f, runner.TargetPosX);

        runner.OnInputStart();
        // One unit of drag moves the target by 5.5, so 1 would reach 5.5 and is cut to the limit
        // of 4.5.
        runner.OnDrag(new Vector2(1f, 0f));
        Assert.Equal(4.5f, runner.TargetPosX);
        // Only the change since the last drag counts: -0.5 times 5.5 is -2.75, and 4.5 - 2.75 =
        // 1.75. The finger does not first have to undo the part that was cut off.
        runner.OnDrag(new Vector2(0.5f, 0f));
        Assert.Equal(1.75f, runner.TargetPosX, 5);
        // The change of -2.5 asks for 1.75 - 13.75 = -12, which is cut to -4.5.
        runner.OnDrag(new Vector2(-2f, 0f));
        Assert.Equal(-4.5f, runner.TargetPosX);
        runner.OnDrag(new Vector2(-1.5f, 0f));
        Assert.Equal(-4.5f + 2.75f, runner.TargetPosX, 5);
    }

    [Fact]
    public void Runner_follows_fed_drags_and_eases_toward_its_target()
    {
        using var world = new TestWorld();
        SinglePointerRunnerInputHandler handler = TouchArea();
        RunnerController runner = Runner(handler, x: 1f);
        Input.Feed.PointerDown(0, new Vector2(100, 400));
        world.Step();
        // Twenty pixels give a drag of 0.2, so the target is 1 + 0.2 * 5.5 = 2.1.
        Input.Feed.PointerMove(0, new Vector2(120, 400));
        world.Step(0.05f);
        Assert.Equal(1f + 0.2f * 5.5f, runner.TargetPosX, 4);
        float firstStep = runner.Transform.Position.X;
        // After one short frame the runner has moved but has not passed the target.
        Assert.InRange(firstStep, 1.001f, 2.1f);
        world.StepSeconds(2f);
        Assert.Equal(2.1f, runner.Transform.Position.X, 3);
        // Height and forward position stay as they were set; only x follows the finger.
        Assert.Equal(new Vector2(1, 2), new Vector2(runner.Transform.Position.Y, runner.Transform.Position.Z));
    }

    [Fact]
    public void Runner_without_a_handler_fails_naming_the_setting()
    {
        using var world = new TestWorld();
        // Lets an exception thrown in a component's start-up reach Assert.Throws.
        world.RethrowExceptions = true;
        var runner = new GameObject("Runner");
        runner.SetActive(false);
        runner.AddComponent<RunnerController>();
        // Adding the controller to an inactive object does not fail yet; activating it without a
        // handler does.
        var error = Assert.Throws<InvalidOperationException>(() => runner.SetActive(true));
        Assert.Contains("singlePointerRunnerInputHandler", error.Message);
    }
}
