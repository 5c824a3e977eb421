/*
 * Drives the in-play HUD and reads back the text, colour and slider values a player would see. The
 * tornado level bar and the money labels are fed through the static event bus or the player's
 * gold, while the fuel timer needs a built level that has been tapped into play. Time moves only
 * when a test steps the fixture's world, so waits are exact sums of the steps written. Labels are
 * looked up inside the built menus, with inactive objects included where the menu has not been
 * opened.
 */
using Xunit;
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.UI;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using PlayerComponent = Dunmarrow.Game.World.Player;

namespace Dunmarrow.Game.Tests.Loop;

public sealed class HudTests
{
    /// <summary>
    /// Events carry a zero-based tornado level and the label shows that plus one, so an upgrade
    /// event of 1 must end as "lvl 2". The old text has to stay until the fill is over.
    /// </summary>
    [Fact]
    public void Level_bar_switches_label_and_announces_fill_only_after_the_fill_animation()
    {
        using var loop = new LoopFixture();
        LevelMenusBuilder.Menus menus = loop.BuildMenus();
        LevelPlayMenu.Open();
        TornadoLevelBar bar = menus.Play.GameObject.GetComponentInChildren<TornadoLevelBar>()!;
        // Half a second puts the later steps on both sides of the end of the fill: 0.3 s after the
        // level-up it is still running, and 0.7 s after it is done.
        bar.progressFillTweenSettings.Duration = 0.5f;
        int filled = 0;
        EventListener<TornadoLevelBarFilled> onFilled = (_, _) => filled++;
        EventBus<TornadoLevelBarFilled>.AddListener(onFilled);
        try
        {
            Assert.Equal("lvl 1", bar.levelLabel!.Text);
            EventBus<TornadoLevelProgressionChangedEvent>.Emit(this, new TornadoLevelProgressionChangedEvent(0, 0.5f));
            loop.World.StepSeconds(0.2f);
            float midway = bar.progressSlider!.Value;
            // The reported target is 0.5, so a value strictly between 0 and 0.5 shows that the
            // slider is moving gradually and has not jumped.
            Assert.InRange(midway, 0.01f, 0.49f);

            // A level-up during the fill retargets it to full; progress reports meanwhile are ignored.
            EventBus<TornadoLevelUpgradedEvent>.Emit(this, new TornadoLevelUpgradedEvent(1));
            EventBus<TornadoLevelProgressionChangedEvent>.Emit(this, new TornadoLevelProgressionChangedEvent(1, 0.1f));
            loop.World.StepSeconds(0.3f);
            Assert.Equal(0, filled);
            Assert.Equal("lvl 1", bar.levelLabel.Text);
            Assert.True(bar.progressSlider.Value > midway);

            // Now 0.7 s have passed since the level-up, more than the 0.5 s fill. The
            // announcement, the new label and the reset to zero are expected together.
            loop.World.StepSeconds(0.4f);
            Assert.Equal(1, filled);
            Assert.Equal("lvl 2", bar.levelLabel.Text);
            Assert.Equal(0f, bar.progressSlider.Value);

            // A second level-up during a fill still gives one announcement, with the later number.
            EventBus<TornadoLevelUpgradedEvent>.Emit(this, new TornadoLevelUpgradedEvent(2));
            loop.World.StepSeconds(0.2f);
            EventBus<TornadoLevelUpgradedEvent>.Emit(this, new TornadoLevelUpgradedEvent(3));
            loop.World.StepSeconds(1f);
            Assert.Equal(2, filled);
            Assert.Equal("lvl 4", bar.levelLabel.Text);
        }
        finally
        {
            // The bus is reached statically and not through the fixture, so the listener is taken
            // off even when an assertion throws.
            EventBus<TornadoLevelBarFilled>.RemoveListener(onFilled);
        }
    }

