/*
 * Turns the two card templates into one card per skin, then keeps the stored choice, the
 * highlighted card and the showcase model in step. OnCreate must run first: it fills the card list
 * and a parallel list of click handlers, which OnEnable attaches and OnDisable clears. Taps and
 * OnEnable both go through Select, which stores the index, replaces the showcase and emits
 * SkinChangedEvent, so enabling the screen announces a skin even without a tap.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.EventBus;

namespace Dunmarrow.Game.UI;

/// <summary>The skin inventory: one card per skin in database order (unlocked ones tappable, locked ones not), the
/// chosen skin stored and shown on the showcase tornado, and announced so the player's tornados wear it.</summary>
public sealed class SkinInventoryManager : Behaviour
{
    public TornadoSkin? tornadoSKin;
    public SkinButtonUI? unlockedSkinButtonTemplate;
    public SkinButtonUI? lockedSkinUITemplate;

    private readonly List<SkinButtonUI> _unlockedSkinButtons = new();
    /// <summary>
    /// Same order and length as _unlockedSkinButtons; entry i selects skin i.
    /// </summary>
    private readonly List<Action> _selectHandlers = new();
    private SkinButtonUI? _selectedButton;

    /// <summary>The cards of unlocked skins, by skin index.</summary>
    public IReadOnlyList<SkinButtonUI> UnlockedSkinButtons => _unlockedSkinButtons;

    public void Select(int skinIndex)
    {
        // The unsigned cast rejects negatives in the same comparison: -1 becomes 4294967295, above
        // any count.
        if ((uint)skinIndex >= (uint)_unlockedSkinButtons.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(skinIndex), skinIndex,
                "SkinInventoryManager: skin " + skinIndex + " is not unlocked (" + _unlockedSkinButtons.Count + " unlocked); only unlocked skins can be selected.");
        }
        if (_selectedButton.IsPresent())
        {
            _selectedButton!.MarkAsNotSelected();
        }
        SkinButtonUI button = _unlockedSkinButtons[skinIndex];
        button.MarkAsSelected();
        _selectedButton = button;
        // GetCurrentSkin takes no index, so the choice is stored before it is called.
        Player.SelectedSkinIndexPrefs.Value = skinIndex;

        SkinDatabase.Skin skin = SkinDatabase.Instance.GetCurrentSkin();
        TornadoSkin? showcase = skin.InventoryTemplateOverride.IsPresent() ? skin.InventoryTemplateOverride : skin.Template;
        if (!showcase.IsPresent())
        {
            throw new InvalidOperationException("SkinInventoryManager: skin " + skinIndex + " has no Template; give every skin a TornadoSkin template.");
        }
        if (!tornadoSKin.IsPresent())
        {
            throw new InvalidOperationException("SkinInventoryManager '" + GameObject.Name + "' has no tornadoSKin; assign the showcase skin object.");
        }
        // The new showcase goes under the parent of the old one, so each replacement keeps the
        // same place in the hierarchy.
        Transform? parent = tornadoSKin!.Transform.Parent;
        TornadoSkin copy = Instantiate(showcase!, parent);
        Destroy(tornadoSKin.GameObject);
        tornadoSKin = copy;
        EventBus<SkinChangedEvent>.Emit(this, new SkinChangedEvent(skin));
    }

    protected override void OnCreate()
    {
        if (!unlockedSkinButtonTemplate.IsPresent() || !lockedSkinUITemplate.IsPresent())
        {
            throw new InvalidOperationException("SkinInventoryManager '" + GameObject.Name + "' needs unlockedSkinButtonTemplate and lockedSkinUITemplate; assign both.");
        }
        SkinDatabase database = SkinDatabase.Instance;
        int lastUnlocked = Player.LastUnlockedSkinIndexPrefs.Value;
        for (int key = 0; key < database.SkinCount; key++)
        {
            // Unlocked skins are the run from 0 to lastUnlocked, which makes list position equal
            // skin index; with lastUnlocked 2 and 5 skins, cards 0 to 2 are tappable and 3 and 4
            // are locked.
            SkinButtonUI template = key <= lastUnlocked ? unlockedSkinButtonTemplate! : lockedSkinUITemplate!;
            SkinButtonUI copy = Instantiate(template, template.Transform.Parent);
            copy.Set(database[key]);
            copy.MarkAsNotSelected();
            if (key <= lastUnlocked)
            {
                // Each handler needs its own copy: a for variable is shared by its lambdas, so
                // capturing key would make them all pass SkinCount after the loop.
                int index = key;
                _unlockedSkinButtons.Add(copy);
                _selectHandlers.Add(() => Select(index));
            }
        }
        // The templates are the source of the copies, so they go only after the loop.
        Destroy(unlockedSkinButtonTemplate!.GameObject);
        Destroy(lockedSkinUITemplate!.GameObject);
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < _unlockedSkinButtons.Count; i++)
        {
            _unlockedSkinButtons[i].Button.OnClick.AddListener(_selectHandlers[i]);
        }
        int selected = Player.SelectedSkinIndexPrefs.Value;
        // A save from before a skin was removed could name a skin that is no longer unlocked: show the default instead.
        Select((uint)selected < (uint)_unlockedSkinButtons.Count ? selected : 0);
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < _unlockedSkinButtons.Count; i++)
        {
            if (_unlockedSkinButtons[i].IsPresent())
            {
                _unlockedSkinButtons[i].Button.OnClick.RemoveAllListeners();
            }
        }
    }
}
