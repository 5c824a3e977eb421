/*
 * Tests the skin inventory, from its cards and showcase to the button that opens it and the one
 * that leaves it. Each test builds a LoopFixture with four skins and writes the unlocked and
 * selected indices to the player's preferences before building the inventory or menus that read
 * them. The first two tests build the inventory content directly, while the last goes through the
 * scene manager with the game scene hidden meanwhile. World steps between an action and its check
 * let the engine carry out loads, unloads and removals.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.EventBus;
using Xunit;
using PlayerComponent = Dunmarrow.Game.World.Player;

namespace Dunmarrow.Game.Tests.Loop;

public sealed class SkinInventoryTests
{
    [Fact]
    public void Inventory_lists_every_skin_and_opens_on_the_stored_selection()
    {
        using var loop = new LoopFixture();
        // The stored value is the last unlocked index, not a count: 1 unlocks skins 0 and 1, hence
        // the two unlocked buttons expected below.
        PlayerComponent.LastUnlockedSkinIndexPrefs.Value = 1;
        PlayerComponent.SelectedSkinIndexPrefs.Value = 1;
        var changes = new List<SkinChangedEvent>();
        EventListener<SkinChangedEvent> onChanged = (_, e) => changes.Add(e);
        // Listening starts before the inventory is built, because opening it already announces the
        // stored skin. That one event is what Assert.Single finds below.
        EventBus<SkinChangedEvent>.AddListener(onChanged);
        try
        {
            SkinInventoryManager inventory = SkinInventorySceneBuilder.BuildContent();
            loop.World.Step();
            SkinButtonUI[] cards = inventory.GameObject.GetComponentsInChildren<SkinButtonUI>().ToArray();
            Assert.Equal(new[] { "Classic", "Fire", "Ice", "Sand" }, cards.Select(card => card.GameObject.Name));
            Assert.Equal(2, inventory.UnlockedSkinButtons.Count);
            Assert.Same(cards[1].selectedBackground, cards[1].backgroundIcon!.Sprite);
            Assert.Same(cards[0].notSelectedBackground, cards[0].backgroundIcon!.Sprite);
            Assert.Same(loop.Skins[2].Icon, cards[2].skinIcon!.Sprite);
            Assert.StartsWith("Fire", inventory.tornadoSKin!.GameObject.Name);
            Assert.Equal(loop.Skins[1], Assert.Single(changes).Skin);

            // A locked card takes no tap.
            cards[3].Button.Click();
            // Still only the opening event, so the locked card neither announced a skin nor
            // changed the stored index.
            Assert.Single(changes);
            Assert.Equal(1, PlayerComponent.SelectedSkinIndexPrefs.Value);

            cards[0].Button.Click();
            Assert.Equal(0, PlayerComponent.SelectedSkinIndexPrefs.Value);
            Assert.Same(cards[0].selectedBackground, cards[0].backgroundIcon!.Sprite);
            Assert.Same(cards[1].notSelectedBackground, cards[1].backgroundIcon!.Sprite);
            Assert.Equal(loop.Skins[0], changes[^1].Skin);
        }
        finally
        {
            // The bus is static, so without this the listener would outlive the test and go on
            // collecting events from others.
            EventBus<SkinChangedEvent>.RemoveListener(onChanged);
        }
    }

    [Fact]
    public void Selecting_again_makes_a_fresh_showcase_and_an_override_shows_only_there()
    {
        using var loop = new LoopFixture();
        TornadoSkin preview = GameObject.CreateTemplate("Fire Preview").AddComponent<TornadoSkin>();
        SkinDatabase.Skin fire = loop.Skins[1];
        // Index 0 of otherSkins is skin 1 of the database, since the first skin is held apart from
        // that array. The with expression makes a changed copy, which has to be stored back to
        // take effect.
        loop.Skins.otherSkins[0] = fire with { InventoryTemplateOverride = preview };
        PlayerComponent.LastUnlockedSkinIndexPrefs.Value = 1;
        // The player exists before the selection, so its tornado has to change to Fire when
        // Select(1) runs.
        PlayerComponent player = loop.BuildLevelPlayerOnly();
        SkinInventoryManager inventory = SkinInventorySceneBuilder.BuildContent();
        loop.World.Step();

        inventory.Select(1);
        TornadoSkin first = inventory.tornadoSKin!;
        Assert.StartsWith("Fire Preview", first.GameObject.Name);
        inventory.Select(1);
        // The replaced showcase is checked only after a step, which gives its removal time to
        // happen.
        loop.World.Step();
        Assert.False(first.IsPresent());
        Assert.StartsWith("Fire Preview", inventory.tornadoSKin!.GameObject.Name);
        Assert.Equal(1, PlayerComponent.SelectedSkinIndexPrefs.Value);

        // The game's tornados wear the skin's own template.
        TornadoSkin worn = player.Tornados[0].TornadoVisualParent.GetComponentInChildren<TornadoSkin>()!;
        Assert.StartsWith("Fire", worn.GameObject.Name);
        // Needed besides the line above, because "Fire Preview" also starts with "Fire" and would
        // pass that check alone.
        Assert.DoesNotContain("Preview", worn.GameObject.Name);
    }

    [Fact]
    public void Opener_is_hidden_until_a_second_skin_is_unlocked()
    {
        using var loop = new LoopFixture();
        LevelMenusBuilder.Menus menus = loop.BuildMenus();
        LevelStartMenu.Open();
        loop.World.Step();
        // The opener is expected to be inactive, so the search must include inactive objects;
        // otherwise it would find nothing and the test would fail on null instead of checking the
        // flag.
        Assert.False(menus.Start.GameObject.GetComponentInChildren<InventoryOpenerButtonUI>(includeInactive: true)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Inventory_opens_over_the_hidden_game_scene_and_back_unloads_it_once()
    {
        using var loop = new LoopFixture();
        // A second unlocked skin makes the opener visible, which the click below depends on.
        PlayerComponent.LastUnlockedSkinIndexPrefs.Value = 1;
        SceneManager.AddToBuild(SkinInventorySceneBuilder.ScenePath, SkinInventorySceneBuilder.Build);
        LevelMenusBuilder.Menus menus = loop.BuildMenus();
        LevelStartMenu.Open();
        loop.World.Step();
        Scene game = SceneManager.GetActiveScene();
        InventoryOpenerButtonUI opener = menus.Start.GameObject.GetComponentInChildren<InventoryOpenerButtonUI>()!;
        Assert.True(opener.GameObject.ActiveInHierarchy);

        opener.GameObject.GetComponent<Button>()!.Click();
        // Checked before any step: the game's root objects are switched off by the click itself,
        // not when the inventory has loaded.
        Assert.All(game.GetRootGameObjects(), root => Assert.False(root.ActiveSelf));
        loop.World.StepFrames(2);
        Scene inventory = SceneManager.GetSceneByPath(SkinInventorySceneBuilder.ScenePath)!;
        Assert.True(inventory.IsLoaded);
        // The inventory is loaded beside the game scene and does not become the active scene.
        Assert.Same(game, SceneManager.GetActiveScene());

        InventoryBackButtonUI back = EngineObject.FindObjectOfType<InventoryBackButtonUI>()!;
        Button backButton = back.GameObject.GetComponent<Button>()!;
        int unloads = 0;
        SceneManager.SceneUnloaded += OnUnloaded;
        try
        {
            backButton.Click();
            // The second click comes before any step, as a quick double tap would. It must not
            // start a second unload, which the counter below would show as 2.
            backButton.Click();
            Assert.False(backButton.Interactable);
            loop.World.StepFrames(3);
            Assert.Equal(1, unloads);
            Assert.All(game.GetRootGameObjects(), root => Assert.True(root.ActiveSelf));
        }
        finally
        {
            // SceneUnloaded is a static event, so the handler is taken off even when an assertion
            // fails.
            SceneManager.SceneUnloaded -= OnUnloaded;
        }

        void OnUnloaded(Scene scene) => unloads++;
    }
}
