using Dunmarrow.Engine;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.ModuleManagement;
using Dunmarrow.Talvane.Common.PrefsUtils;

namespace Dunmarrow.Game.Flow;

/// <summary>The tornado skins: skin number 0 is <see cref="defaultSkin"/>, number k ≥ 1 is element k − 1 of
/// <see cref="otherSkins"/>.</summary>
public sealed class SkinDatabase : SingletonModule<SkinDatabase>
{
    private static readonly PrefsEntryInt SelectedSkinIndex = new(PlayerPrefsKeys.SelectedSkin, 0);
    private static readonly PrefsEntryInt LastUnlockedSkinIndex = new(PlayerPrefsKeys.LastUnlockedSkin, 0);

    public Skin defaultSkin;

    public Skin[] otherSkins = Array.Empty<Skin>();

    public int SkinCount => (otherSkins?.Length ?? 0) + 1;

    /// <summary>The skin with number <paramref name="key"/>.</summary>
    public Skin this[int key]
    {
        get
        {
            if (key < 0 || key >= SkinCount)
            {
                throw new ArgumentOutOfRangeException(nameof(key), key, "SkinDatabase has skins 0 to " + (SkinCount - 1) + " (the default skin and " + (SkinCount - 1) + " others).");
            }
            return key == 0 ? defaultSkin : otherSkins[key - 1];
        }
    }

    /// <summary>The skin the player selected. A stored number no longer in the database (skins removed in an update)
    /// falls back to the default skin rather than failing the level start.</summary>
    public Skin GetCurrentSkin()
    {
        int selected = SelectedSkinIndex.Value;
        if (selected < 0 || selected >= SkinCount)
        {
            Log.Warning("SkinDatabase: selected skin " + selected + " is not in the database (" + SkinCount + " skins); using the default skin.");
            return defaultSkin;
        }
        return this[selected];
    }

    /// <summary>The next skin to unlock (last unlocked + 1); false and an empty skin when every skin is unlocked.</summary>
    public bool TryGetNextSkin(out Skin skin)
    {
        int next = LastUnlockedSkinIndex.Value + 1;
        if (next >= 0 && next < SkinCount)
        {
            skin = this[next];
            return true;
        }
        skin = default;
        return false;
    }

    /// <summary>One tornado skin: the visual under every tornado, its inventory picture and an optional preview.</summary>
    [Serializable]
    public readonly record struct Skin(TornadoSkin? Template, Sprite? Icon, TornadoSkin? InventoryTemplateOverride);
}
