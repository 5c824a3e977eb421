using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.MenuManagement;

/// <summary>The common base of every screen-level menu; the <see cref="MenuManager"/> shows one at a time.</summary>
public abstract class Menu : Behaviour
{
    /// <summary>Called by the manager right after the menu's object was shown.</summary>
    public abstract void OnOpen();

    /// <summary>Called by the manager right after the menu's object was hidden.</summary>
    public abstract void OnClose();
}
