using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>The small pieces the screens built by code share: an element with a centred layout, a label that does not
/// catch presses, and placing an element at an anchor.</summary>
internal static class UiElements
{
    /// <summary>Makes <paramref name="host"/> a screen canvas drawn in <paramref name="sortingOrder"/>, scaled from the
    /// portrait reference resolution the screens are laid out in.</summary>
    public static Canvas AddScreenCanvas(GameObject host, int sortingOrder)
    {
        host.AddComponent<RectTransform>();
        Canvas canvas = host.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        CanvasScaler scaler = host.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = LevelMenusBuilder.ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    public static GameObject Element(Transform parent, string name)
    {
        var element = new GameObject(name);
        element.Transform.SetParent(parent, false);
        element.AddComponent<RectTransform>().SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f));
        return element;
    }

    public static Label AddLabel(Transform parent, string name, string text, float size, Vector4 color)
    {
        Label label = Element(parent, name).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAlignment.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }

    public static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
        => rect.SetLayout(anchor, anchor, new Vector2(0.5f), position, size);
}
