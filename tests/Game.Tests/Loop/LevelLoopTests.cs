/*
 * Plays whole levels through the menus, the state machine and the player's saved progress working
 * together. The first test enters taps through the input feed and hit test and goes from the start
 * screen through a paused perk offer to the prize, the gift progress and the request for the next
 * level. The second wins a level with direct clicks and events, then replaces the level by hand as
 * the loader would. It checks that the surviving menus show none of the old level's state.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.EventBus;
using Xunit;
using PlayerComponent = Dunmarrow.Game.World.Player;

namespace Dunmarrow.Game.Tests.Loop;

/// <summary>One level from the start screen to the next level, the way a player goes through it.</summary>
public sealed class LevelLoopTests
{
    [Fact]
    public void Tap_play_level_up_with_a_paused_offer_win_with_prize_and_gift_then_load_the_next_level()
    {
        using var loop = new LoopFixture();
        loop.BuildLevel(voxelObjects: 3, fuel: 60f);
        LevelMenusBuilder.Menus menus = loop.Menus!;
        Assert.Same(menus.Start, menus.Manager.ActiveMenu);

        // Every tap of this level goes through the input feed and the screen's hit test, as a player's would.
        Input.Feed.Tap(0, new System.Numerics.Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
        loop.World.StepFrames(10);
        Assert.Same(menus.Play, menus.Manager.ActiveMenu);
        Assert.True(LevelPlayState.TornadoModel!.Fuel < 60f);

        // Fifty pieces are exactly the experience the first tornado level needs, so one level-up
        // is due and nothing is left over.
        loop.CapturePieces(50);
        // The pause comes only after the level bar has finished filling, so the wait goes by
        // condition. The frame limit ends it if the pause never comes.
        loop.World.StepUntil(() => Time.TimeScale == 0f, maximumFrames: 120);
        float pausedFuel = LevelPlayState.TornadoModel.Fuel;
        // Two seconds of stepping at a time scale of zero must not burn any fuel.
        loop.World.StepSeconds(2f);
        Assert.Equal(pausedFuel, LevelPlayState.TornadoModel.Fuel);
        loop.World.Step();
        Tap(menus.Play.PerkOfferUI!.PerkOfferButtons[0].GetComponent<RectTransform>()!, loop);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, loop.Machine!.GameObject.GetComponent<Dunmarrow.Game.Perks.PerkManager>()!.GetStageNumber(0));

        // The objects are destroyed through their own particles and not by a raised event, so the
        // path from a ripped object to the win is covered too. The step after the loop lets the
        // states react.
        foreach (VoxelObject voxelObject in EngineObject.FindObjectsOfType<VoxelObject>())
        {
            voxelObject.RipAllRemainingParticles();
        }
        loop.World.Step();

        Assert.IsType<LevelSuccessState>(loop.Machine.CurrentState);
        Assert.Same(menus.Success, menus.Manager.ActiveMenu);
        // All three objects are gone, so the full prize of 100 is paid.
        Assert.Equal(100, PlayerComponent.Gold);
        Assert.Equal(1f / 3f, PlayerComponent.GiftProgressionPrefs.Value, 4);
        Assert.True(PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.HasValue);
        loop.World.StepSeconds(1f);
        Assert.Equal("+100", menus.Success.GameObject.GetComponentInChildren<MoneyPrizeUI>()!.prizeAmountLabel!.Text);
        // The saved third is shown as a whole percentage, with the sign in front.
        Assert.Equal("%33", menus.Success.GiftUI!.progressionLabel!.Text);

        Tap(menus.Success.toNextLevelButton!.RectTransform, loop);
        Assert.Equal(1, loop.Loader.NextLevelLoads);
    }

    /// <summary>
    /// Presses the middle of the target's screen rectangle, so the press must get through the hit
    /// test, unlike a direct Click. The frame afterwards is needed for the fed input to be
    /// processed.
    /// </summary>
    private static void Tap(RectTransform target, LoopFixture loop)
    {
        Input.Feed.Tap(0, target.ScreenRect.Center);
        loop.World.Step();
    }

    [Fact]
    public void Menus_kept_by_the_game_scene_start_fresh_for_the_next_level()
    {
        using var loop = new LoopFixture();
        loop.BuildLevel(voxelObjects: 1);
        LevelMenusBuilder.Menus menus = loop.Menus!;
        loop.World.Step();
        loop.TapToPlay();
        loop.CapturePieces(50);
        loop.World.StepUntil(() => Time.TimeScale == 0f, maximumFrames: 120);
        menus.Play.PerkOfferUI!.PerkOfferButtons[0].GameObject.GetComponent<Button>()!.Click();
        TornadoLevelBar tornadoBar = menus.Play.GameObject.GetComponentInChildren<TornadoLevelBar>()!;
        // This is the leftover the next level must clear: the same bar object is read again at the
        // end and has to be back at "lvl 1".
        Assert.Equal("lvl 2", tornadoBar.levelLabel!.Text);
        // The level has a single object, so one event is enough to win and open the success menu.
        EventBus<VoxelObjectDestroyed>.Emit(this, default);
        menus.Success.toNextLevelButton!.Click();

        // The loader replaces the level: its player, objects and states go, the next level's come, the menus stay.
        EngineObject.DestroyImmediate(loop.Machine!.GameObject);
        EngineObject.DestroyImmediate(loop.Player!.GameObject);
        foreach (VoxelObject voxelObject in EngineObject.FindObjectsOfType<VoxelObject>())
        {
            EngineObject.DestroyImmediate(voxelObject.GameObject);
        }
        // The click on the next-level button left the loader busy, and nothing finishes that load
        // here, so its end is set by hand before the next level is built.
        loop.Loader.IsLoading = false;
        loop.Loader.CurrentLevelIndex = 1;
        loop.Loader.VirtualCurrentLevelIndex = 1;
        // The existing menus are reused and not built again, which is the situation under test.
        loop.BuildLevel(voxelObjects: 2, buildMenus: false);
        loop.World.Step();

        LevelBarElement[] elements = menus.Start.GameObject.GetComponentInChildren<LevelBarUI>()!.levelBarElements;
        Assert.Equal("1", elements[0].levelNumberLabel!.Text);
        Assert.Equal("2", elements[1].levelNumberLabel!.Text);
        // The trigger may still be waiting or may already have been used up by the change to the
        // played state; either shows that level 1 was marked as played.
        Assert.True(elements[0].animator!.IsTriggerSet(elements[0].unlockedAnimParam) || elements[0].animator!.CurrentStateName == "Played");
        loop.TapToPlay();
        Assert.Equal("lvl 1", tornadoBar.levelLabel.Text);
        Assert.Equal(0f, tornadoBar.progressSlider!.Value);
    }
}
