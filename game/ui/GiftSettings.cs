using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Game.UI;

/// <summary>The gift bar: how many won levels fill it, from which level on it fills, and the gifts in the order they
/// are awarded (gift k when <see cref="Player.LastClaimedGiftPrefs"/> is k − 1). Design data.</summary>
public sealed class GiftSettings : SingletonModule<GiftSettings>
{
    public int GiftProgressCompletionLevelCount;
    public int GiftEnabledAtLevel = 1;
    public Gift[] Gifts = Array.Empty<Gift>();

    protected override void Init()
    {
        if (GiftProgressCompletionLevelCount <= 0)
        {
            throw new InvalidOperationException("GiftSettings '" + (ResourcePath.Length > 0 ? ResourcePath : Name) + "': GiftProgressCompletionLevelCount is "
                + GiftProgressCompletionLevelCount + "; set it to the number of won levels that fill the gift bar (1 or more).");
        }
        Gifts ??= Array.Empty<Gift>();
    }

    /// <summary>One gift of the list: the next skin, or the unlock of the perk with id <see cref="perkIndex"/>.</summary>
    [Serializable]
    public sealed class Gift
    {
        public GiftType Type;
        public int perkIndex;

        public Sprite? GetIcon()
        {
            if (Type == GiftType.Perk)
            {
                return PerkSettings.Instance.GetPerkIcon(perkIndex);
            }
            return SkinDatabase.Instance.TryGetNextSkin(out SkinDatabase.Skin skin) ? skin.Icon : null;
        }

        /// <summary>Unlocks what the gift gives; a skin gift unlocks the next skin but does not select it.</summary>
        public void Claim()
        {
            if (Type == GiftType.Perk)
            {
                PerkSettings.Instance.UnlockGift(perkIndex);
                return;
            }
            int last = Player.LastUnlockedSkinIndexPrefs.Value;
            // Past the last skin there is nothing to unlock; raising the index further would point at no skin.
            if (last + 1 >= SkinDatabase.Instance.SkinCount)
            {
                Log.Warning("GiftSettings: a skin gift was claimed with every skin unlocked; nothing to unlock.");
                return;
            }
            Player.LastUnlockedSkinIndexPrefs.Value = last + 1;
        }
    }
}
