/*
 * Tests the debug menu's actions from opening to closing: events, pausing, level loading, hiding
 * the game's UI and deleting saves. A menu opens when its template is instantiated, fills its
 * level chooser on the first step, and after CloseDebugMenu goes away with the next step. The time
 * scale and the UiEnabled flag are shared beyond a single menu, so several tests open two menus to
 * see what one leaves for the other. Each test opens a DebugMenuWorld, whose Calls list records
 * what the menu asks of the loader.
 */
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement;
using Xunit;

namespace Dunmarrow.Talvane.Tests.DebugMenuTests;

public sealed class DebugMenuActionTests
{
    /// <summary>
    /// Instantiating already runs the menu's opening work: the opened event and the pause can be
    /// observed right after it, without a step.
    /// </summary>
    private static DebugMenu Open(bool pauseGame = false) => EngineObject.Instantiate(DebugMenuWorld.MenuTemplate<DebugMenu>(pauseGame));

    /// <summary>
    /// Enabled and active are set separately, because the UI toggle treats a disabled canvas on an
    /// active object differently from one on an inactive object.
    /// </summary>
    private static Canvas GameCanvas(string name, bool enabled = true, bool active = true)
    {
        var canvasObject = new GameObject(name);
        canvasObject.AddComponent<RectTransform>();
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.Enabled = enabled;
        canvasObject.SetActive(active);
        return canvas;
    }

    [Fact]
    public void Opening_and_closing_are_announced_with_the_menu_as_sender_and_payload()
    {
        using var world = new DebugMenuWorld();
        var seen = new List<string>();
        // Both listeners must be in place before Open, since the opened event is raised during
        // instantiation.
        EventBus<DebugMenuOpenedEvent>.AddListener((sender, e) => seen.Add("opened " + ReferenceEquals(sender, e.DebugMenu)));
        EventBus<DebugMenuClosedEvent>.AddListener((sender, e) => seen.Add("closed " + ReferenceEquals(sender, e.DebugMenu)));

        DebugMenu menu = Open();
        Assert.Same(menu.GetComponent<Canvas>(), menu.Canvas);
        // Closing only requests the removal: the closed event is still missing here and arrives
        // with the step below.
        menu.CloseDebugMenu();
        Assert.Equal(new[] { "opened True" }, seen);
        world.World.Step();

        Assert.Equal(new[] { "opened True", "closed True" }, seen);
        Assert.Empty(DebugMenuWorld.OpenMenus());
    }

    [Fact]
    public void A_menu_template_without_its_own_canvas_fails_naming_the_fix()
    {
        using var world = new DebugMenuWorld();
        GameObject template = GameObject.CreateTemplate("No canvas");
        template.AddComponent<DebugMenu>();

        // Building the template without a Canvas succeeds; the failure comes when a menu is
        // instantiated from it.
        var error = Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(template));

