using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.MenuManagement;

/// <summary>Keeps at most one of the scene's menus open and visible. At creation it activates and at once hides every
/// listed menu (so each registers), opening the initial one in passing when asked. A menu is open exactly when it is
/// the active menu; its object is active then and inactive otherwise.</summary>
public sealed class MenuManager : Behaviour
{
    private static MenuManager? _instance;

    [Setting] private Menu[] menus = Array.Empty<Menu>();
    [Setting] private bool hasInitialMenu;
    [Setting] private int initialMenuIndex;

    private Menu? _activeMenu;

    static MenuManager()
    {
        StaticResets.Register("MenuManager", static () => _instance = null);
    }

    /// <summary>The registered manager; when absent, the loaded scenes (inactive objects included) are searched.</summary>
    public static MenuManager? Instance
    {
        get
        {
            if (!_instance.IsPresent())
            {
                _instance = FindObjectOfType<MenuManager>(includeInactive: true);
            }
            return _instance;
        }
    }

    /// <summary>Every menu this manager controls, in a fixed order.</summary>
    public Menu[] Menus
    {
        get => menus;
        set => menus = value ?? throw new ArgumentNullException(nameof(value), "Menus must be an array (it may be empty).");
    }

    public bool HasInitialMenu
    {
        get => hasInitialMenu;
        set => hasInitialMenu = value;
    }

    /// <summary>Index into <see cref="Menus"/> of the menu opened at start; outside the array nothing opens.</summary>
    public int InitialMenuIndex
    {
        get => initialMenuIndex;
        set => initialMenuIndex = value;
    }

    /// <summary>The menu open now, or null.</summary>
    public Menu? ActiveMenu => _activeMenu.IsPresent() ? _activeMenu : null;

    /// <summary>Shows every menu once so it registers, hides it again, and opens the initial menu in its turn.</summary>
    public void Initialize()
    {
        for (int i = 0; i < menus.Length; i++)
        {
            Menu menu = menus[i];
            if (!menu.IsPresent())
            {
                throw new InvalidOperationException("MenuManager on " + GameObject.Name + ": menus[" + i + "] is not set or was destroyed. Remove the entry or assign a menu.");
            }
            menu.GameObject.SetActive(true);
            menu.GameObject.SetActive(false);
            if (hasInitialMenu && i == initialMenuIndex)
            {
                OpenMenuInternal(menu);
            }
        }
    }

    /// <summary>Opens <paramref name="menu"/>, closing the open one first; opening the open menu does nothing.</summary>
    public void OpenMenu(Menu menu)
    {
        if (!menu.IsPresent())
        {
            throw new ArgumentException("MenuManager.OpenMenu needs a menu that exists; it was null or destroyed.", nameof(menu));
        }
        if (!ReferenceEquals(menu, _activeMenu))
        {
            OpenMenuInternal(menu);
        }
    }

    /// <summary>Closes whichever menu is open; the argument is not consulted. With no menu open nothing happens.</summary>
    public void CloseMenu(Menu? menu)
    {
        if (_activeMenu is not null)
        {
            CloseMenuInternal();
        }
    }

    protected override void OnCreate()
    {
        if (_instance.IsPresent() && !ReferenceEquals(_instance, this))
        {
            Destroy(this);
            return;
        }
        _instance = this;
        Initialize();
    }

    private void OpenMenuInternal(Menu menu)
    {
        if (_activeMenu is not null)
        {
            CloseMenuInternal();
        }
        _activeMenu = menu;
        menu.GameObject.SetActive(true);
        menu.OnOpen();
    }

    private void CloseMenuInternal()
    {
        Menu menu = _activeMenu!;
        // A menu destroyed while open has nothing left to hide or tell.
        if (menu.IsPresent())
        {
            menu.GameObject.SetActive(false);
            menu.OnClose();
        }
        // A close handler that opened another menu has already replaced the active one.
        if (ReferenceEquals(_activeMenu, menu))
        {
            _activeMenu = null;
        }
    }
}
