using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Game.Flow;

/// <summary>The game's balance tables: tornado experience limits, level prizes, health scales and the three upgrade
/// tables. Design data; the code reads it through <see cref="SingletonModule{T}.Instance"/>.</summary>
public sealed class GameDesignSettings : SingletonModule<GameDesignSettings>
{
    /// <summary>Experience that fills the tornado's level bar at each tornado level index; its length is the number of
    /// level-ups possible in one level.</summary>
    public int[] TornadoLevelXPLimits = Array.Empty<int>();

    /// <summary>Full gold prize of a level by virtual level index (clamped to the last entry).</summary>
    public int[] LevelGoldPrizes = Array.Empty<int>();

    /// <summary>Factor on every voxel object's configured health by virtual level index (clamped to the last entry).</summary>
    public float[] HealthScaleByLeveIndex = Array.Empty<float>();

    /// <summary>Uniform tornado scale per size-upgrade index; entry 0 is the value before any purchase.</summary>
    public Upgrade<float>[] SizeUpgrades = Array.Empty<Upgrade<float>>();

    /// <summary>Tornado movement speed per speed-upgrade index.</summary>
    public Upgrade<float>[] SpeedUpgrades = Array.Empty<Upgrade<float>>();

    /// <summary>Damage multiplier per damage-upgrade index.</summary>
    public Upgrade<float>[] DamageMultiplierUpgrades = Array.Empty<Upgrade<float>>();

    /// <summary>Design-time tool: sorts the three upgrade tables in place by ascending cost.</summary>
    public void ReorderUpgrades()
    {
        // A stable sort, so steps of equal cost keep the order the designer gave them.
        StableSortByCost(SizeUpgrades);
        StableSortByCost(SpeedUpgrades);
        StableSortByCost(DamageMultiplierUpgrades);
    }

    /// <summary>Design-time tool: adds <paramref name="amount"/> to the value of every speed step.</summary>
    public void IncreaseEverySpeedWith(float amount)
    {
        Upgrade<float>[] table = SpeedUpgrades;
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = new Upgrade<float>(table[i].UpgradedValue + amount, table[i].Cost);
        }
    }

    /// <summary>The health factor for a virtual level index: negative indices use entry 0, indices past the table its
    /// last entry.</summary>
    public float GetHealthScale(int virtualLevelIndex)
    {
        float[] table = HealthScaleByLeveIndex;
        if (table is null || table.Length == 0)
        {
            throw new InvalidOperationException(Name + ": HealthScaleByLeveIndex is empty. Give it at least one entry (1 keeps configured health).");
        }
        int index = Math.Min(table.Length - 1, Math.Max(0, virtualLevelIndex));
        return table[index];
    }

    protected override void Init()
    {
        RequireEntries(LevelGoldPrizes?.Length ?? 0, nameof(LevelGoldPrizes));
        RequireEntries(HealthScaleByLeveIndex?.Length ?? 0, nameof(HealthScaleByLeveIndex));
        RequireEntries(SizeUpgrades?.Length ?? 0, nameof(SizeUpgrades));
        RequireEntries(SpeedUpgrades?.Length ?? 0, nameof(SpeedUpgrades));
        RequireEntries(DamageMultiplierUpgrades?.Length ?? 0, nameof(DamageMultiplierUpgrades));
    }

    private void RequireEntries(int length, string field)
    {
        if (length == 0)
        {
            throw new InvalidOperationException("GameDesignSettings '" + (ResourcePath.Length > 0 ? ResourcePath : Name) + "': " + field
                + " is empty. Every upgrade table, HealthScaleByLeveIndex and LevelGoldPrizes need at least one entry.");
        }
    }

    private static void StableSortByCost(Upgrade<float>[] table)
    {
        if (table is null)
        {
            return;
        }
        for (int i = 1; i < table.Length; i++)
        {
            Upgrade<float> item = table[i];
            int j = i - 1;
            while (j >= 0 && table[j].CompareTo(item) > 0)
            {
                table[j + 1] = table[j];
                j--;
            }
            table[j + 1] = item;
        }
    }

    /// <summary>One step of an upgrade table: the value in force once bought, and its gold price.</summary>
    [Serializable]
    public readonly record struct Upgrade<T>(T UpgradedValue, int Cost) : IComparable<Upgrade<T>>
    {
        /// <summary>Orders by cost only.</summary>
        public int CompareTo(Upgrade<T> other) => Cost.CompareTo(other.Cost);
    }
}
