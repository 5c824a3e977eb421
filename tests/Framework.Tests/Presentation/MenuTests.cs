/*
 * Checks how a MenuManager and its menus open, close, register and remove themselves. Three menu
 * types write each hook call to one static log, together with the active state at that moment, so
 * tests can compare the exact order of events. The helpers build objects inactive, set them up and
 * then activate them, because activation is what starts the components. Scene puts three menus
 * under one manager and clears the log, leaving only what the test itself causes.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.MenuManagement;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Presentation;

public class MenuTests
{
    /// <summary>
    /// Static so that the menu components can reach it. xUnit runs the tests of one class one after
    /// another, so they do not mix entries, but a test has to clear leftovers before comparing.
    /// </summary>
    private static readonly List<string> Log = new();

    /// <summary>
    /// The constraint makes T the concrete menu, so typeof(T).Name gives "StartMenu" and the static
    /// Open, Close and Instance belong to that type.
    /// </summary>
    public abstract class LoggedMenu<T> : Menu<T> where T : LoggedMenu<T>
    {
        public override void OnOpen()
        {
            // Logged before the base call, so the entry records the state on entering the hook.
            Log.Add(typeof(T).Name + " open (active " + GameObject.ActiveSelf + ")");
            base.OnOpen();
        }

        public override void OnClose()
        {
            Log.Add(typeof(T).Name + " close (active " + GameObject.ActiveSelf + ")");
            base.OnClose();
        }

        protected override void OnEnable() => Log.Add(typeof(T).Name + " shown");

        protected override void OnDisable() => Log.Add(typeof(T).Name + " hidden");
    }

    public sealed class StartMenu : LoggedMenu<StartMenu>;

    public sealed class PlayMenu : LoggedMenu<PlayMenu>;

    public sealed class FailMenu : LoggedMenu<FailMenu>;

    private static T MenuObject<T>(bool startActive = true) where T : Menu, new()
    {
        var obj = new GameObject(typeof(T).Name);
        // While the object is inactive, adding the menu does not run its enable hook. With
        // startActive false, the menu leaves here without ever having been active.
        obj.SetActive(false);
        T menu = obj.AddComponent<T>();
        obj.SetActive(startActive);
        return menu;
    }

    private static MenuManager Manager(bool hasInitialMenu, int initialMenuIndex, params Menu[] menus)
    {
        var obj = new GameObject("Menus");
        // The manager reads its settings when it starts, so they must be set before the object is
        // activated below. Its whole start-up pass runs inside that SetActive call.
        obj.SetActive(false);
        MenuManager manager = obj.AddComponent<MenuManager>();
        manager.Menus = menus;
        manager.HasInitialMenu = hasInitialMenu;
        manager.InitialMenuIndex = initialMenuIndex;
        obj.SetActive(true);
        return manager;
    }

    /// <summary>
    /// The menus are passed in the order start, play, fail, so initialMenuIndex 1 means PlayMenu.
    /// PlayMenu starts inactive and the other two active, which covers both cases in one pass.
    /// </summary>
    private static (StartMenu start, PlayMenu play, FailMenu fail, MenuManager manager) Scene(bool hasInitialMenu = false, int initialMenuIndex = 0)
    {
        StartMenu start = MenuObject<StartMenu>();
        PlayMenu play = MenuObject<PlayMenu>(startActive: false);
        FailMenu fail = MenuObject<FailMenu>();
        MenuManager manager = Manager(hasInitialMenu, initialMenuIndex, start, play, fail);
        // Removes the entries written while the manager hid and opened menus at start-up.
        Log.Clear();
        return (start, play, fail, manager);
    }

    [Fact]
    public void Opening_another_menu_hides_and_closes_the_open_one_first()
    {
        using var world = new TestWorld();
        (StartMenu start, PlayMenu play, _, MenuManager manager) = Scene();
        StartMenu.Open();
        PlayMenu.Open();

        // The old menu is deactivated before its OnClose runs, hence "active False", and the new
        // one is activated before its OnOpen, hence "active True".
        Assert.Equal(new[]
        {
            "StartMenu shown", "StartMenu open (active True)",
            "StartMenu hidden", "StartMenu close (active False)", "PlayMenu shown", "PlayMenu open (active True)",
        }, Log);
        Assert.Same(play, manager.ActiveMenu);
        Assert.False(start.GameObject.ActiveSelf);
    }

    [Fact]
    public void Reopening_the_open_menu_does_nothing()
    {
        using var world = new TestWorld();
        (_, PlayMenu play, _, _) = Scene();
        PlayMenu.Open();
        // The second call must neither log nor throw, so the menu does not flicker or raise its
        // open hook twice.
        PlayMenu.Open();
        Assert.Equal(new[] { "PlayMenu shown", "PlayMenu open (active True)" }, Log);
        Assert.True(play.GameObject.ActiveSelf);
    }

    [Fact]
    public void Closing_any_menu_type_closes_the_open_menu_and_a_second_close_is_harmless()
    {
        using var world = new TestWorld();
        (_, PlayMenu play, _, MenuManager manager) = Scene();
        PlayMenu.Open();
        Log.Clear();
        // Close acts on whichever menu the manager has open, not on the type it is called through:
        // FailMenu was never opened, yet PlayMenu closes.
        FailMenu.Close();
        Assert.Equal(new[] { "PlayMenu hidden", "PlayMenu close (active False)" }, Log);
        Assert.Null(manager.ActiveMenu);
        Assert.False(play.GameObject.ActiveSelf);

        FailMenu.Close();
        Assert.Equal(2, Log.Count);
    }

    /// <summary>
    /// The rows cover a valid index with the initial menu switched off, an index one past the last
    /// of three menus, a negative index, and a valid one. Bad indices leave all menus closed
    /// without an exception.
    /// </summary>
    [Theory]
    [InlineData(false, 1, null)]
    [InlineData(true, 3, null)]
    [InlineData(true, -1, null)]
    [InlineData(true, 1, "PlayMenu")]
    public void Start_up_hides_every_menu_and_opens_only_a_valid_initial_one(bool hasInitialMenu, int index, string? expectedOpen)
    {
        using var world = new TestWorld();
        (StartMenu start, PlayMenu play, FailMenu fail, MenuManager manager) = Scene(hasInitialMenu, index);
        Assert.Equal(expectedOpen, manager.ActiveMenu?.GetType().Name);
        Assert.Equal(expectedOpen == "PlayMenu", play.GameObject.ActiveSelf);
        Assert.False(start.GameObject.ActiveSelf);
        Assert.False(fail.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_initial_menu_opens_within_the_pass_before_later_menus_are_hidden()
    {
        using var world = new TestWorld();
        StartMenu start = MenuObject<StartMenu>();
        PlayMenu play = MenuObject<PlayMenu>(startActive: false);
        Log.Clear();
        // The pass goes through the array in order: StartMenu is hidden, then shown and opened,
        // before PlayMenu is touched. PlayMenu started inactive, yet it is shown briefly and
        // hidden again.
        Manager(true, 0, start, play);
        // StartMenu was already active, so only its hiding shows before it opens.
        Assert.Equal(new[] { "StartMenu hidden", "StartMenu shown", "StartMenu open (active True)", "PlayMenu shown", "PlayMenu hidden" }, Log);
    }

    [Fact]
    public void A_menu_that_starts_inactive_is_found_and_registered()
    {
        using var world = new TestWorld();
        var obj = new GameObject("Never shown");
        obj.SetActive(false);
        FailMenu fail = obj.AddComponent<FailMenu>();
        // The object has never been active, so Instance must also search inactive objects.
        Assert.Same(fail, FailMenu.Instance);

        Manager(false, 0, fail);
        // The test adds no Canvas itself; the menu code provides it.
        Assert.NotNull(fail.GetComponent<Canvas>());
        FailMenu.Open();
        Assert.True(fail.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_menu_of_a_type_and_a_second_manager_remove_themselves()
    {
        using var world = new TestWorld();
        (StartMenu start, _, _, MenuManager manager) = Scene();
        // The first StartMenu already holds the place for its type, so this one gives way.
        StartMenu duplicate = MenuObject<StartMenu>();
        var extraMenu = MenuObject<PlayMenu>();
        MenuManager second = Manager(true, 0, extraMenu);
        // The removals are checked after a frame has run.
        world.Step();

        Assert.False(duplicate.IsPresent());
        // Only the extra component goes; the object it sat on stays.
        Assert.True(duplicate.GameObject.IsPresent());
        Assert.Same(start, StartMenu.Instance);
        Assert.False(second.IsPresent());
        Assert.Same(manager, MenuManager.Instance);
        // The second manager never initialised: its menu was not hidden or opened.
        Assert.True(extraMenu.GameObject.ActiveSelf);
        Assert.Null(manager.ActiveMenu);
    }

    [Fact]
    public void After_destruction_Instance_searches_the_scenes_again()
    {
        using var world = new TestWorld();
        StartMenu first = MenuObject<StartMenu>();
        Assert.Same(first, StartMenu.Instance);
        // Destroys the component only. Instance must then return null and not the destroyed menu,
        // and must search again on later calls, since the replacement appears afterwards.
        EngineObject.DestroyImmediate(first);
        Assert.Null(StartMenu.Instance);

        var obj = new GameObject("Replacement");
        obj.SetActive(false);
        StartMenu replacement = obj.AddComponent<StartMenu>();
        Assert.Same(replacement, StartMenu.Instance);
    }

    [Fact]
    public void Default_hooks_raise_the_events_and_destruction_drops_code_listeners()
    {
        using var world = new TestWorld();
        (StartMenu start, _, _, _) = Scene();
        var heard = new List<string>();
        // MenuObject names each object after its type, which is where "StartMenu" in the expected
        // text comes from.
        start.OpenEvent!.AddListener(m => heard.Add("opened " + m.Name));
        start.CloseEvent!.AddListener(m => heard.Add("closed " + m.Name));
        StartMenu.Open();
        StartMenu.Close();
        Assert.Equal(new[] { "opened StartMenu", "closed StartMenu" }, heard);

        // The C# object can still be read after destruction, so the listener counts can be
        // checked.
        EngineObject.DestroyImmediate(start);
        Assert.Equal(0, start.OpenEvent.ListenerCount);
        Assert.Equal(0, start.CloseEvent!.ListenerCount);
    }

    [Fact]
    public void Without_a_manager_Close_does_nothing_and_Open_says_what_is_missing()
    {
        using var world = new TestWorld();
        MenuObject<StartMenu>();
        // With no manager there is nothing to close, so this returns quietly, while Open has no
        // way to do its job and throws.
        StartMenu.Close();
        var error = Assert.Throws<InvalidOperationException>(StartMenu.Open);
        Assert.Contains("no MenuManager", error.Message);

        // Now a manager exists but no FailMenu does, so the error names the missing menu type
        // instead.
        Manager(false, 0);
        var missing = Assert.Throws<InvalidOperationException>(FailMenu.Open);
        Assert.Contains("no FailMenu", missing.Message);
    }
}
