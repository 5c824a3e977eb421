namespace Dunmarrow.Engine;

/// <summary>Settings for a whole UI subtree: opacity, whether its selectables react, and whether its graphics catch
/// pointers. Nested groups multiply their alpha and combine their flags unless a group ignores its parents.</summary>
public sealed class CanvasGroup : Behaviour
{
    [Setting] private float alpha = 1f;
    [Setting] private bool interactable = true;
    [Setting] private bool blocksRaycasts = true;
    [Setting] private bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set => ignoreParentGroups = value;
    }
}
