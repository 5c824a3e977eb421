/*
 * Checks the upgrade buttons against the fixture's price tables, the player's gold and the stored
 * upgrade levels. CreateButton wires up a button of any kind and activates it, which makes it
 * refresh from the current gold, so gold and tables are set first. A purchase then shows in the
 * gold, the stored index, the events on the bus and the button's trigger, label and interactable
 * flag. The later tests cover UpgradeUI, which shows or hides the whole area by the loader's
 * virtual level index, with FixedIndexLoader supplying that index.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Tests.Player;
using Dunmarrow.Game.UI;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;
using Dunmarrow.Talvane.Common.ModuleManagement;
using Xunit;
using static Dunmarrow.Game.Flow.GameDesignSettings;
using PlayerComponent = Dunmarrow.Game.World.Player;

namespace Dunmarrow.Game.Tests.Upgrades;

/// <summary>The fixture's tables: sizes 1, 1.2, 1.5 (next costs 100, 200); speeds 4, 6 (100); damage 1, 2, 3 (100, 200).</summary>
public sealed class UpgradeButtonTests
{
    /// <summary>
    /// The three ids only need to differ from one another, so that a test can tell which trigger
    /// the button has set.
    /// </summary>
    private const int Default = 11;
    private const int NotEnoughMoney = 22;
    private const int Maxed = 33;

    /// <summary>
    /// The object stays inactive until all references and ids are assigned, because activation
    /// triggers the first refresh and that writes to the label, the button and the animator.
    /// </summary>
    private static T CreateButton<T>() where T : UpgradeButton, new()
    {
        var root = new GameObject(typeof(T).Name);
        root.SetActive(false);
        // The animator and the button come first so they are alive when the upgrade button first refreshes.
        Animator animator = root.AddComponent<Animator>();
        Button tap = root.AddComponent<Button>();
        T button = root.AddComponent<T>();
        button.upgradeButton = tap;
        button.costLabel = new GameObject("Cost").AddComponent<Label>();
        button.animator = animator;
        button.defaultStateAnimParam = Default;
        button.notEnoughMoneyStateAnimParam = NotEnoughMoney;
        button.noUpgradeAnimParam = Maxed;
        root.SetActive(true);
        return button;
    }

    /// <summary>
    /// Checks the three visible signs of a state together. Only the named trigger is looked at;
    /// nothing is said about the other two.
    /// </summary>
    private static void AssertState(UpgradeButton button, int trigger, bool interactable, string cost)
    {
        Assert.True(button.animator!.IsTriggerSet(trigger), button.GetType().Name + " should show state " + trigger);
        Assert.Equal(interactable, button.upgradeButton!.Interactable);
        Assert.Equal(cost, button.costLabel!.Text);
    }

    [Fact]
    public void Buying_with_enough_gold_takes_the_price_stores_the_level_and_announces_the_new_value()
    {
        using var fixture = new PlayerFixture();
        PlayerComponent.Gold = 250;
        SpeedUpgradeButton speed = CreateButton<SpeedUpgradeButton>();
        AssertState(speed, Default, true, "100");
        var speeds = new List<float>();
        int upgrades = 0;
        // The sender is compared as well, because both events must come from the button that was
        // clicked.
        EventBus<SpeedUpgradeEvent>.AddListener((sender, e) => { Assert.Same(speed, sender); speeds.Add(e.NewSpeed); });
        EventBus<UpgradeEvent>.AddListener((sender, _) => { Assert.Same(speed, sender); upgrades++; });

        speed.upgradeButton!.Click();

        // 250 gold less the price of 100.
        Assert.Equal(150, PlayerComponent.Gold);
        Assert.Equal(1, PlayerComponent.SpeedUpgradeIndexPrefs.Value);
        // Reads the raw key too. Players' saves depend on it, so renaming the key must fail here.
        Assert.Equal(1, Preferences.GetInt("player_speed_upgrade", -1));
        Assert.Equal(new[] { 6f }, speeds);
        Assert.Equal(1, upgrades);
        // The speed table has two entries, so level 1 is the last. The button is off for that
        // reason and not for lack of gold, of which 150 is left.
        Assert.False(speed.upgradeButton.Interactable);
        Assert.True(speed.animator!.IsTriggerSet(Maxed));
    }

    [Fact]
    public void Too_little_gold_greys_the_button_and_a_tap_changes_nothing()
    {
        using var fixture = new PlayerFixture();
        // One below the price of 100, the highest amount that must still be refused.
        PlayerComponent.Gold = 99;
        SizeUpgradeButton size = CreateButton<SizeUpgradeButton>();
        AssertState(size, NotEnoughMoney, false, "100");
        // Calls the handler directly, so the purchase itself has to refuse and cannot rely on the
        // button being greyed out.
        size.OnUpgradeButtonClicked();
        Assert.Equal(99, PlayerComponent.Gold);
        Assert.Equal(0, PlayerComponent.SizeUpgradeIndexPrefs.Value);
    }

    [Fact]
    public void Gold_exactly_the_price_buys_and_the_other_kinds_then_check_the_reduced_gold()
    {
        using var fixture = new PlayerFixture();
        PlayerComponent.Gold = 100;
        DamageMultiplierUpgradeButton damage = CreateButton<DamageMultiplierUpgradeButton>();
        // Created before the purchase and never touched again, so its later state shows that it
        // refreshes when another kind is bought.
        SizeUpgradeButton size = CreateButton<SizeUpgradeButton>();
        AssertState(size, Default, true, "100");
        float announced = 0f;
        EventBus<DamageMultiplierUpgradedEvent>.AddListener((_, e) => announced = e.NewDamageMultiplier);

        damage.upgradeButton!.Click();

        Assert.Equal(0, PlayerComponent.Gold);
        Assert.Equal(2f, announced);
        // Damage is now at level 1 and asks 200 for the next one, while size still asks 100. With
        // 0 gold neither can be bought.
        AssertState(damage, NotEnoughMoney, false, "200");
        AssertState(size, NotEnoughMoney, false, "100");
    }

    [Fact]
    public void A_four_entry_table_is_bought_three_times_then_stays_maxed_keeping_its_last_price()
    {
        using var fixture = new PlayerFixture();
        // Each entry pairs a value with the price of reaching it, so level 0 shows 10, the price
        // of the second entry. All three purchases cost 1,502,510 together, which the 2,000,000
        // gold covers, so gold is never the limit.
        fixture.Design.SizeUpgrades = new[] { new Upgrade<float>(1f, 0), new Upgrade<float>(1.1f, 10), new Upgrade<float>(1.2f, 2500), new Upgrade<float>(1.3f, 1_500_000) };
        PlayerComponent.Gold = 2_000_000;
        SizeUpgradeButton size = CreateButton<SizeUpgradeButton>();
        var sizes = new List<float>();
        EventBus<SizeUpgradeEvent>.AddListener((_, e) => sizes.Add(e.NewSize));
        var labels = new List<string> { size.costLabel!.Text };
        // Three clicks buy and the fourth must do nothing. The label reads 10 at first, 2.5K after
        // one purchase and 1.5M after two, then stays there because no further price exists.
        for (int i = 0; i < 4; i++)
        {
            size.upgradeButton!.Click();
            labels.Add(size.costLabel.Text);
        }
        Assert.Equal(new[] { "10", "2.5K", "1.5M", "1.5M", "1.5M" }, labels);
        Assert.Equal(new[] { 1.1f, 1.2f, 1.3f }, sizes);
        Assert.Equal(3, PlayerComponent.SizeUpgradeIndexPrefs.Value);
        Assert.Equal(2_000_000 - 10 - 2500 - 1_500_000, PlayerComponent.Gold);
        Assert.True(size.animator!.IsTriggerSet(Maxed));
        Assert.False(size.upgradeButton!.Interactable);
    }

    [Fact]
    public void A_single_entry_table_is_maxed_from_the_start()
    {
        using var fixture = new PlayerFixture();
        fixture.Design.SpeedUpgrades = new[] { new Upgrade<float>(4f, 0) };
        // Plenty of gold, so the button can only be off because level 0 is already the last entry.
        PlayerComponent.Gold = 1000;
        SpeedUpgradeButton speed = CreateButton<SpeedUpgradeButton>();
        Assert.True(speed.animator!.IsTriggerSet(Maxed));
        Assert.False(speed.upgradeButton!.Interactable);
    }

    [Fact]
    public void Gold_changed_elsewhere_refreshes_the_buttons()
    {
        using var fixture = new PlayerFixture();
        PlayerComponent.Gold = 0;
        SizeUpgradeButton size = CreateButton<SizeUpgradeButton>();
        Assert.False(size.upgradeButton!.Interactable);
        PlayerComponent.Gold = 500;
        Assert.True(size.upgradeButton.Interactable);
        // The first refresh at 0 gold had set this trigger. Clearing it makes sure that the check
        // below sees a new refresh and not the old mark.
        size.animator!.ResetTrigger(NotEnoughMoney);
        PlayerComponent.Gold = 10;
        Assert.True(size.animator.IsTriggerSet(NotEnoughMoney));
        Assert.False(size.upgradeButton.Interactable);
    }

    [Fact]
    public void A_disabled_button_stops_listening()
    {
        using var fixture = new PlayerFixture();
        PlayerComponent.Gold = 0;
        SizeUpgradeButton size = CreateButton<SizeUpgradeButton>();
        // Disabled while greyed out at 0 gold. The gold change and the event that follow are both
        // causes for a refresh, and with 500 gold a refresh would switch the button on.
        size.Enabled = false;
        PlayerComponent.Gold = 500;
        EventBus<UpgradeEvent>.Emit(this, new UpgradeEvent());
        Assert.False(size.upgradeButton!.Interactable);
    }

    [Fact]
    public void Bought_levels_survive_a_restart_and_the_player_starts_at_the_bought_size()
    {
        string directory = Path.Combine(Path.GetTempPath(), "upgrade-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        try
        {
            using (var first = new PlayerFixture(SqlitePreferenceStore.OpenInDirectory(directory)))
            {
                // Exactly enough for both size purchases, 100 and then 200, which leaves 0 gold at
                // level 2.
                PlayerComponent.Gold = 300;
                CreateButton<SizeUpgradeButton>().upgradeButton!.Click();
                // A new button, so its price of 200 has to come from the level that the first one
                // stored.
                CreateButton<SizeUpgradeButton>().upgradeButton!.Click();
                // Closes the store before the second fixture opens the same directory, so what
                // that one reads has to come from disk.
                Preferences.Store.Dispose();
            }
            using var second = new PlayerFixture(SqlitePreferenceStore.OpenInDirectory(directory));
            Assert.Equal(2, PlayerComponent.SizeUpgradeIndexPrefs.Value);
            Assert.Equal(0, PlayerComponent.Gold);
            // Level 2 is the third entry of the size table, 1.5.
            Assert.Equal(1.5f, second.CreatePlayer().Size);
            // Closed before the finally block deletes the directory, since an open database file
            // can block that.
            Preferences.Store.Dispose();
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// Index -1 gives 1 without reading the table; 0 and 2 read its first and last entries, 1 and
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(-1, 1f)]
    [InlineData(0, 1f)]
    [InlineData(2, 1.5f)]
    public void Size_values_read_the_table_and_a_negative_index_is_the_unit_size(int index, float expected)
    {
        using var fixture = new PlayerFixture();
        Assert.Equal(expected, CreateButton<SizeUpgradeButton>().GetValue(index));
    }

    [Fact]
    public void An_index_past_the_table_names_the_table()
    {
        using var fixture = new PlayerFixture();
        // The damage table has three entries, so 3 is the first index past its end.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => CreateButton<DamageMultiplierUpgradeButton>().GetCost(3));
        Assert.Contains("DamageMultiplierUpgrades", error.Message);
    }

    /// <summary>
    /// The virtual index counts from zero, so 0 is the first level, where the area stays hidden,
    /// and 1 is the second.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    public void The_upgrade_area_shows_from_the_second_level_on(int virtualLevelIndex, bool shown)
    {
        using var fixture = new PlayerFixture();
        // The locator has to be bootstrapped first, because the loader is registered on its
        // Instance.
        new ModuleRegistry(new LevelServiceLocator()).Bootstrap();
        LevelServiceLocator.Instance.RegisterActiveLoader(new FixedIndexLoader(virtualLevelIndex));
        var area = new GameObject("Upgrades");
        area.AddComponent<UpgradeUI>();
        fixture.World.Step(1f / 60f);
        Assert.Equal(shown, area.ActiveSelf);
    }

    [Fact]
    public void The_upgrade_area_hidden_on_the_first_level_shows_once_the_next_level_has_loaded()
    {
        using var fixture = new PlayerFixture();
        new ModuleRegistry(new LevelServiceLocator()).Bootstrap();
        var loader = new FixedIndexLoader(0);
        LevelServiceLocator.Instance.RegisterActiveLoader(loader);
        var area = new GameObject("Upgrades");
        area.AddComponent<UpgradeUI>();
        fixture.World.Step(1f / 60f);
        Assert.False(area.ActiveSelf);

        loader.VirtualCurrentLevelIndex = 1;
        // No frame is stepped afterwards, so the area must come back through the event itself, and
        // it has to receive that event while its object is inactive.
        EventBus<LevelLoadCompletedEvent>.Emit(loader, new LevelLoadCompletedEvent(0, 1, false, 0, 1));
        Assert.True(area.ActiveSelf);
    }

    [Fact]
    public void The_built_panel_shows_three_priced_buttons_from_the_second_level_and_buys_through_them()
    {
        using var fixture = new PlayerFixture();
        new ModuleRegistry(new LevelServiceLocator()).Bootstrap();
        LevelServiceLocator.Instance.RegisterActiveLoader(new FixedIndexLoader(1));
        // Enough for one upgrade only. Buying damage leaves 50, below the 100 that size and speed
        // still ask, so both must grey out.
        PlayerComponent.Gold = 150;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        UpgradePanelBuilder.Panel panel = UpgradePanelBuilder.Build(canvas.Transform);
        fixture.World.Step();

        Assert.True(panel.Area.GameObject.ActiveSelf);
        Assert.Equal(new[] { "100", "100", "100" }, new[] { panel.Size.costLabel!.Text, panel.Speed.costLabel!.Text, panel.Damage.costLabel!.Text });
        panel.Damage.upgradeButton!.Click();
        Assert.Equal(50, PlayerComponent.Gold);
        Assert.Equal("200", panel.Damage.costLabel.Text);
        Assert.False(panel.Size.upgradeButton!.Interactable);
        Assert.False(panel.Speed.upgradeButton!.Interactable);
    }

    /// <summary>
    /// Supplies a virtual level index that a test can change. The load methods throw, so a test
    /// fails if the upgrade area ever asks for a level to be loaded.
    /// </summary>
    private sealed class FixedIndexLoader(int virtualIndex) : ILevelLoader
    {
        public LevelLoadMethodAfterCompletion LevelLoadMethodAfterCompletion => default;
        public VirtualLevelIndexPersistence VirtualLevelIndexPersistence => default;
        public bool IsLoading => false;
        public bool IsInRandomLevelMode => false;
        public int VirtualCurrentLevelIndex { get; set; } = virtualIndex;
        public int CurrentLevelIndex => 0;
        public bool HasFirstLevelOfTheSessionLoaded => true;
        public void SmartLoad() => throw new NotSupportedException();
        public void LoadFirstLevel() => throw new NotSupportedException();
        public void ReloadCurrentLevel() => throw new NotSupportedException();
        public void LoadNextLevel() => throw new NotSupportedException();
        public void LoadLevelWithIndex(int levelIndex, bool? isReload = null) => throw new NotSupportedException();
    }
}
