/*
 * Checks the hidden tap gesture that opens the debug menu: where taps count, how long they stay
 * valid, which builds listen, and which template is opened. Armed registers the trigger and menu
 * templates and runs the start-up hook, and Play then feeds scripted taps one frame at a time.
 * Results are read from the number of open menus and the trigger's count of pending taps.
 * Coordinates have their origin at the bottom left, and the scripts rely on a 540 by 960 screen
 * with a 100 pixel circle around the chosen corner.
 */
using System.Globalization;
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common;
using Xunit;

namespace Dunmarrow.Talvane.Tests.DebugMenuTests;

public sealed class SecretGestureTests
{
    /// <summary>
    /// Seconds per scripted frame. Ten frames make up the default window of one second, so changing
    /// this value alters the timing cases.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>A development run with the trigger armed by the start-up hook and a plain menu template.</summary>
    private static DebugMenuWorld Armed(int clickCount = 3, float duration = 1f, DebugMenuSecretTrigger.Pivot pivot = DebugMenuSecretTrigger.Pivot.TopLeft)
    {
        var world = new DebugMenuWorld();
        // The flag and both templates must be in place before the start-up hook runs, since the
        // hook checks the build kind and loads the trigger.
        Application.IsDevelopmentBuild = true;
        Resources.Register(DebugMenuSecretTrigger.TemplatePath, DebugMenuWorld.TriggerTemplate(clickCount, duration, pivot: pivot).GameObject);
        Resources.Register(DebugMenuSecretTrigger.MenuPath, DebugMenuWorld.MenuTemplate<DebugMenu>().GameObject);
        DebugMenuSecretTrigger.CreateInDevelopmentBuilds();
        return world;
    }

