namespace Dunmarrow.Engine;

internal static class UiObjects
{
    /// <summary>The object's layout, added when a UI component arrives on an object that has none yet.</summary>
    public static RectTransform RequireRectTransform(GameObject owner)
        => owner.GetComponent<RectTransform>() ?? owner.AddComponent<RectTransform>();
}
