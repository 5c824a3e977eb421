using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.Core;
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

        loop.TapToPlay();
        loop.World.StepFrames(10);
        Assert.Same(menus.Play, menus.Manager.ActiveMenu);
        Assert.True(LevelPlayState.TornadoModel!.Fuel < 60f);

        loop.CapturePieces(50);
        loop.World.StepUntil(() => Time.TimeScale == 0f, maximumFrames: 120);
        float pausedFuel = LevelPlayState.TornadoModel.Fuel;
        loop.World.StepSeconds(2f);
        Assert.Equal(pausedFuel, LevelPlayState.TornadoModel.Fuel);
        menus.Play.PerkOfferUI!.PerkOfferButtons[0].GameObject.GetComponent<Button>()!.Click();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, loop.Machine!.GameObject.GetComponent<Dunmarrow.Game.Perks.PerkManager>()!.GetStageNumber(0));

        foreach (VoxelObject voxelObject in EngineObject.FindObjectsOfType<VoxelObject>())
        {
            voxelObject.RipAllRemainingParticles();
        }
        loop.World.Step();

        Assert.IsType<LevelSuccessState>(loop.Machine.CurrentState);
        Assert.Same(menus.Success, menus.Manager.ActiveMenu);
        Assert.Equal(100, PlayerComponent.Gold);
        Assert.Equal(1f / 3f, PlayerComponent.GiftProgressionPrefs.Value, 4);
        Assert.True(PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.HasValue);
        loop.World.StepSeconds(1f);
        Assert.Equal("+100", menus.Success.GameObject.GetComponentInChildren<MoneyPrizeUI>()!.prizeAmountLabel!.Text);
        Assert.Equal("%33", menus.Success.GiftUI!.progressionLabel!.Text);

        menus.Success.toNextLevelButton!.Click();
        Assert.Equal(1, loop.Loader.NextLevelLoads);
    }
}
