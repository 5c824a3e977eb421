/*
 * Creates camera, light, showcase and canvas in code, then hands the showcase and two card
 * templates to a SkinInventoryManager, which makes the real cards. The skin database must be
 * ready, since the current skin is read while building. The canvas stays inactive until the
 * manager's fields are set, and switching it on is the last step. Positions given to Place run
 * from the anchor to the element's centre, because Place fixes the pivot at the middle.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.World;

using static Dunmarrow.Game.UI.UiElements;

namespace Dunmarrow.Game.UI;

/// <summary>Builds the skin inventory scene by code: its own camera and light on a showcase tornado, and a screen
/// canvas (540 × 960 reference) with one card per skin and a back button. Loaded additively over the hidden game scene.</summary>
public static class SkinInventorySceneBuilder
{
    public const string ScenePath = "Scenes/SkinInventory";
    public const string TitleText = "SKINS";
    public const string BackText = "BACK";
    public const string LockedText = "LOCKED";

    public static readonly Vector2 CardSize = new(420f, 64f);

    private static readonly Vector4 White = HudPalette.White;
    private static readonly Vector4 LockedTint = new(0.3f, 0.34f, 0.42f, 0.85f);

    /// <summary>The scene builder to register with <see cref="SceneManager.AddToBuild"/> under <see cref="ScenePath"/>.</summary>
    public static void Build(Scene scene) => BuildContent();

    public static SkinInventoryManager BuildContent()
    {
        var cameraObject = new GameObject("Inventory Camera") { Tag = Camera.MainCameraTag };
        // Looking below the showcase puts the tornado in the upper half of the screen, above the list.
        cameraObject.Transform.Position = new Vector3(0f, 2f, -14f);
        // The line of sight drops 3.5 units over 14, a downward pitch of about 14 degrees.
        cameraObject.Transform.LookAt(new Vector3(0f, -1.5f, 0f));
        cameraObject.AddComponent<Camera>().backgroundColor = new Vector4(0.62f, 0.72f, 0.88f, 1f);
        var sun = new GameObject("Inventory Light");
        sun.Transform.Rotation = EngineMath.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        // The manager puts each new showcase under the parent of the old one, so this object fixes
        // where they stand.
        var showcaseParent = new GameObject("Showcase");
        showcaseParent.Transform.Position = new Vector3(0f, 0f, 0f);
        TornadoSkin current = ShowcaseTemplate(SkinDatabase.Instance.GetCurrentSkin());
        TornadoSkin showcase = EngineObject.Instantiate(current, showcaseParent.Transform);

        var canvasObject = new GameObject("Inventory Canvas");
        // SkinInventoryManager.OnCreate throws without both templates and its OnEnable needs the
        // showcase, so the canvas must not be active before these are assigned.
        canvasObject.SetActive(false);
        UiElements.AddScreenCanvas(canvasObject, 0);

        HudSprites sprites = HudSprites.Paint();
        Label title = AddLabel(canvasObject.Transform, "Title", TitleText, 48f, HudPalette.Ink);
        Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(400f, 70f));
        title.GameObject.AddComponent<MenuTransition>().style = MenuTransitionStyle.SlideDown;

        GameObject list = Element(canvasObject.Transform, "Skin List");
        // The lower half holds the list (seven skins fit); the showcase tornado stands in the upper half.
        Place(list.GetComponent<RectTransform>()!, new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(CardSize.X, 460f));
        StackLayout layout = list.AddComponent<StackLayout>();
        layout.vertical = true;
        // StackLayout centres the run: two 64-high cards with this gap total 136 and sit at y 36
        // and -36.
        layout.spacing = 8f;
        MenuTransition listIn = list.AddComponent<MenuTransition>();
        listIn.style = MenuTransitionStyle.SlideUp;
        listIn.slideDistance = 120f;

        // Built under the list because the manager instantiates cards under their template's
        // parent; it destroys both templates afterwards.
        SkinButtonUI unlocked = BuildCard(list.Transform, "Unlocked Skin", locked: false);
        SkinButtonUI lockedCard = BuildCard(list.Transform, "Locked Skin", locked: true);

        GameObject backObject = Element(canvasObject.Transform, "Back Button");
        Place(backObject.GetComponent<RectTransform>()!, new Vector2(0f, 1f), new Vector2(80f, -60f), new Vector2(120f, 56f));
        Image backBackground = backObject.AddComponent<Image>();
        backBackground.Color = HudPalette.Coral;
        backBackground.Sprite = sprites.Pill;
        backBackground.Type = ImageType.Sliced;
        backObject.AddComponent<Button>().TargetGraphic = backBackground;
        Label backLabel = AddLabel(backObject.Transform, "Text", BackText, 26f, White);
        backLabel.RectTransform.Stretch();
        backObject.AddComponent<InventoryBackButtonUI>();

        SkinInventoryManager manager = canvasObject.AddComponent<SkinInventoryManager>();
        manager.tornadoSKin = showcase;
        manager.unlockedSkinButtonTemplate = unlocked;
        manager.lockedSkinUITemplate = lockedCard;
        canvasObject.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Same choice as SkinInventoryManager.Select: the inventory override wins and the normal
    /// template is the fallback.
    /// </summary>
    private static TornadoSkin ShowcaseTemplate(SkinDatabase.Skin skin)
    {
        TornadoSkin? template = skin.InventoryTemplateOverride.IsPresent() ? skin.InventoryTemplateOverride : skin.Template;
        return template.IsPresent()
            ? template!
            : throw new InvalidOperationException("SkinInventorySceneBuilder: the selected skin has no Template; give every skin a TornadoSkin template.");
    }

    private static SkinButtonUI BuildCard(Transform list, string name, bool locked)
    {
        GameObject card = Element(list, name);
        // Element starts at 100 × 100 and StackLayout keeps each child's own size, so the card
        // size has to be set here.
        card.GetComponent<RectTransform>()!.SizeDelta = CardSize;
        Image background = card.AddComponent<Image>();
        background.Type = ImageType.Sliced;
        Button button = card.AddComponent<Button>();
        button.TargetGraphic = background;
        // Locked cards catch taps (so nothing under them reacts) but do nothing with them.
        button.Interactable = !locked;

        GameObject iconObject = Element(card.Transform, "Icon");
        // Anchored to the card's left edge: 44 ± 27 covers 17 to 71 units across, with 5 units
        // free above and below in a 64-high card.
        Place(iconObject.GetComponent<RectTransform>()!, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(54f, 54f));
        Image icon = iconObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        if (locked)
        {
            icon.Color = LockedTint;
            Label lockedLabel = AddLabel(card.Transform, "Locked", LockedText, 28f, White);
            // The centre is 210 + 40 = 250 from the card's left edge, so the label covers 120 to
            // 380 and clears the icon, which ends at 71.
            Place(lockedLabel.RectTransform, new Vector2(0.5f), new Vector2(40f, 0f), new Vector2(260f, 60f));
        }

        SkinButtonUI skinButton = card.AddComponent<SkinButtonUI>();
        skinButton.skinIcon = icon;
        skinButton.backgroundIcon = background;
        // The background has no sprite until the manager marks the card. A locked card gets the
        // same tint for both states, so marking it either way looks alike.
        skinButton.selectedBackground = HudSprites.PaintRoundedPanel(name + " Selected", locked ? LockedTint : HudPalette.Amber);
        skinButton.notSelectedBackground = HudSprites.PaintRoundedPanel(name + " Not Selected", locked ? LockedTint : HudPalette.Paper);
        return skinButton;
    }
}
