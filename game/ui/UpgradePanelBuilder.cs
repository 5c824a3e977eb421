/*
 * Assembles a small UI tree in code and hands back its live components. Build makes the container,
 * and AddButton runs once per upgrade type, stacking background, button, labels and an optional
 * coin before it attaches the upgrade component that receives the button and price label. Element
 * and Place sit under both: the first creates a parented node, the second positions it. No state
 * is kept between calls, so each Build adds another complete row.
 */
using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>Builds the start screen's upgrade area by code: a row of the three upgrade buttons (size, speed, damage),
/// each with its name and price, greyed while it cannot be bought, inside an <see cref="UpgradeUI"/> that hides the
/// row on the first level. Place it under the start menu.</summary>
public static class UpgradePanelBuilder
{
    private static readonly Vector4 ButtonColor = HudPalette.Amber;
    private static readonly Vector4 White = HudPalette.White;

    public sealed record Panel(UpgradeUI Area, SizeUpgradeButton Size, SpeedUpgradeButton Speed, DamageMultiplierUpgradeButton Damage);

    /// <summary>The row, anchored at the bottom centre of <paramref name="parent"/>, <paramref name="height"/> units up;
    /// with <paramref name="sprites"/> the buttons are rounded and their prices carry a coin.</summary>
    public static Panel Build(Transform parent, float height = 330f, HudSprites? sprites = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        GameObject area = Element(parent, "Upgrades");
        // Inactive while the tree is built, because AddButton can set upgradeButton and costLabel
        // only after AddComponent has returned; the buttons become active with both references in
        // place.
        area.SetActive(false);
        Place(area.GetComponent<RectTransform>()!, new Vector2(0.5f, 0f), new Vector2(0f, height), new Vector2(500f, 150f));
        UpgradeUI ui = area.AddComponent<UpgradeUI>();
        // Buttons 150 wide at a step of 165 leave gaps of 15; the row runs from -240 to 240,
        // inside the area's 500.
        SizeUpgradeButton size = AddButton<SizeUpgradeButton>(area.Transform, "Size", -165f, sprites);
        SpeedUpgradeButton speed = AddButton<SpeedUpgradeButton>(area.Transform, "Speed", 0f, sprites);
        DamageMultiplierUpgradeButton damage = AddButton<DamageMultiplierUpgradeButton>(area.Transform, "Damage", 165f, sprites);
        // Not the final visibility: UpgradeUI's Refresh sets it again, so at level index 0 with
        // unlockAtLevel 2 the test 1 >= 2 fails and the row hides.
        area.SetActive(true);
        return new Panel(ui, size, speed, damage);
    }

    private static T AddButton<T>(Transform parent, string title, float x, HudSprites? sprites) where T : UpgradeButton, new()
    {
        GameObject root = Element(parent, title + " Upgrade");
        Place(root.GetComponent<RectTransform>()!, new Vector2(0.5f), new Vector2(x, 0f), new Vector2(150f, 140f));
        Image background = root.AddComponent<Image>();
        background.Color = ButtonColor;
        // Pointer hits land on this image; the labels and the coin switch theirs off so they don't
        // cover it.
        background.RaycastTarget = true;
        if (sprites is not null)
        {
            background.Sprite = sprites.Panel;
            background.Type = ImageType.Sliced;
        }
        Button button = root.AddComponent<Button>();
        button.TargetGraphic = background;
        Label name = AddLabel(root.Transform, "Title", title, 30f, new Vector2(0f, 30f));
        name.RaycastTarget = false;
        // Starts empty. With a coin, which spans x -63 to -33, the text centre moves 14 right to
        // make room.
        Label cost = AddLabel(root.Transform, "Cost", string.Empty, 34f, new Vector2(sprites is null ? 0f : 14f, -30f));
        if (sprites is not null)
        {
            GameObject coinObject = Element(root.Transform, "Coin");
            Place(coinObject.GetComponent<RectTransform>()!, new Vector2(0.5f), new Vector2(-48f, -30f), new Vector2(30f, 30f));
            Image coin = coinObject.AddComponent<Image>();
            coin.Sprite = sprites.Coin;
            coin.RaycastTarget = false;
        }
        T upgrade = root.AddComponent<T>();
        upgrade.upgradeButton = button;
        upgrade.costLabel = cost;
        return upgrade;
    }

    private static Label AddLabel(Transform parent, string name, string text, float size, Vector2 position)
    {
        GameObject element = Element(parent, name);
        Place(element.GetComponent<RectTransform>()!, new Vector2(0.5f), position, new Vector2(150f, 50f));
        Label label = element.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = White;
        label.Alignment = TextAlignment.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }

    private static GameObject Element(Transform parent, string name)
    {
        var element = new GameObject(name);
        element.Transform.SetParent(parent, false);
        // Callers fetch this RectTransform with a null-forgiving GetComponent, so it must be added
        // here.
        element.AddComponent<RectTransform>();
        return element;
    }

    /// <summary>
    /// Equal anchors pin the element to one point, so size is absolute and doesn't stretch with the
    /// parent; position places its centre.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
        => rect.SetLayout(anchor, anchor, new Vector2(0.5f), position, size);
}
