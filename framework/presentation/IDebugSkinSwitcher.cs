namespace Dunmarrow.Talvane.Common;

/// <summary>The player's tornado skins as the game's debug menu cycles them. The player (or a component beside it)
/// implements it; the menu finds it in the loaded scenes.</summary>
public interface IDebugSkinSwitcher
{
    /// <summary>Skins in the skin database, the default skin included.</summary>
    int SkinCount { get; }

    /// <summary>The saved selection's index.</summary>
    int SelectedSkinIndex { get; }

    /// <summary>The object name of the saved selection's template.</summary>
    string SelectedSkinName { get; }

    /// <summary>Shows the skin at <paramref name="skinIndex"/> on the player without changing the saved selection.</summary>
    void ApplySkin(int skinIndex);
}
