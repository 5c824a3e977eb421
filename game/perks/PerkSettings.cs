using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Game.Perks;

/// <summary>Design data of every perk: how many are offered per level-up, how many different ones fit a level, and
/// the perks with their stages. Perk id: the active perks are 0 … A−1 in list order, the passive perks A … A+P−1.</summary>
public sealed class PerkSettings : SingletonModule<PerkSettings>
{
    /// <summary>Perks offered at each level-up; also the number of offer cards.</summary>
    public int PerkOfferCount;

    /// <summary>Different active perks that may be taken in one level; also the number of slot icons.</summary>
    public int ActivePerkSlotCount;

    /// <summary>Different passive perks that may be taken in one level.</summary>
    public int PassivePerkSlotCount;

    public ActivePerkUpgradeData[] UpgradableActivePerks = Array.Empty<ActivePerkUpgradeData>();

    public PassivePerkUpgradeData[] UpgradablePassivePerks = Array.Empty<PassivePerkUpgradeData>();

    /// <summary>A + P: the number of perk ids.</summary>
    public int PerkCount => ActiveCount + PassiveCount;

    private int ActiveCount => UpgradableActivePerks?.Length ?? 0;

    private int PassiveCount => UpgradablePassivePerks?.Length ?? 0;

    /// <summary>The icon of perk <paramref name="perkIndex"/> (the icon of a perk gift).</summary>
    public Sprite? GetPerkIcon(int perkIndex)
    {
        CheckPerkIndex(perkIndex, nameof(GetPerkIcon));
        return perkIndex < ActiveCount ? UpgradableActivePerks[perkIndex].Icon : UpgradablePassivePerks[perkIndex - ActiveCount].Icon;
    }

    /// <summary>The display name of perk <paramref name="perkIndex"/>, which is also its gift-unlock key.</summary>
    public string GetPerkName(int perkIndex)
    {
        CheckPerkIndex(perkIndex, nameof(GetPerkName));
        return (perkIndex < ActiveCount ? UpgradableActivePerks[perkIndex].PerkName : UpgradablePassivePerks[perkIndex - ActiveCount].PerkName) ?? string.Empty;
    }

    /// <summary>Stores the gift unlock of perk <paramref name="perkIndex"/>: integer 1 under its name, kept across runs.</summary>
    public void UnlockGift(int perkIndex)
    {
        CheckPerkIndex(perkIndex, nameof(UnlockGift));
        string key = GetPerkName(perkIndex);
        if (key.Length == 0)
        {
            throw new InvalidOperationException("PerkSettings.UnlockGift: perk " + perkIndex + " has no PerkName, and its name is the key of its unlock. Give the perk a name in the perk settings.");
        }
        Preferences.SetInt(key, 1);
    }

    protected override void OnLoaded() => Validate();

    protected override void Init() => Validate();

    /// <summary>Fails on data the offers cannot work with, naming the field, so a broken table shows at start-up and
    /// not at the first level-up.</summary>
    private void Validate()
    {
        if (ActivePerkSlotCount < 0 || PassivePerkSlotCount < 0)
        {
            throw new InvalidOperationException("PerkSettings '" + Name + "': ActivePerkSlotCount (" + ActivePerkSlotCount + ") and PassivePerkSlotCount (" + PassivePerkSlotCount + ") must be 0 or more.");
        }
        for (int i = 0; i < ActiveCount; i++)
        {
            UpgradableActivePerks[i].Validate("UpgradableActivePerks[" + i + "]", Name);
        }
        for (int j = 0; j < PassiveCount; j++)
        {
            UpgradablePassivePerks[j].Validate("UpgradablePassivePerks[" + j + "]", Name);
        }
    }

    private void CheckPerkIndex(int perkIndex, string operation)
    {
        if (perkIndex < 0 || perkIndex >= PerkCount)
        {
            throw new ArgumentOutOfRangeException(nameof(perkIndex), perkIndex, "PerkSettings." + operation + ": perk ids run from 0 to " + (PerkCount - 1) + " ("
                + ActiveCount + " active perks, then " + PassiveCount + " passive perks). Check the gift's perkIndex.");
        }
    }

    /// <summary>One perk: its icon, name, stages in the order they are taken, and whether a gift must unlock it first.</summary>
    [Serializable]
    public class PerkUpgradeData<T> where T : class, IPerk
    {
        public Sprite? Icon;

        /// <summary>Display name; also the preference key of the perk's gift unlock.</summary>
        public string? PerkName;

        public PerkUpgradeStage<T>[] PerkStages = Array.Empty<PerkUpgradeStage<T>>();

        public bool UnlockedWithGift;

        public int StageCount => PerkStages?.Length ?? 0;

        /// <summary>True unless the perk waits for a gift; then true once integer 1 is stored under <see cref="PerkName"/>.</summary>
        public bool IsUnlocked => !UnlockedWithGift || (!string.IsNullOrEmpty(PerkName) && Preferences.GetInt(PerkName, 0) == 1);

        internal void Validate(string field, string settingsName)
        {
            if (UnlockedWithGift && string.IsNullOrEmpty(PerkName))
            {
                throw new InvalidOperationException("PerkSettings '" + settingsName + "': " + field + " is unlocked with a gift but has no PerkName, the key its unlock is stored under. Name the perk.");
            }
            for (int s = 0; s < StageCount; s++)
            {
                if (PerkStages[s].Perk is null)
                {
                    throw new InvalidOperationException("PerkSettings '" + settingsName + "': " + field + ".PerkStages[" + s + "] (" + PerkName + ") has no Perk. Set the stage's perk template or asset.");
                }
            }
        }
    }

    /// <summary>One stage of a perk: the template or asset that is activated, and the text shown on its card.</summary>
    [Serializable]
    public class PerkUpgradeStage<T> where T : class, IPerk
    {
        public T? Perk;

        public string Description = "Empty";
    }

    [Serializable]
    public sealed class ActivePerkUpgradeData : PerkUpgradeData<ActivePerk>
    {
    }

    [Serializable]
    public sealed class PassivePerkUpgradeData : PerkUpgradeData<PassivePerk>
    {
    }
}
