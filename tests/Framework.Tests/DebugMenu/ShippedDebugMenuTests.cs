/*
 * Runs the debug menu against the real resource files instead of templates built in code, so
 * broken links in the JSON content show up. ShippedContent finds the content folder and makes it
 * the resource root. One test then performs the gesture and checks the linked controls, while the
 * other clicks the buttons by their paths and checks what reaches the recording loader.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common;
using Xunit;

namespace Dunmarrow.Talvane.Tests.DebugMenuTests;

public sealed class ShippedDebugMenuTests
{
    private static DebugMenuWorld ShippedContent()
    {
        var world = new DebugMenuWorld();
        // Walks up from the test output folder, and the nearest parent that holds the menu's JSON
        // file wins, so the tests do not depend on the working directory.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "Resources");
            if (File.Exists(Path.Combine(candidate, DebugMenuSecretTrigger.MenuPath + ".json")))
            {
                Resources.SetRoots(candidate);
                return world;
            }
        }
        // The caller never receives this world when the search fails, so it has to be disposed
        // here.
        world.Dispose();
        throw new DirectoryNotFoundException("content/Resources with the debug menu templates not found above " + AppContext.BaseDirectory + ".");
    }

    /// <summary>
    /// A renamed or moved object makes the lookup fail with a null reference, so the paths in these
    /// tests must match the shipped hierarchy.
    /// </summary>
    private static Button ButtonNamed(DebugMenu menu, string path) => menu.Transform.Find(path)!.GameObject.GetComponent<Button>()!;

    [Fact]
    public void The_shipped_gesture_opens_the_shipped_game_menu_with_every_control_linked()
    {
        using DebugMenuWorld world = ShippedContent();
        Application.IsDevelopmentBuild = true;
        DebugMenuSecretTrigger.CreateInDevelopmentBuilds();
        var trigger = EngineObject.FindObjectOfType<DebugMenuSecretTrigger>()!;

        // The count comes from the shipped template, so retuning it does not break the test.
        for (int i = 0; i < trigger.clickCount; i++)
        {
            // The point is about 28 pixels from the top left corner at any screen size.
            Input.Feed.Tap(0, new Vector2(20f, Screen.Height - 20f));
            world.World.Step(0.1f);
        }
        // Gives the new menu a frame of its own to fill its controls.
        world.World.Step();

        var menu = Assert.IsType<GameDebugMenu>(Assert.Single(DebugMenuWorld.OpenMenus()));
        Assert.True(menu.pauseGame);
        Assert.Equal(0f, Time.TimeScale);
        // The world's database reports three levels, and the labels count from 1.
        Assert.Equal(new[] { "1", "2", "3" }, menu.levelDropdown!.Options.Select(option => option.text));
        Assert.All(new[] { menu.posXSlider, menu.posYSlider, menu.posZSlider, menu.rotXSlider, menu.rotYSlider, menu.rotZSlider }, Assert.NotNull);
        Assert.NotNull(menu.tornadoVisualNameLabel);
        Assert.False(menu.deleteSavesConfirmation!.ActiveSelf);
    }

    [Fact]
    public void The_shipped_buttons_call_the_menu_s_actions()
    {
        using DebugMenuWorld world = ShippedContent();
        // A sample saved value, so that the deletion has something to remove.
        Preferences.SetInt("player_gold", 10);
        DebugMenu menu = DebugMenuSecretTrigger.OpenDebugMenu()!;
        world.World.Step();

        ButtonNamed(menu, "Panel/Next Level").Click();
        ButtonNamed(menu, "Panel/Reload Level").Click();
        // The value is a zero-based option position: 2 selects the entry labelled "3" and arrives
        // at the loader as level 2.
        menu.levelDropdown!.Value = 2;
        ButtonNamed(menu, "Panel/Load Level").Click();
        // The first click only shows the confirmation box; the saves are deleted by the Confirm
        // button.
        ButtonNamed(menu, "Panel/Delete Saves").Click();
        Assert.True(menu.deleteSavesConfirmation!.ActiveSelf);
        ButtonNamed(menu, "Delete Confirmation/Box/Confirm").Click();
        ButtonNamed(menu, "Panel/Next Skin").Click();
        ButtonNamed(menu, "Panel/Reset Camera").Click();
        // Clicked twice so that the UI is shown again before the menu is closed.
        ButtonNamed(menu, "Panel/Toggle UI").Click();
        ButtonNamed(menu, "Panel/Toggle UI").Click();
        ButtonNamed(menu, "Panel/Close").Click();
        world.World.Step();

        Assert.Equal(new[] { "completed 1 True", "load next", "reload", "load 2 reload unset" }, world.Calls);
        Assert.False(Preferences.HasKey("player_gold"));
        Assert.Empty(DebugMenuWorld.OpenMenus());
        // Closing the menu must also lift the pause that the shipped menu sets on opening.
        Assert.Equal(1f, Time.TimeScale);
    }
}
