using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>Builds the perk offer panel (a dimmed full-screen backdrop, a heading and a column of cards) and the row
/// of active-perk slots on a screen canvas laid out for a 1080 × 1920 portrait reference. The panel is built inactive:
/// the play state activates it when it shows offers, and the cards are created then.</summary>
public static class PerkOfferPanelBuilder
{
    public const string HeadingText = "LEVEL UP!";
    public const string SubheadingText = "Choose a perk";

    /// <summary>The panel's sorting order over its parent canvas.</summary>
    public const int PanelSortingOrder = 100;

    public static readonly Vector2 CardSize = new(940f, 330f);
    public static readonly Vector2 SlotSize = new(120f, 120f);

    private static readonly Vector4 BackdropColor = new(0.03f, 0.04f, 0.08f, 0.72f);
    private static readonly Vector4 HeadingColor = new(1f, 0.86f, 0.3f, 1f);
    private static readonly Vector4 TextColor = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 TrackColor = new(0f, 0f, 0f, 0.35f);
    private static readonly Vector4 NextFillColor = new(1f, 1f, 1f, 0.45f);
    private static readonly Vector4 CurrentFillColor = new(1f, 0.92f, 0.35f, 1f);
    private static readonly Vector4 EmptySlotColor = new(1f, 1f, 1f, 0.25f);

    /// <summary>The panel under <paramref name="canvas"/>, inactive, with its card template.</summary>
    public static PerkOfferUI BuildPanel(Transform canvas, PerkCardSprites sprites)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(sprites);
        GameObject panel = Element(canvas, "Perk Offer Panel", template: false);
        panel.SetActive(false);
        panel.GetComponent<RectTransform>()!.Stretch();
        // Drawn and hit-tested above the rest of its canvas (the HUD and the slot row), whatever the build order.
        Canvas layer = panel.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = PanelSortingOrder;
        // The backdrop catches every tap outside the cards, so nothing under the panel reacts while it is open.
        panel.AddComponent<Image>().Color = BackdropColor;

