/*
 * Checks UI events and the controls built on them: button, slider, toggle and dropdown. The event
 * tests mix listeners added in code with persistent ones, which name a target and a method as
 * data. The control tests lay elements out on a screen canvas, feed pointer input at screen
 * positions and step the world so that the input is handled. They then compare the control's
 * state, its visible parts and the list of values its event reported.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.UI;

public sealed class ControlTests
{
    /// <summary>
    /// Target for persistent listeners, which find their method by name: Count takes no argument,
    /// Take receives the event's value.
    /// </summary>
    public sealed class Counter : Behaviour
    {
        public int Calls;
        public float LastValue;

        public void Count() => Calls++;

        public void Take(float value) => LastValue = value;
    }

    /// <summary>
    /// Instantiating the template must point the copy's persistent listener at the copy's own
    /// Counter; otherwise a click on the copy would count on the template. RemoveAllListeners drops
    /// the listener added in code and keeps the persistent one, hence 0, 1 and 0.
    /// </summary>
    [Fact]
    public void RemoveAllListenersKeepsContentListenersAndCopiesRemapThem()
    {
        using var world = new TestWorld();
        GameObject template = GameObject.CreateTemplate("button");
        Counter counter = template.AddComponent<Counter>();
        Button button = template.AddComponent<Button>();
        button.OnClick.persistentListeners.Add(new PersistentListener { target = counter, method = nameof(Counter.Count) });
        GameObject copy = EngineObject.Instantiate(template);
        Button copiedButton = copy.GetComponent<Button>()!;
        int codeCalls = 0;
        copiedButton.OnClick.AddListener(() => codeCalls++);

        copiedButton.OnClick.RemoveAllListeners();
        copiedButton.OnClick.Invoke();

        Assert.Equal(0, codeCalls);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Calls);
        Assert.Equal(0, counter.Calls);
    }

    [Fact]
    public void ListenersMayRemoveThemselvesWhileTheEventRuns()
    {
        var onClick = new UIEvent();
        var calls = new List<string>();
        // Declared apart from its assignment because the lambda has to refer to itself in order to
        // unsubscribe.
        Action? first = null;
        first = () =>
        {
            calls.Add("first");
            onClick.RemoveListener(first!);
        };
        onClick.AddListener(first);
        onClick.AddListener(() => calls.Add("second"));

        onClick.Invoke();
        onClick.Invoke();

        // Removing "first" during the first Invoke must not make the loop skip "second", the next
        // in line. The second Invoke finds "second" alone.
        Assert.Equal(new[] { "first", "second", "second" }, calls);
    }

    [Fact]
    public void ContentListenerNamingAMissingMethodFailsWithBothNames()
    {
        using var world = new TestWorld();
        Counter counter = new GameObject("target").AddComponent<Counter>();
        var changed = new UIEvent<float>();
        changed.persistentListeners.Add(new PersistentListener { target = counter, method = nameof(Counter.Take), argument = ListenerArgument.EventValue });
        changed.Invoke(0.25f);
        Assert.Equal(0.25f, counter.LastValue);

        // Adding a listener with an unknown method is accepted; the failure comes at Invoke. Its
        // message has to carry the method's name and the object's name, so that the faulty content
        // can be found.
        changed.persistentListeners.Add(new PersistentListener { target = counter, method = "Missing" });
        var error = Assert.Throws<InvalidOperationException>(() => changed.Invoke(1f));
        Assert.Contains("Missing", error.Message);
        Assert.Contains("target", error.Message);
    }

    [Fact]
    public void SliderClampsRoundsMovesItsFillAndFollowsThePointer()
    {
        using var world = new TestWorld();
        Canvas canvas = UiFixture.ScreenCanvas();
        RectTransform sliderRect = UiFixture.Element(canvas, "slider", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 20));
        sliderRect.GameObject.AddComponent<Image>();
        Slider slider = sliderRect.GameObject.AddComponent<Slider>();
        // The fill gets no size of its own; its width comes from the slider, and at 0.25 it covers
        // 50 of the 200 units.
        RectTransform fill = UiFixture.Element(sliderRect, "fill", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        slider.Value = 0.25f;
        RectTransformLayoutTests.AssertRect(new RectangleF(100, 100, 50, 20), fill.ScreenRect);
        // The default maximum is 1, so 4 is clamped and reported as 1. The silent set to 0.5 and
        // the new maximum add nothing to the list.
        slider.Value = 4f;
        slider.SetValueWithoutNotify(0.5f);
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        slider.Value = 3.6f;
        // Rounding the held 0.5 to a whole number changes it, so that is reported too.
        Assert.Equal(new[] { 0.25f, 1f, 0f, 4f }, values);

        // A press at 3/4 of the way along sets 7.5, rounded to 8.
        Input.Feed.PointerDown(0, new Vector2(250, 110));
        world.Step();
        // Both halves met in this test round to the even neighbour: 0.5 became 0 and 7.5 becomes
        // 8.
        Assert.Equal(8f, slider.Value);

        // The pointer is still down from the press. At x = 120 the drag would mean (120 - 100) /
        // 200 * 10 = 1, but a control that is not interactable ignores it.
        slider.Interactable = false;
        Input.Feed.PointerMove(0, new Vector2(120, 110));
        world.Step();
        Assert.Equal(8f, slider.Value);
    }

    [Fact]
    public void ToggleFlipsOnTapAndShowsItsCheckmark()
    {
        using var world = new TestWorld();
        Canvas canvas = UiFixture.ScreenCanvas();
        RectTransform rect = UiFixture.Centred(canvas, "toggle", Vector2.Zero, new Vector2(50, 50));
        rect.GameObject.AddComponent<Image>();
        Toggle toggle = rect.GameObject.AddComponent<Toggle>();
        Image check = UiFixture.With<Image>(UiFixture.Centred(rect, "check", Vector2.Zero, new Vector2(30, 30)));
        toggle.Checkmark = check;
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);
        // Assigning the checkmark is enough to hide it while the toggle is off, with no frame
        // stepped.
        Assert.False(check.Enabled);

        // The toggle is centred on the canvas with no offset, so the tap at (270, 480) hits its
        // middle.
        Input.Feed.Tap(0, new Vector2(270, 480));
        world.Step();
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        Assert.Equal(new[] { true }, states);
    }

    [Fact]
    public void DropdownOpensChoosesAndClosesOnATapElsewhere()
    {
        using var world = new TestWorld();
        Canvas canvas = UiFixture.ScreenCanvas();
        RectTransform rect = UiFixture.Centred(canvas, "levels", Vector2.Zero, new Vector2(200, 40));
        rect.GameObject.AddComponent<Image>();
        Dropdown dropdown = rect.GameObject.AddComponent<Dropdown>();
        Label caption = UiFixture.With<Label>(UiFixture.Centred(rect, "caption", Vector2.Zero, new Vector2(200, 40)));
        dropdown.CaptionText = caption;
        dropdown.AddOptions(new[] { "1", "2", "3" });
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        // Adding options shows the first one in the caption, and the final list of chosen values
        // proves that this raised no event.
        Assert.Equal("1", caption.Text);

        Input.Feed.Tap(0, new Vector2(270, 480));
        world.Step();
        Assert.True(dropdown.IsExpanded);
        // Entries hang below the control, 40 high each: the third is centred 100 below its centre.
        Input.Feed.Tap(0, new Vector2(270, 480 - 20 - 80 - 20));
        // The tap is at y = 360, since y grows upwards: 20 down to the control's lower edge, 80
        // past two entries and 20 to the middle of the third, which has index 2.
        world.Step();
        world.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("3", caption.Text);

        Input.Feed.Tap(0, new Vector2(270, 480));
        world.Step();
        // Far away from both control and entries: the list closes, and the unchanged list of
        // chosen values shows that nothing was picked.
        Input.Feed.Tap(0, new Vector2(20, 900));
        world.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 2 }, chosen);

        // An index beyond the last option leaves the value at 2, the last valid one. Clearing the
        // options resets the value to 0 and empties the caption, so no old text stays visible.
        dropdown.Value = 99;
        Assert.Equal(2, dropdown.Value);
        dropdown.ClearOptions();
        Assert.Equal(0, dropdown.Value);
        Assert.Equal(string.Empty, caption.Text);
    }
}
