/*
 * Follows the states of a level and checks what each switches on and off: menus, the input canvas,
 * result buttons and behaviours tied to play. The state machine moves on from a tap or from the
 * destruction of a level's single object, and the tests compare its current state with the open
 * menu. The loader counts requests and stays busy until a test clears its loading flag, so
 * repeated button presses can be examined. The last test builds its own small state machine for
 * the collect-sell state.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.UI;
using Dunmarrow.Talvane.Common;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using Xunit;

namespace Dunmarrow.Game.Tests.Loop;

public sealed class LevelStatesTests
{
    [Fact]
    public void Menus_open_one_at_a_time_start_then_play_then_result()
    {
        using var loop = new LoopFixture();
        // The two indices differ on purpose, so the start event compared below would not match if
        // they were swapped.
        loop.Loader.CurrentLevelIndex = 4;
        loop.Loader.VirtualCurrentLevelIndex = 14;
        loop.BuildLevel(voxelObjects: 1);
        LevelMenusBuilder.Menus menus = loop.Menus!;
        var starts = new List<LevelStartEvent>();
        EventListener<LevelStartEvent> onStart = (_, e) => starts.Add(e);
        EventBus<LevelStartEvent>.AddListener(onStart);
        try
        {
            AssertOnlyOpen(menus, menus.Start);
            Assert.IsType<LevelStartState>(loop.Machine!.CurrentState);
            Assert.False(loop.InputCanvas!.GameObject.ActiveSelf);

            loop.TapToPlay();
            Assert.Equal(new LevelStartEvent(4, 14), Assert.Single(starts));
            AssertOnlyOpen(menus, menus.Play);
            Assert.True(loop.InputCanvas.GameObject.ActiveSelf);

            // The start state stopped listening when it was left.
            loop.TapToPlay();
            Assert.Single(starts);
            Assert.IsType<LevelPlayState>(loop.Machine.CurrentState);

            // The level has one object, so this single event completes it and takes input away
            // again.
            EventBus<VoxelObjectDestroyed>.Emit(this, default);
            AssertOnlyOpen(menus, menus.Success);
            Assert.False(loop.InputCanvas.GameObject.ActiveSelf);
        }
        finally
        {
            EventBus<LevelStartEvent>.RemoveListener(onStart);
        }
    }

    /// <summary>
    /// The first click makes the loader busy, and further clicks are ignored while it is. This must
    /// hold for both result buttons.
    /// </summary>
    [Fact]
    public void Result_buttons_load_once_however_often_they_are_tapped_during_the_load()
    {
        using var loop = new LoopFixture();
        loop.BuildLevel(voxelObjects: 1);
        loop.TapToPlay();
        EventBus<VoxelObjectDestroyed>.Emit(this, default);
        Button next = loop.Menus!.Success.toNextLevelButton!;
        next.Click();
        next.Click();
        Assert.Equal(1, loop.Loader.NextLevelLoads);

        // Without clearing the flag, the retry button would be blocked by the earlier load and its
        // own behaviour would not be seen.
        loop.Loader.IsLoading = false;
        LevelFailMenu.Open();
        Button retry = loop.Menus.Fail.continueLevelButton!;
        retry.Click();
        retry.Click();
        Assert.Equal(1, loop.Loader.Reloads);
        // The success button is detached once its menu has closed.
        loop.Loader.IsLoading = false;
        // The loader is free again, so only the detached button can keep the count at 1.
        next.Click();
        Assert.Equal(1, loop.Loader.NextLevelLoads);
    }

    [Fact]
    public void Result_screen_shows_the_tornado_level_reached()
    {
        using var loop = new LoopFixture();
        loop.BuildLevel(voxelObjects: 1);
        loop.TapToPlay();
        loop.CapturePieces(50);
        // This frame has to lie between the two captures. Experience beyond a level's limit is
        // dropped, so 110 pieces in one frame would give level 2 with an empty bar, not a
        // half-filled one.
        loop.World.Step();
        loop.CapturePieces(60);
        loop.World.Step();
        EventBus<VoxelObjectDestroyed>.Emit(this, default);
        loop.World.Step();
        LevelEndTornadoLevelBarUI bar = loop.Menus!.Success.GameObject.GetComponentInChildren<LevelEndTornadoLevelBarUI>()!;
        Assert.Equal("LVL 2", bar.levelNumberLabel!.Text);
        // Sixty pieces fill half of the second level, which therefore needs 120.
        Assert.Equal(0.5f, bar.fillImage!.FillAmount, 4);
    }

    /// <summary>
    /// No frame is stepped anywhere in this test, so the probe must be switched by the start and
    /// completion events directly.
    /// </summary>
    [Fact]
    public void Levelplay_behaviour_runs_only_between_start_and_completion()
    {
        using var loop = new LoopFixture();
        loop.BuildLevel(voxelObjects: 1);
        var probe = new GameObject("Probe").AddComponent<PlayOnlyProbe>();
        Assert.False(probe.Enabled);
        loop.TapToPlay();
        Assert.True(probe.Enabled);
        EventBus<VoxelObjectDestroyed>.Emit(this, default);
        Assert.False(probe.Enabled);
    }

    [Fact]
    public void Collect_sell_state_drops_its_props_enables_its_collider_and_moves_on_after_its_duration()
    {
        using var loop = new LoopFixture();
        var owner = new GameObject("Collect Sell");
        // The object stays inactive while states and references are set, so the machine starts
        // with its full list of states.
        owner.SetActive(false);
        SphereCollider collider = owner.AddComponent<SphereCollider>();
        var prop = new GameObject("Prop");
        Rigidbody body = prop.AddComponent<Rigidbody>();
        // The body starts held in place, so its later release can be put down to the state.
        body.IsKinematic = true;
        Dunmarrow.Game.World.ObjectPhysicToggler toggler = prop.AddComponent<Dunmarrow.Game.World.ObjectPhysicToggler>();
        toggler.bodies = new[] { body };
        CollectSellFieldState collectSell = owner.AddComponent<CollectSellFieldState>();
        collectSell.togglers = new[] { toggler };
        collectSell.coll = collider;
        collectSell.stateDuration = 1f;
        LevelFailState after = owner.AddComponent<LevelFailState>();
        var machine = owner.AddComponent<Talvane.StateMachine.StateMachine>();
        // Order matters: the first state is the one entered, and the next entry is where it goes
        // when its time is up.
        machine.States = new Talvane.StateMachine.State[] { collectSell, after };
        // The fail state opens a menu when it is entered, so the menus must exist before the
        // machine gets there.
        loop.BuildMenus();
        owner.SetActive(true);
        Assert.False(collider.Enabled);

        loop.World.Step();
        Assert.True(collider.Enabled);
        Assert.False(body.IsKinematic);
        // With a duration of 1 s, 0.9 s is still too early, and the further 0.2 s passes the
        // limit.
        loop.World.StepSeconds(0.9f);
        Assert.Same(collectSell, machine.CurrentState);
        loop.World.StepSeconds(0.2f);
        Assert.Same(after, machine.CurrentState);
    }

    /// <summary>
    /// Compares both views of what is open, the manager's active menu and the active flag of the
    /// four menu objects, so a menu left visible behind another is caught.
    /// </summary>
    private static void AssertOnlyOpen(LevelMenusBuilder.Menus menus, Talvane.Common.MenuManagement.Menu open)
    {
        Assert.Same(open, menus.Manager.ActiveMenu);
        Talvane.Common.MenuManagement.Menu[] all = { menus.Start, menus.Play, menus.Success, menus.Fail };
        foreach (var menu in all)
        {
            Assert.Equal(ReferenceEquals(menu, open), menu.GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Adds nothing of its own, so its enabled flag shows just what the base class does.
    /// </summary>
    private sealed class PlayOnlyProbe : LevelplayBehaviour
    {
    }
}