        Label heading = AddLabel(panel.Transform, "Heading", HeadingText, 110f, TextAlignment.MiddleCenter, HeadingColor, template: false);
        Place(heading.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -380f), new Vector2(1000f, 140f));
        Label subheading = AddLabel(panel.Transform, "Subheading", SubheadingText, 56f, TextAlignment.MiddleCenter, TextColor, template: false);
        Place(subheading.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -490f), new Vector2(1000f, 80f));

        GameObject cards = Element(panel.Transform, "Cards", template: false);
        Place(cards.GetComponent<RectTransform>()!, new Vector2(0.5f), new Vector2(0f, -160f), new Vector2(CardSize.X, 1200f));
        StackLayout layout = cards.AddComponent<StackLayout>();
        layout.vertical = true;
        layout.spacing = 40f;

        // The game is paused while the offer shows: the transitions run on unscaled time.
        panel.AddComponent<MenuTransition>().style = MenuTransitionStyle.Fade;
        MenuTransition cardsIn = cards.AddComponent<MenuTransition>();
        cardsIn.style = MenuTransitionStyle.SlideUp;
        cardsIn.slideDistance = 160f;
        cardsIn.duration = 0.35f;
        PerkOfferUI offerUI = panel.AddComponent<PerkOfferUI>();
        offerUI.perkOfferButtonParent = cards.Transform;
        offerUI.perkOfferButtonTemplate = BuildCardTemplate(sprites);
        return offerUI;
    }

    /// <summary>The row of active-perk slots along the top of <paramref name="canvas"/>, its centre <paramref name="top"/>
    /// units below the top edge; the slots are created at once, so the perk settings must be registered.</summary>
    public static ActivePerkSlotManager BuildSlotRow(Transform canvas, PerkCardSprites sprites, float top = 200f)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(sprites);
        GameObject row = Element(canvas, "Active Perk Slots", template: false);
        row.SetActive(false);
        Place(row.GetComponent<RectTransform>()!, new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(900f, SlotSize.Y));
        StackLayout layout = row.AddComponent<StackLayout>();
        layout.vertical = false;
        layout.spacing = 20f;
        ActivePerkSlotManager manager = row.AddComponent<ActivePerkSlotManager>();
        manager.activePerkSlotUIParent = row.Transform;
        manager.activePerkSlotUITemplate = BuildSlotTemplate(sprites);
        row.SetActive(true);
        return manager;
    }

    /// <summary>One card: background, icon on the left, name and description on the right, the level label and the
    /// two-part stage bar (taken, and taken after this offer) along the bottom.</summary>
    public static PerkOfferButton BuildCardTemplate(PerkCardSprites sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        GameObject card = GameObject.CreateTemplate("Perk Card");
        card.AddComponent<RectTransform>().SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, CardSize);
        Image background = card.AddComponent<Image>();
        background.Type = ImageType.Sliced;
        background.Sprite = sprites.PassiveBackground;
        Button button = card.AddComponent<Button>();
        button.TargetGraphic = background;

        Image icon = AddImage(card.Transform, "Icon", null, Vector4.One);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        Place(icon.RectTransform, new Vector2(0f, 0.5f), new Vector2(150f, 20f), new Vector2(210f, 210f));

        Label name = AddLabel(card.Transform, "Name", string.Empty, 56f, TextAlignment.MiddleLeft, TextColor, template: true);
        PlaceTopLeft(name.RectTransform, new Vector2(290f, -28f), new Vector2(620f, 76f));
        Label description = AddLabel(card.Transform, "Description", string.Empty, 36f, TextAlignment.UpperLeft, TextColor, template: true);
        PlaceTopLeft(description.RectTransform, new Vector2(290f, -110f), new Vector2(620f, 120f));
        Label level = AddLabel(card.Transform, "Level", string.Empty, 36f, TextAlignment.MiddleLeft, TextColor, template: true);
        Place(level.RectTransform, new Vector2(0f, 0f), new Vector2(380f, 52f), new Vector2(180f, 50f));

        Image track = AddImage(card.Transform, "Level Track", sprites.Bar, TrackColor);
        track.Type = ImageType.Sliced;
        track.RaycastTarget = false;
        Place(track.RectTransform, new Vector2(0f, 0f), new Vector2(700f, 52f), new Vector2(400f, 36f));
        Image next = AddFill(track.Transform, "Next Fill", NextFillColor);
        Image current = AddFill(track.Transform, "Current Fill", CurrentFillColor);

        PerkOfferButton offerButton = card.AddComponent<PerkOfferButton>();
        offerButton.backgroundImage = background;
        offerButton.activePerkBackground = sprites.ActiveBackground;
        offerButton.passivePerkBackground = sprites.PassiveBackground;
        offerButton.perkNameLabel = name;
        offerButton.perkIcon = icon;
        offerButton.perkDescriptionLabel = description;
        offerButton.perkLevelCurrentFill = current;
        offerButton.perkLevelNextFill = next;
        offerButton.perkLevelNumberLabel = level;
        return offerButton;
    }

    /// <summary>One slot: a faint empty frame, and the filled look (a solid backing with the perk's icon) shown once
    /// the slot holds a perk.</summary>
    public static ActivePerkSlotUI BuildSlotTemplate(PerkCardSprites sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        GameObject slot = GameObject.CreateTemplate("Perk Slot");
        slot.AddComponent<RectTransform>().SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, SlotSize);
        Image frame = slot.AddComponent<Image>();
        frame.Sprite = sprites.Slot;
        frame.Color = EmptySlotColor;
        frame.RaycastTarget = false;

        GameObject filled = Element(slot.Transform, "Filled", template: true);
        filled.GetComponent<RectTransform>()!.Stretch();
        filled.SetActive(false);
        Image icon = AddImage(filled.Transform, "Icon", null, Vector4.One);
        icon.RectTransform.Stretch(6f, 6f, 6f, 6f);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        ActivePerkSlotUI slotUI = slot.AddComponent<ActivePerkSlotUI>();
        slotUI.goToActivate = filled;
        slotUI.perkIconImage = icon;
        return slotUI;
    }

    /// <summary>A plain-colour fill inset in the track: a filled image crops its sprite rather than slicing it, so a
    /// rounded sprite would show a stretched cap at the cut.</summary>
    private static Image AddFill(Transform track, string name, Vector4 color)
    {
        Image fill = AddImage(track, name, null, color);
        fill.RectTransform.Stretch(8f, 8f, 8f, 8f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        return fill;
    }

    private static Image AddImage(Transform parent, string name, Sprite? sprite, Vector4 color)
    {
        GameObject owner = Element(parent, name, template: true);
        Image image = owner.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    private static Label AddLabel(Transform parent, string name, string text, float fontSize, TextAlignment alignment, Vector4 color, bool template)
    {
        GameObject owner = Element(parent, name, template);
        Label label = owner.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color;
        return label;
    }

    /// <summary>A child with a rectangle; template children are made outside any scene so the template stays one.</summary>
    private static GameObject Element(Transform parent, string name, bool template)
    {
        GameObject child = template ? GameObject.CreateTemplate(name) : new GameObject(name);
        child.Transform.SetParent(parent, false);
        child.AddComponent<RectTransform>();
        return child;
    }

    private static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
        => rect.SetLayout(anchor, anchor, new Vector2(0.5f), position, size);

    private static void PlaceTopLeft(RectTransform rect, Vector2 position, Vector2 size)
        => rect.SetLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), position, size);
}