    /// <summary>Plays "x,y" taps, one per frame of 0.1 s; "-" is a frame without a tap. Stamps expire after the tap
    /// test of their frame, so taps exactly one window apart still count together.</summary>
    private static void Play(DebugMenuWorld world, string script)
    {
        // Steps are separated by exactly one space; a double space would yield an empty step that
        // fails to parse.
        foreach (string step in script.Split(' '))
        {
            if (step != "-")
            {
                string[] xy = step.Split(',');
                // Invariant parsing keeps "99.9" a decimal number on machines whose culture uses a
                // comma.
                Input.Feed.Tap(0, new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture)));
            }
            // The tap is fed before the step so that it is seen within that same frame.
            world.World.Step(Frame);
        }
    }

    /// <summary>
    /// The window cases put the last tap 0.2, 0.9, 1.0 and 1.2 seconds after the first; at 1.2 the
    /// first has expired and two remain. Taps elsewhere do not reset the count. The circle excludes
    /// its edge: (100,960) is exactly 100 from the corner at (0,960) and is ignored, while
    /// (99.9,960) counts. Opening a menu leaves no pending taps.
    /// </summary>
    [Theory]
    [InlineData("10,950 20,940 5,955", 1, 0)]
    [InlineData("10,950 - - - 20,940 - - - - 5,955", 1, 0)]
    [InlineData("10,950 - - - - 20,940 - - - - 5,955", 1, 0)]
    [InlineData("10,950 - - - - - 20,940 - - - - - 5,955", 0, 2)]
    [InlineData("10,950 300,500 20,940 539,0 5,955", 1, 0)]
    [InlineData("100,960 0,860 10,950 20,940", 0, 2)]
    [InlineData("99.9,960 0,860.1 10,950", 1, 0)]
    [InlineData("530,950 520,940 535,955", 0, 0)]
    [InlineData("10,950 20,940", 0, 2)]
    public void Taps_inside_the_corner_circle_within_the_time_window_open_one_menu(string taps, int menus, int pendingTaps)
    {
        using DebugMenuWorld world = Armed();

        Play(world, taps);

        Assert.Equal(menus, DebugMenuWorld.OpenMenus().Count);
        Assert.Equal(pendingTaps, EngineObject.FindObjectOfType<DebugMenuSecretTrigger>()!.PendingTapCount);
    }

    /// <summary>
    /// The value 7 is not a defined corner and must fall back to top left rather than fail.
    /// </summary>
    [Theory]
    [InlineData(DebugMenuSecretTrigger.Pivot.TopLeft, 0f, 960f)]
    [InlineData(DebugMenuSecretTrigger.Pivot.TopRight, 540f, 960f)]
    [InlineData(DebugMenuSecretTrigger.Pivot.BottomLeft, 0f, 0f)]
    [InlineData(DebugMenuSecretTrigger.Pivot.BottomRight, 540f, 0f)]
    [InlineData((DebugMenuSecretTrigger.Pivot)7, 0f, 960f)]
    public void The_pivot_is_a_corner_of_the_current_screen_and_unknown_values_mean_top_left(DebugMenuSecretTrigger.Pivot pivot, float x, float y)
    {
        using DebugMenuWorld world = Armed(pivot: pivot);
        var trigger = EngineObject.FindObjectOfType<DebugMenuSecretTrigger>()!;
        Assert.Equal(new Vector2(x, y), trigger.GetPivotPosition());

        // Doubling the screen must double the corner, which shows that the position is worked out
        // from the current size and not stored at start-up.
        Screen.Set(1080, 1920);
        Assert.Equal(new Vector2(x * 2, y * 2), trigger.GetPivotPosition());
    }

    [Fact]
    public void The_window_runs_on_real_time_so_a_paused_game_does_not_stretch_it()
    {
        using DebugMenuWorld world = Armed();
        // With scaled time stopped, taps would never expire if the window used it; the 1.2 second
        // script would then open a menu.
        Time.TimeScale = 0f;

        Play(world, "10,950 - - - - - 20,940 - - - - - 5,955");
        Assert.Empty(DebugMenuWorld.OpenMenus());

        // The two taps left from the first script are still within the window, so the third tap
        // comes early; the rest fall while the menu is open and do not open another.
        Play(world, "10,950 20,940 5,955");
        Assert.Single(DebugMenuWorld.OpenMenus());
    }

    [Fact]
    public void While_a_menu_is_open_taps_are_not_counted_and_after_closing_counting_starts_afresh()
    {
        using DebugMenuWorld world = Armed();
        Play(world, "10,950 20,940");
        // Opened by a direct call while two taps are pending, so the next tap would complete the
        // gesture if counting went on.
        DebugMenu menu = DebugMenuSecretTrigger.OpenDebugMenu()!;
        Play(world, "10,950 20,940 5,955 10,950");
        Assert.Single(DebugMenuWorld.OpenMenus());
        var trigger = EngineObject.FindObjectOfType<DebugMenuSecretTrigger>()!;
        // Neither the two taps from before the opening nor the four made while the menu was open
        // are left over.
        Assert.Equal(0, trigger.PendingTapCount);

        menu.CloseDebugMenu();
        // An empty frame follows the close before the next tap. That tap must count as the first
        // of a new gesture, giving 1 rather than 3.
        Play(world, "- 10,950");
        Assert.Equal(1, trigger.PendingTapCount);
        Play(world, "20,940 5,955");
        // Just one menu is found, so the closed one is gone and the new gesture has opened its
        // replacement.
        Assert.Single(DebugMenuWorld.OpenMenus());
    }

    [Fact]
    public void The_trigger_survives_scene_loads()
    {
        using DebugMenuWorld world = Armed();
        // The scene builder adds nothing, so a trigger found after the load must be the one armed
        // before it.
        SceneManager.AddToBuild("Scenes/Next", static _ => { });
        SceneManager.LoadScene(0);
        world.World.Step();

        Play(world, "10,950 20,940 5,955");

        Assert.Single(DebugMenuWorld.OpenMenus());
    }

    /// <summary>
    /// Either flag alone is enough to arm the gesture; with both off, the hook creates no trigger
    /// and the same taps do nothing.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void Only_editor_and_development_builds_arm_the_gesture(bool editor, bool development, bool armed)
    {
        using var world = new DebugMenuWorld();
        Application.IsEditor = editor;
        Application.IsDevelopmentBuild = development;
        Resources.Register(DebugMenuSecretTrigger.TemplatePath, DebugMenuWorld.TriggerTemplate().GameObject);
        Resources.Register(DebugMenuSecretTrigger.MenuPath, DebugMenuWorld.MenuTemplate<DebugMenu>().GameObject);

        DebugMenuSecretTrigger.CreateInDevelopmentBuilds();
        Play(world, "10,950 20,940 5,955");

        Assert.Equal(armed, EngineObject.FindObjectOfType<DebugMenuSecretTrigger>() is not null);
        Assert.Equal(armed ? 1 : 0, DebugMenuWorld.OpenMenus().Count);
    }

    [Fact]
    public void A_trigger_placed_in_a_release_run_removes_itself_without_counting()
    {
        using var world = new DebugMenuWorld();
        Resources.Register(DebugMenuSecretTrigger.MenuPath, DebugMenuWorld.MenuTemplate<DebugMenu>().GameObject);

        // Instantiating the template directly bypasses the start-up hook, so the trigger itself
        // has to notice that neither build flag is set.
        EngineObject.Instantiate(DebugMenuWorld.TriggerTemplate());
        Play(world, "10,950 20,940 5,955");

        Assert.Null(EngineObject.FindObjectOfType<DebugMenuSecretTrigger>());
        Assert.Empty(DebugMenuWorld.OpenMenus());
    }

    [Theory]
    [InlineData(0, 1f, "clickCount is 0")]
    [InlineData(3, 0f, "duration (0)")]
    public void A_trigger_template_without_its_settings_fails_naming_them(int clickCount, float duration, string expected)
    {
        using var world = new DebugMenuWorld();
        Application.IsDevelopmentBuild = true;

        // The settings are checked during instantiation, before any frame runs, and the message
        // must name the setting that is wrong.
        var error = Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(DebugMenuWorld.TriggerTemplate(clickCount, duration)));

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Opening_prefers_the_override_template_and_each_call_makes_a_new_menu()
    {
        using var world = new DebugMenuWorld();
        Resources.Register(DebugMenuSecretTrigger.MenuPath, DebugMenuWorld.MenuTemplate<DebugMenu>(name: "Plain").GameObject);
        // Only the start of the name is compared, because an instantiated copy may carry a suffix
        // after the template's name.
        Assert.StartsWith("Plain", DebugMenuSecretTrigger.OpenDebugMenu()!.Name);

        // The plain template stays registered, so this shows precedence and not just a fallback
        // when one is missing.
        Resources.Register(DebugMenuSecretTrigger.OverrideMenuPath, DebugMenuWorld.MenuTemplate<DebugMenu>(name: "Override").GameObject);
        DebugMenu second = DebugMenuSecretTrigger.OpenDebugMenu()!;

        Assert.StartsWith("Override", second.Name);
        // The limit of one open menu belongs to the gesture; direct calls do not check for a menu
        // that is already open.
        Assert.Equal(2, DebugMenuWorld.OpenMenus().Count);
    }

    [Fact]
    public void Opening_without_any_menu_template_reports_both_paths_and_opens_nothing()
    {
        using var world = new DebugMenuWorld();

        // A missing template is reported through the error log and a null result, not an
        // exception, so callers have to handle null.
        Assert.Null(DebugMenuSecretTrigger.OpenDebugMenu());

        Assert.Contains(world.Logs.Messages(LogLevel.Error), message => message.Contains("'DebugMenuOverride' nor 'DebugMenu'", StringComparison.Ordinal));
    }
}
