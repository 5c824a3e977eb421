using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.MenuManagement;

/// <summary>A menu type with one registered instance, opened and closed through the static <see cref="Open"/> and
/// <see cref="Close"/>. <typeparamref name="T"/> is the concrete menu class itself. The menu's object carries a
/// canvas; one is added when it is missing.</summary>
public abstract class Menu<T> : Menu where T : Menu<T>
{
    private static T? _instance;

    /// <summary>Raised by the default <see cref="OnOpen"/> with the menu itself.</summary>
    public UIEvent<T>? OpenEvent = new();

    /// <summary>Raised by the default <see cref="OnClose"/> with the menu itself.</summary>
    public UIEvent<T>? CloseEvent = new();

    static Menu()
    {
        StaticResets.Register("Menu<" + typeof(T).FullName + ">", static () => _instance = null);
    }

    /// <summary>The registered menu of this type; when it is absent, the loaded scenes (inactive objects included)
    /// are searched again and the result, possibly none, is kept.</summary>
    public static T? Instance
    {
        get
        {
            if (!_instance.IsPresent())
            {
                _instance = EngineObject.FindObjectOfType<T>(includeInactive: true);
            }
            return _instance;
        }
    }

    /// <summary>Opens this menu type's instance through the scene's menu manager, closing the open one first.</summary>
    public static void Open()
    {
        MenuManager manager = MenuManager.Instance
            ?? throw new InvalidOperationException("Cannot open " + typeof(T).Name + ": there is no MenuManager in the loaded scenes. Add one to the scene and list the menu in its menus.");
        T menu = Instance
            ?? throw new InvalidOperationException("Cannot open " + typeof(T).Name + ": there is no " + typeof(T).Name + " in the loaded scenes. Add the menu to the scene.");
        manager.OpenMenu(menu);
    }

    /// <summary>Closes the open menu (whichever it is) when a manager exists; otherwise nothing happens.</summary>
    public static void Close()
    {
        MenuManager? manager = MenuManager.Instance;
        if (manager.IsPresent())
        {
            manager!.CloseMenu(Instance);
        }
    }

    public override void OnOpen() => OpenEvent?.Invoke((T)this);

    public override void OnClose() => CloseEvent?.Invoke((T)this);

    /// <summary>Registers the instance of this type; a second one removes itself (its object stays).</summary>
    protected override void OnCreate()
    {
        if (_instance.IsPresent() && !ReferenceEquals(_instance, this))
        {
            Destroy(this);
            return;
        }
        _instance = (T)this;
        if (GameObject.GetComponent<Canvas>() is null)
        {
            if (GameObject.GetComponent<RectTransform>() is null)
            {
                GameObject.AddComponent<RectTransform>();
            }
            GameObject.AddComponent<Canvas>();
        }
    }

    /// <summary>Drops the listeners code added; those configured in content stay with the menu's data.</summary>
    protected override void OnDestroy()
    {
        OpenEvent?.RemoveAllListeners();
        CloseEvent?.RemoveAllListeners();
    }
}
