/*
 * Builds small object trees for UI tests: ScreenCanvas makes the root and the other helpers hang
 * elements beneath it. Centred and Button both go through Element, which parents a new object and
 * then writes its layout, so a layout rule changed there reaches both. With adds a further
 * component to an element already built.
 */
using System.Numerics;

namespace Dunmarrow.Engine.Tests.UI;

/// <summary>Builds small canvas trees for the UI tests.</summary>
internal static class UiFixture
{
    public static Canvas ScreenCanvas(string name = "Canvas", int sortingOrder = 0, Vector2? referenceResolution = null, float match = 0f)
    {
        var owner = new GameObject(name);
        owner.AddComponent<RectTransform>();
        Canvas canvas = owner.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        // The scaler exists only when a reference resolution is passed; without one, match is
        // ignored.
        if (referenceResolution is { } reference)
        {
            CanvasScaler scaler = owner.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = reference;
            scaler.MatchWidthOrHeight = match;
        }
        return canvas;
    }

    public static RectTransform Element(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var owner = new GameObject(name);
        // The object is parented before SetLayout writes the anchors, pivot, position and size, so
        // those values are set last.
        owner.Transform.SetParent(parent.Transform, false);
        RectTransform rect = owner.AddComponent<RectTransform>();
        rect.SetLayout(anchorMin, anchorMax, pivot, position, size);
        return rect;
    }

    /// <summary>A centred element of the given size at a position relative to the parent's centre.</summary>
    public static RectTransform Centred(Component parent, string name, Vector2 position, Vector2 size)
        => Element(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    public static Button Button(Component parent, string name, Vector2 position, Vector2 size)
    {
        RectTransform rect = Centred(parent, name, position, size);
        rect.GameObject.AddComponent<Image>();
        return rect.GameObject.AddComponent<Button>();
    }

    public static T With<T>(RectTransform rect) where T : Component, new() => rect.GameObject.AddComponent<T>();
}