        Assert.Contains("needs a Canvas", error.Message);
    }

    /// <summary>
    /// A pausing menu goes from 1 to 0 and back to 1. A game already at 0 must stay at 0 after
    /// closing, 0.5 must come back as 0.5 and not as 1, and a menu that does not pause leaves the
    /// scale alone.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 0f, 1f)]
    [InlineData(0f, true, 0f, 0f)]
    [InlineData(0.5f, true, 0f, 0.5f)]
    [InlineData(1f, false, 1f, 1f)]
    public void A_pausing_menu_stops_time_while_it_exists_and_gives_back_the_game_s_time_scale(float gameScale, bool pauseGame, float whileOpen, float afterClose)
    {
        using var world = new DebugMenuWorld();
        Time.TimeScale = gameScale;

        DebugMenu menu = Open(pauseGame);
        Assert.Equal(whileOpen, Time.TimeScale);
        menu.CloseDebugMenu();
        world.World.Step();

        Assert.Equal(afterClose, Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_pausing_menus_restore_the_game_s_time_scale_whichever_closes_last(bool firstClosesFirst)
    {
        using var world = new DebugMenuWorld();
        Time.TimeScale = 1f;
        DebugMenu first = Open(pauseGame: true);
        DebugMenu second = Open(pauseGame: true);
        // The second menu finds time already stopped and remembers 0. If each menu simply put back
        // its own remembered value, closing the first and then the second would leave the game at
        // 0.
        Assert.Equal(0f, second.OldTimeScale);

        // Immediate destruction allows a check between the two closings without a step. Time must
        // stay stopped while either menu remains, in both orders.
        DebugMenu.DestroyImmediate((firstClosesFirst ? first : second).GameObject);
        Assert.Equal(0f, Time.TimeScale);
        DebugMenu.DestroyImmediate((firstClosesFirst ? second : first).GameObject);

        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(3, new[] { "1", "2", "3" })]
    [InlineData(0, new string[0])]
    public void The_level_chooser_is_filled_on_the_first_frame_replacing_its_options(int levelCount, string[] expected)
    {
        using var world = new DebugMenuWorld(levelCount);
        DebugMenu template = DebugMenuWorld.MenuTemplate<DebugMenu>();
        // An option already in the template shows that filling replaces the list; appending would
        // leave "stale" in front of "1".
        template.levelDropdown!.AddOptions(new[] { "stale" });

        DebugMenu menu = EngineObject.Instantiate(template);
        world.World.Step();

        Assert.Equal(expected, menu.levelDropdown!.Options.Select(option => option.text));
    }

    [Fact]
    public void The_level_actions_ask_the_active_loader_and_skipping_declares_the_level_won_first()
    {
        using var world = new DebugMenuWorld(levelCount: 5);
        DebugMenu menu = Open();
        // The step fills the chooser, so there are five options before a value is picked below.
        world.World.Step();

        menu.LoadNextLevel();
        menu.ReloadCurrentLevel();
        // The value reaches the loader unshifted as 3, although the option labels start at "1".
        menu.levelDropdown!.Value = 3;
        menu.LoadLevelWithIndex();

        // Skipping first reports level 1 as won and then loads the next; reloading and picking a
        // level report no win. That is also why the saved index below is 1.
        Assert.Equal(new[] { "completed 1 True", "load next", "reload", "load 3 reload unset" }, world.Calls);
        Assert.Equal(1, PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value);
    }

    [Fact]
    public void Picking_a_level_from_an_empty_chooser_does_nothing()
    {
        // Zero levels leave the chooser without options, so there is no valid index to hand to the
        // loader.
        using var world = new DebugMenuWorld(levelCount: 0);
        DebugMenu menu = Open();
        world.World.Step();

        menu.LoadLevelWithIndex();

        Assert.Empty(world.Calls);
    }

    [Fact]
    public void Toggling_the_ui_twice_shows_every_game_canvas_on_an_active_object_and_never_touches_the_menu_s_own()
    {
        using var world = new DebugMenuWorld();
        // Three starting points: shown, disabled on an active object, and disabled on an inactive
        // object.
        Canvas hud = GameCanvas("HUD");
        Canvas hiddenByGame = GameCanvas("Hidden by the game", enabled: false);
        Canvas onInactive = GameCanvas("Inactive", enabled: false, active: false);
        DebugMenu menu = Open();

        menu.ToggleUI();
        Assert.Equal((false, false, false, true), (DebugMenu.UiEnabled, hud.Enabled, hiddenByGame.Enabled, menu.Canvas!.Enabled));
        menu.ToggleUI();

        // The toggle does not remember earlier settings: switching on enables each game canvas on
        // an active object, including the one the game had disabled. The canvas on the inactive
        // object stays off.
        Assert.Equal((true, true, true, true), (DebugMenu.UiEnabled, hud.Enabled, hiddenByGame.Enabled, menu.Canvas.Enabled));
        Assert.False(onInactive.Enabled);
    }

    [Fact]
    public void Hidden_ui_stays_hidden_after_the_menu_closes_and_the_next_menu_shows_it_again()
    {
        using var world = new DebugMenuWorld();
        Canvas hud = GameCanvas("HUD");
        DebugMenu first = Open();
        first.ToggleUI();
        first.CloseDebugMenu();
        world.World.Step();
        Assert.False(hud.Enabled);

        // UiEnabled outlives the first menu, so the new menu's first toggle switches the UI on; a
        // flag kept per menu would hide it again.
        Open().ToggleUI();

        Assert.True(hud.Enabled);
        Assert.True(DebugMenu.UiEnabled);
    }

    [Fact]
    public void Deleting_the_saves_waits_for_confirmation_then_clears_the_store_and_nothing_in_memory()
    {
        using var world = new DebugMenuWorld();
        // A key from outside the framework shows that the whole store is cleared, not just the
        // framework's own entries.
        Preferences.SetInt("player_gold", 500);
        Preferences.SetString("Dunmarrow.Talvane.Common__LastSuccessfulLevelIndex", "x");
        PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Value = 7;
        DebugMenu menu = Open();
        GameObject confirmation = menu.deleteSavesConfirmation!;
        Assert.False(confirmation.ActiveSelf);

        menu.DeleteSaves();
        Assert.True(confirmation.ActiveSelf);
        Assert.True(Preferences.HasKey("player_gold"));
        menu.CancelDeleteSaves();
        Assert.False(confirmation.ActiveSelf);
        // Cancelling ends the pending request, so a confirm without a new DeleteSaves must leave
        // the store untouched.
        menu.ConfirmDeleteSaves();
        Assert.True(Preferences.HasKey("player_gold"));

        menu.DeleteSaves();
        menu.ConfirmDeleteSaves();

        Assert.False(Preferences.HasKey("player_gold"));
        Assert.False(Preferences.HasKey("Dunmarrow.Talvane.Common__LastSuccessfulLevelIndex"));
        Assert.False(Preferences.HasKey(PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Key));
        Assert.False(confirmation.ActiveSelf);
        Assert.False(menu.IsDeleteSavesPending);
        // Only the store is emptied: the loader keeps its level indexes in memory, and the menu
        // stays open.
        Assert.Equal(1, world.Loader.CurrentLevelIndex);
        Assert.Equal(4, world.Loader.VirtualCurrentLevelIndex);
        Assert.Single(DebugMenuWorld.OpenMenus());
    }
}
