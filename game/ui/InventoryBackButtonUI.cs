/*
 * Wires the button on its own object to unload the scene that object belongs to, then reactivates
 * the root objects of the active scene, which must by then be the game scene that was hidden
 * beneath.
 */
using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>Leaves the skin inventory: unloads its scene and, once that is done, shows the game scene again.</summary>
public sealed class InventoryBackButtonUI : Behaviour
{
    private Button? _button;
    private Action? _onClicked;
    private Action<AsyncOperation>? _onUnloaded;

    protected override void OnCreate()
    {
        _button = GameObject.GetComponent<Button>()
            ?? throw new InvalidOperationException("InventoryBackButtonUI on '" + GameObject.Name + "' needs a Button on the same object; add one.");
        _onClicked = GoBack;
        _onUnloaded = OnUnloaded;
    }

    protected override void OnEnable() => _button!.OnClick.AddListener(_onClicked!);

    protected override void OnDisable()
    {
        if (_button.IsPresent())
        {
            _button!.OnClick.RemoveListener(_onClicked!);
        }
    }

    private void GoBack()
    {
        AsyncOperation unload = SceneManager.UnloadSceneAsync(GameObject.Scene!);
        // Blocks a second press while the unload is running, which would ask for the same scene to
        // be unloaded twice.
        _button!.Interactable = false;
        unload.Completed += _onUnloaded!;
    }

    /// <summary>
    /// Runs after the scene holding this component has been unloaded, so it uses no instance state.
    /// </summary>
    private static void OnUnloaded(AsyncOperation operation)
    {
        GameObject[] roots = SceneManager.GetActiveScene().GetRootGameObjects();
        for (int i = 0; i < roots.Length; i++)
        {
            roots[i].SetActive(true);
        }
    }
}
