using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.EventBus;

namespace Dunmarrow.Game.UI;

/// <summary>One permanent upgrade kind on the start screen: shows the price of the next level, greys out when the
/// player cannot pay or the kind is maxed, and on a tap takes the gold, stores the new level and announces it.</summary>
public abstract class UpgradeButton : Behaviour
{
    public Button? upgradeButton;
    public Label? costLabel;
    public Animator? animator;
    public int defaultStateAnimParam;
    public int notEnoughMoneyStateAnimParam;
    public int noUpgradeAnimParam;

    private Action? _onClick;
    private EventListener<UpgradeEvent>? _onUpgrade;
    private EventListener<MoneyCountChangedEvent>? _onMoneyCountChanged;
    private Dunmarrow.Talvane.Common.PrefsUtils.PrefsEntryBase<int>.OnValueSetDelegate? _onGoldSet;

    /// <summary>The level reached in this kind, read from and written to its stored entry.</summary>
    public abstract int UpgradeIndex { get; set; }

    public abstract int GetCost(int upgradeIndex);

    public abstract float GetValue(int upgradeIndex);

    public abstract int GetUpgradeCount();

    /// <summary>Announces the kind's new value.</summary>
    public abstract void Upgrade(int upgradeIndex);

    /// <summary>True when a next level exists and the player's gold covers it.</summary>
    public bool CanBuy
    {
        get
        {
            int index = UpgradeIndex;
            return index < GetUpgradeCount() - 1 && Player.Gold >= GetCost(index + 1);
        }
    }

    protected override void OnCreate()
    {
        if (!upgradeButton.IsPresent())
        {
            throw new InvalidOperationException(GetType().Name + " on '" + GameObject.Name + "' has no upgradeButton; assign the Button it drives.");
        }
        _onClick = OnUpgradeButtonClicked;
        _onUpgrade = (_, _) => UpdateVisual();
        _onMoneyCountChanged = (_, _) => UpdateVisual();
        _onGoldSet = (_, _) => UpdateVisual();
    }

    protected override void OnEnable()
    {
        upgradeButton!.OnClick.AddListener(_onClick!);
        EventBus<UpgradeEvent>.AddListener(_onUpgrade!);
        EventBus<MoneyCountChangedEvent>.AddListener(_onMoneyCountChanged!);
        // Gold also changes where nobody announces it (prizes, gifts); the stored entry tells us every time.
        Player.GoldPrefs.OnValueSet += _onGoldSet;
        UpdateVisual();
    }

    protected override void OnDisable()
    {
        upgradeButton!.OnClick.RemoveListener(_onClick!);
        EventBus<UpgradeEvent>.RemoveListener(_onUpgrade!);
        EventBus<MoneyCountChangedEvent>.RemoveListener(_onMoneyCountChanged!);
        Player.GoldPrefs.OnValueSet -= _onGoldSet;
    }

    /// <summary>Shows the next level's price and whether it can be bought; a maxed kind keeps its last price text.</summary>
    public void UpdateVisual()
    {
        int index = UpgradeIndex;
        if (index < GetUpgradeCount() - 1)
        {
            int cost = GetCost(index + 1);
            if (costLabel.IsPresent())
            {
                costLabel!.Text = Utility.FormatNumber(cost);
            }
            bool affordable = Player.Gold >= cost;
            SetTrigger(affordable ? defaultStateAnimParam : notEnoughMoneyStateAnimParam);
            upgradeButton!.Interactable = affordable;
        }
        else
        {
            SetTrigger(noUpgradeAnimParam);
            upgradeButton!.Interactable = false;
        }
    }

    /// <summary>Buys the next level. The button is only tappable when that is possible, but gold or the stored level
    /// may have changed since the last refresh, so an impossible purchase refreshes the button and changes nothing.</summary>
    public void OnUpgradeButtonClicked()
    {
        if (!CanBuy)
        {
            UpdateVisual();
            return;
        }
        int oldIndex = UpgradeIndex;
        int cost = GetCost(oldIndex + 1);
        // Each write is saved on its own: the level first, so a run ended between the two never took the gold for nothing.
        UpgradeIndex = oldIndex + 1;
        Player.Gold -= cost;
        Upgrade(oldIndex + 1);
        EventBus<UpgradeEvent>.Emit(this, new UpgradeEvent());
    }

    protected float TableValue(GameDesignSettings.Upgrade<float>[] table, int upgradeIndex, string tableName)
        => Entry(table, upgradeIndex, tableName).UpgradedValue;

    protected int TableCost(GameDesignSettings.Upgrade<float>[] table, int upgradeIndex, string tableName)
        => Entry(table, upgradeIndex, tableName).Cost;

    private GameDesignSettings.Upgrade<float> Entry(GameDesignSettings.Upgrade<float>[] table, int upgradeIndex, string tableName)
    {
        if ((uint)upgradeIndex >= (uint)table.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(upgradeIndex), upgradeIndex, GetType().Name + ": GameDesignSettings." + tableName
                + " has " + table.Length + " entries; there is no entry " + upgradeIndex + ".");
        }
        return table[upgradeIndex];
    }

    private void SetTrigger(int id)
    {
        if (animator.IsPresent())
        {
            animator!.SetTrigger(id);
        }
    }
}