    /// <summary>The label's texts are made with the bar, so a level-up in play formats nothing; levels past the made
    /// range and a changed format still read right.</summary>
    [Fact]
    public void Level_label_switches_without_allocating()
    {
        using var loop = new LoopFixture();
        LevelMenusBuilder.Menus menus = loop.BuildMenus();
        TornadoLevelBar bar = menus.Play.GameObject.GetComponentInChildren<TornadoLevelBar>(true)!;
        // One call before the measurement keeps allocations of a first call out of the count.
        bar.UpdateLevelNumber(2);

        // The counter covers this thread alone, so tests running on other threads cannot disturb
        // the zero expected below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int level = 3; level <= 40; level++)
        {
            bar.UpdateLevelNumber(level);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("lvl 40", bar.levelLabel!.Text);
        // 250 lies far past the numbers used in the loop, and its text must still be right even if
        // it has to be formatted on demand.
        bar.UpdateLevelNumber(250);
        Assert.Equal("lvl 250", bar.levelLabel.Text);
        bar.levelLabelFormat = "Tornado {0}";
        // Level 5 was already shown with the old format in the loop, so a text kept from then
        // would read "lvl 5" here.
        bar.UpdateLevelNumber(5);
        Assert.Equal("Tornado 5", bar.levelLabel.Text);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 29.9 reads 00:29, and 125.5 is 2 minutes and 5 seconds.
    /// Exactly 30 still counts as high; the low colour begins below it.
    /// </summary>
    [Theory]
    [InlineData(30f, "00:30", false)]
    [InlineData(29.9f, "00:29", true)]
    [InlineData(125.5f, "02:05", false)]
    public void Fuel_timer_shows_minutes_and_seconds_and_turns_low_under_the_limit(float fuel, string text, bool low)
    {
        using var loop = new LoopFixture();
        loop.BuildLevel(fuel: fuel);
        loop.TapToPlay();
        FuelBar fuelBar = loop.Menus!.Play.GameObject.GetComponentInChildren<FuelBar>()!;
        // A step of zero length lets the bar refresh without game time passing. At 30 even a tiny
        // loss of fuel would give 00:29 and the low colour.
        loop.World.Step(0f);
        Assert.Equal(text, fuelBar.timerLabel!.Text);
        Assert.Equal(low ? fuelBar.lowTimerColor : fuelBar.highTimerColor, fuelBar.timerLabel.Color);
    }

    [Fact]
    public void Fuel_timer_refreshes_once_a_second_of_game_time()
    {
        using var loop = new LoopFixture();
        loop.BuildLevel(fuel: 60.5f);
        loop.TapToPlay();
        FuelBar fuelBar = loop.Menus!.Play.GameObject.GetComponentInChildren<FuelBar>()!;
        loop.World.Step(0f);
        Assert.Equal("01:00", fuelBar.timerLabel!.Text);
        // With fuel falling by about one a second, some 59.8 is left here, which would read 00:59.
        // The label still says 01:00 because a full second has not passed since its last refresh.
        loop.World.StepSeconds(0.7f);
        Assert.Equal("01:00", fuelBar.timerLabel.Text);
        loop.World.StepSeconds(0.4f);
        Assert.Equal("00:59", fuelBar.timerLabel.Text);
    }

    [Fact]
    public void Gold_counter_follows_gold_while_shown_and_prize_label_reads_the_completion_score()
    {
        using var loop = new LoopFixture();
        LevelMenusBuilder.Menus menus = loop.BuildMenus();
        // Gold is set before the menu opens, so the first text must come from reading the current
        // amount on opening, not from a change seen while open.
        PlayerComponent.Gold = 1500;
        LevelPlayMenu.Open();
        MoneyUI money = menus.Play.MoneyUI!;
        Assert.Equal("1.5K", money.label!.Text);
        PlayerComponent.Gold = 2_340_000;
        Assert.Equal("2.34M", money.label.Text);

        LevelPlayMenu.Close();
        // With the menu closed the counter no longer follows gold, so the old text stays.
        PlayerComponent.Gold = 7;
        Assert.Equal("2.34M", money.label.Text);

        EventBus<LevelCompletedEvent>.Emit(this, new LevelCompletedEvent(0, 0, true, 1500));
        // The success menu is never opened in this test, so the search has to include inactive
        // objects; the label must have taken the score of 1500 from the event regardless.
        MoneyPrizeUI prize = menus.Success.GameObject.GetComponentInChildren<MoneyPrizeUI>(includeInactive: true)!;
        Assert.Equal("+1.5K", prize.prizeAmountLabel!.Text);
    }
}
