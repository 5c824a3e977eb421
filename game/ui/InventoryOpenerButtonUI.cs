/*
 * Hides its own button while only the first skin is unlocked, and on a press deactivates the
 * active scene's root objects before loading the inventory additively, so the scene can be shown
 * again by reactivating those roots.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.UI;

/// <summary>Opens the skin inventory: hides the game scene (keeping it loaded and active) and loads the inventory scene
/// on top. Shown only once a second skin is unlocked.</summary>
public sealed class InventoryOpenerButtonUI : Behaviour
{
    public SceneReference inventoryScene = new();

    private Button? _button;
    private Action? _onClicked;

    protected override void OnCreate()
    {
        _button = GameObject.GetComponent<Button>()
            ?? throw new InvalidOperationException("InventoryOpenerButtonUI on '" + GameObject.Name + "' needs a Button on the same object; add one.");
        _onClicked = OpenInventory;
    }

    protected override void OnEnable() => _button!.OnClick.AddListener(_onClicked!);

    protected override void OnDisable()
    {
        if (_button.IsPresent())
        {
            _button!.OnClick.RemoveListener(_onClicked!);
        }
    }

    /// <summary>
    /// With an unlocked index of 0 the button deactivates its own object; from 1 on it stays shown.
    /// </summary>
    protected override void OnStart() => GameObject.SetActive(Player.LastUnlockedSkinIndexPrefs.Value > 0);

    private void OpenInventory()
    {
        // Checked before anything is hidden: throwing after the loop would leave the game scene
        // dark with no inventory over it.
        if (inventoryScene is null || !inventoryScene.IsSet)
        {
            throw new InvalidOperationException("InventoryOpenerButtonUI '" + GameObject.Name + "' has no inventoryScene; set the path of the skin inventory scene.");
        }
        GameObject[] roots = SceneManager.GetActiveScene().GetRootGameObjects();
        for (int i = 0; i < roots.Length; i++)
        {
            roots[i].SetActive(false);
        }
        SceneManager.LoadSceneAsync(inventoryScene.ScenePath, LoadSceneMode.Additive);
    }
}
