using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>The small pieces the screens built by code share: an element with a centred layout, a label that does not
/// catch presses, and placing an element at an anchor.</summary>
internal static class UiElements
{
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
