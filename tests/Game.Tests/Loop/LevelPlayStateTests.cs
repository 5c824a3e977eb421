/*
 * Checks the rules of a running level: how it ends, what it pays, how captured pieces become
 * experience, and when a perk offer pauses the game. Tests build a level through the fixture, tap
 * into play, then raise destruction events or capture pieces and step the world. Results are read
 * from the event bus, the player's gold, the static tornado model and the state machine.
 * Destruction events take effect at once, while experience and fuel change when frames are
 * stepped. Fixture settings such as prizes and perk count are set before the level is built.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using Xunit;
using PlayerComponent = Dunmarrow.Game.World.Player;

namespace Dunmarrow.Game.Tests.Loop;

public sealed class LevelPlayStateTests
{
    /// <summary>
    /// Seven of ten objects destroyed earn 70 of the full 100. The 1.1 s step outlasts the single
    /// unit of fuel, which ends the level as a failure.
    /// </summary>
    [Fact]
    public void Fuel_running_out_pays_the_share_of_destroyed_objects_and_fails_the_level()
    {
        using var loop = new LoopFixture();
        loop.BuildLevel(voxelObjects: 10, fuel: 1f);
        var completions = new List<LevelCompletedEvent>();
        EventListener<LevelCompletedEvent> onCompleted = (_, e) =>
        {
            // The prize is already in the player's gold when the result is announced.
            Assert.Equal(70, PlayerComponent.Gold);
            completions.Add(e);
        };
        EventBus<LevelCompletedEvent>.AddListener(onCompleted);
        try
        {
            loop.TapToPlay();
            for (int i = 0; i < 7; i++)
            {
                EventBus<VoxelObjectDestroyed>.Emit(this, default);
            }
            loop.World.StepSeconds(1.1f);

            // Exactly one announcement must come, even though frames may still run after the fuel
            // is gone.
            LevelCompletedEvent completion = Assert.Single(completions);
            Assert.False(completion.IsSuccess);
            Assert.Equal(70, completion.Score);
            Assert.Equal(70, PlayerComponent.Gold);
            Assert.IsType<LevelFailState>(loop.Machine!.CurrentState);
            Assert.Same(loop.Menus!.Fail, loop.Menus.Manager.ActiveMenu);
            // A failed level adds nothing to the gift bar, unlike a won one.
            Assert.Equal(0f, PlayerComponent.GiftProgressionPrefs.Value);

            // Later destructions belong to no running level any more.
            EventBus<VoxelObjectDestroyed>.Emit(this, default);
            EventBus<VoxelObjectDestroyed>.Emit(this, default);
            EventBus<VoxelObjectDestroyed>.Emit(this, default);
            // Three more bring the total to ten, the full number of objects, so a play state still
            // listening would have announced a win here.
            Assert.Single(completions);
        }
        finally
        {
            EventBus<LevelCompletedEvent>.RemoveListener(onCompleted);
        }
    }

    [Fact]
    public void Destroying_the_last_counted_object_wins_with_the_full_prize_even_with_fuel_left()
    {
        using var loop = new LoopFixture();
        loop.BuildLevel(voxelObjects: 5, fuel: 60f);
        var completions = new List<LevelCompletedEvent>();
        EventListener<LevelCompletedEvent> onCompleted = (_, e) => completions.Add(e);
        EventBus<LevelCompletedEvent>.AddListener(onCompleted);
        try
        {
            loop.TapToPlay();
            loop.World.StepFrames(3);
            for (int i = 0; i < 4; i++)
            {
                EventBus<VoxelObjectDestroyed>.Emit(this, default);
            }
            // Four of five are gone and the level must still be running, so the win comes from the
            // fifth object and not from an earlier one.
            Assert.IsType<LevelPlayState>(loop.Machine!.CurrentState);
            EventBus<VoxelObjectDestroyed>.Emit(this, default);

            // No frame is stepped after the last event, so the win, the payment and the change of
            // menu all happen inside that Emit call.
            LevelCompletedEvent completion = Assert.Single(completions);
            Assert.True(completion.IsSuccess);
            Assert.Equal(100, completion.Score);
            Assert.Equal(100, PlayerComponent.Gold);
            Assert.IsType<LevelSuccessState>(loop.Machine.CurrentState);
            Assert.Same(loop.Menus!.Success, loop.Menus.Manager.ActiveMenu);
            Assert.True(LevelPlayState.TornadoModel!.Fuel > 50f);
        }
        finally
        {
            EventBus<LevelCompletedEvent>.RemoveListener(onCompleted);
        }
    }

    /// <summary>
    /// The prize is the table entry times destroyed over total, with the index held inside the
    /// table: 7 takes the last entry, 30, and half of it is 15; -3 takes the first, 10, and gives
    /// 5. Halves go to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1, new[] { 100 }, 50)]
    [InlineData(7, 2, 1, new[] { 10, 20, 30 }, 15)]
    [InlineData(-3, 2, 1, new[] { 10, 20, 30 }, 5)]
    [InlineData(0, 2, 1, new[] { 5 }, 2)]
    [InlineData(0, 2, 1, new[] { 7 }, 4)]
    [InlineData(0, 4, 0, new[] { 100 }, 0)]
    public void Prize_is_the_destroyed_share_of_the_clamped_table_entry_rounded_half_to_even(
        int virtualLevelIndex, int objects, int destroyed, int[] prizes, int expected)
    {
        using var loop = new LoopFixture();
        loop.Design.LevelGoldPrizes = prizes;
        loop.Loader.VirtualCurrentLevelIndex = virtualLevelIndex;
        loop.BuildLevel(voxelObjects: objects);
        loop.TapToPlay();
        // Fewer objects are destroyed than the level has, so it does not end by itself and the
        // prize is still uncollected when it is asked for below.
        for (int i = 0; i < destroyed; i++)
        {
            EventBus<VoxelObjectDestroyed>.Emit(this, default);
        }
        // The call has two effects, checked in turn: it returns the prize and also adds it to the
        // player's gold.
        Assert.Equal(expected, loop.Play.CollectAndReturnPrize());
        Assert.Equal(expected, PlayerComponent.Gold);
    }

    /// <summary>
    /// The share would divide by the number of objects, which is zero here, so the result must be a
    /// plain 0.
    /// </summary>
    [Fact]
    public void Prize_of_a_level_without_voxel_objects_is_zero_not_a_division_by_zero()
    {
        using var loop = new LoopFixture();
        loop.BuildLevel(voxelObjects: 0);
        loop.TapToPlay();
        Assert.Equal(0, loop.Play.CollectAndReturnPrize());
    }

    [Fact]
    public void Captured_pieces_become_experience_with_one_progress_report_per_frame_and_one_level_up_at_most()
    {
        using var loop = new LoopFixture();
        loop.BuildLevel();
        loop.TapToPlay();
        var reports = new List<TornadoLevelProgressionChangedEvent>();
        var levelUps = new List<TornadoLevelUpgradedEvent>();
        EventListener<TornadoLevelProgressionChangedEvent> onReport = (_, e) => reports.Add(e);
        EventListener<TornadoLevelUpgradedEvent> onLevelUp = (_, e) => levelUps.Add(e);
        EventBus<TornadoLevelProgressionChangedEvent>.AddListener(onReport);
        EventBus<TornadoLevelUpgradedEvent>.AddListener(onLevelUp);
        try
        {
            // Frames without captured pieces must stay silent, so the single report below can only
            // come from the capture.
            loop.World.StepFrames(3);
            Assert.Empty(reports);

            loop.CapturePieces(40);
            loop.World.Step();
            TornadoLevelProgressionChangedEvent report = Assert.Single(reports);
            Assert.Equal(0, report.CurrentTornadoLevelIndex);
            // Forty of the fifty pieces needed for the first level give 0.8.
            Assert.Equal(0.8f, report.TornadoLevelProgression, 4);

            // 30 more with 10 missing: one level-up, and the 20 beyond the limit are dropped.
            loop.CapturePieces(30);
            loop.World.Step();
            // The level-up frame adds one report, not one for the old level and another for the
            // new. It already carries the new index with no progress.
            Assert.Equal(2, reports.Count);
            Assert.Equal(new TornadoLevelUpgradedEvent(1), Assert.Single(levelUps));
            Assert.Equal(new TornadoLevelProgressionChangedEvent(1, 0f), reports[1]);
            Assert.Equal(0f, LevelPlayState.TornadoModel!.Xp);
            Assert.Equal(1, LevelPlayState.TornadoModel.LevelIndex);
        }
        finally
        {
            EventBus<TornadoLevelProgressionChangedEvent>.RemoveListener(onReport);
            EventBus<TornadoLevelUpgradedEvent>.RemoveListener(onLevelUp);
        }
    }

    /// <summary>
    /// The level-up itself leaves the game running; the pause waits for the bar's fill. Accepting
    /// an offer hides it and restores the time scale within the click.
    /// </summary>
    [Fact]
    public void Level_up_pauses_for_the_perk_offer_once_the_bar_has_filled_and_accepting_resumes()
    {
        using var loop = new LoopFixture();
        loop.BuildLevel(fuel: 60f);
        loop.TapToPlay();
        PerkOfferUI offers = loop.Menus!.Play.PerkOfferUI!;
        var fuelReports = new List<float>();
        EventListener<FuelIsChangedEvent> onFuel = (_, e) => fuelReports.Add(e.Fuel);
        EventBus<FuelIsChangedEvent>.AddListener(onFuel);
        try
        {
            loop.CapturePieces(50);
            loop.World.Step();
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(offers.GameObject.ActiveSelf);

            loop.World.StepUntil(() => Time.TimeScale == 0f, maximumFrames: 120);
            Assert.True(offers.GameObject.ActiveSelf);
            Assert.Single(offers.PerkOfferButtons);

            // Reports from before the pause are dropped, so the first entry below is the paused
            // amount.
            fuelReports.Clear();
            loop.World.StepFrames(5);
            // Play keeps reporting fuel once a frame during the pause, with an unchanged value.
            Assert.Equal(5, fuelReports.Count);
            Assert.All(fuelReports, fuel => Assert.Equal(fuelReports[0], fuel));

            offers.PerkOfferButtons[0].GameObject.GetComponent<Button>()!.Click();
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(offers.GameObject.ActiveSelf);
            loop.World.Step();
            Assert.True(loop.Player!.Tornados[0].TornadoPhysic.Collect);
            // The last report comes from the frame after the click, so a smaller value proves that
            // fuel is burning again.
            Assert.True(fuelReports[^1] < fuelReports[0]);
        }
        finally
        {
            EventBus<FuelIsChangedEvent>.RemoveListener(onFuel);
        }
    }

    [Fact]
    public void A_filled_bar_without_enough_perks_to_offer_changes_nothing()
    {
        using var loop = new LoopFixture();
        // Asking for three perks when fewer can be offered must skip the offer and the pause, and
        // still keep the level gained.
        loop.Perks.PerkOfferCount = 3;
        loop.BuildLevel();
        loop.TapToPlay();
        loop.CapturePieces(50);
        loop.World.StepSeconds(1f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(loop.Menus!.Play.PerkOfferUI!.GameObject.ActiveSelf);
        Assert.Equal(1, LevelPlayState.TornadoModel!.LevelIndex);
    }

    /// <summary>
    /// No offer is accepted and no frame is stepped after the transition, so leaving the play state
    /// must restore the time scale by itself.
    /// </summary>
    [Fact]
    public void Leaving_play_while_an_offer_is_open_does_not_leave_the_game_paused()
    {
        using var loop = new LoopFixture();
        loop.BuildLevel();
        loop.TapToPlay();
        loop.CapturePieces(50);
        loop.World.StepUntil(() => Time.TimeScale == 0f, maximumFrames: 120);
        loop.Machine!.TransitionTo(loop.Machine.GameObject.GetComponent<LevelFailState>()!);
        Assert.Equal(1f, Time.TimeScale);
    }
}
