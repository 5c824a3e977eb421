/*
 * Checks that AnimatedButton switches its Button on and off together with its enter and exit
 * animations, and that a missing Button gives a helpful error. The components are put together by
 * hand inside a LoopFixture world.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.UI;
using Xunit;

namespace Dunmarrow.Game.Tests.Loop;

public sealed class AnimatedButtonTests
{
    [Fact]
    public void Button_is_tappable_only_between_enter_and_exit_and_plays_both_triggers()
    {
        using var loop = new LoopFixture();
        var owner = new GameObject("Animated Button");
        owner.AddComponent<RectTransform>();
        Button button = owner.AddComponent<Button>();
        AnimatedButton animated = owner.AddComponent<AnimatedButton>();
        animated.animator = owner.AddComponent<Animator>();
        Assert.Same(button, animated.Button);

        // Exit comes first because a new Button may already be enabled; Enter then has to turn it
        // back on.
        animated.Exit();
        Assert.False(button.Enabled);
        Assert.True(animated.animator.IsTriggerSet(animated.exit));
        animated.Enter();
        Assert.True(button.Enabled);
        Assert.True(animated.animator.IsTriggerSet(animated.enter));
    }

    [Fact]
    public void Animated_button_without_a_button_says_what_to_add()
    {
        using var loop = new LoopFixture();
        // Adding the component without a Button is accepted; the error comes at the first Enter.
        AnimatedButton animated = new GameObject("Bare").AddComponent<AnimatedButton>();
        var error = Assert.Throws<InvalidOperationException>(() => animated.Enter());
        Assert.Contains("needs a Button on the same object", error.Message);
    }
}
