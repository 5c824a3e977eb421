/*
 * Assembles the object trees of the four level menus, adds their components and fills in the
 * references those components check when they open or run. Build creates the menus under an
 * inactive canvas, activates it, then hands them to a menu manager that is woken last. Each
 * BuildXMenu method composes small helpers for images, buttons, bars and counters, which draw from
 * one cached sprite set. The level bar also gets animator controllers made in code, whose clips
 * find their targets by object name, so those names must match the paths in the clips.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.MenuManagement;

using static Dunmarrow.Game.UI.UiElements;

namespace Dunmarrow.Game.UI;

/// <summary>Builds the level's screens by code on one screen canvas laid out for a 540 × 960 portrait reference: the
/// start, play (heads-up display and perk offer panel), success and fail menus, under a menu manager that opens none
/// of them until the level's states do.</summary>
public static class LevelMenusBuilder
{
    /// <summary>
    /// Also sizes the perk offer layer, which is twice this (1080 × 1920) and scaled by half to
    /// cover the same area.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(540f, 960f);

    public const string TapToPlayText = "TAP TO PLAY";
    public const string SuccessTitleText = "LEVEL COMPLETE";
    public const string FailTitleText = "OUT OF FUEL";
    public const string NextLevelText = "NEXT";
    public const string RetryText = "RETRY";
    public const string SkinsText = "SKINS";
    public const string BonusText = "BONUS";

    private static readonly Vector4 White = HudPalette.White;
    private static readonly Vector4 Gold = HudPalette.GoldInk;
    private static readonly Vector4 TrackColor = HudPalette.Track;
    private static readonly Vector4 XpFillColor = HudPalette.XpFill;
    private static readonly Vector4 GiftFillColor = HudPalette.Lilac;
    private static readonly Vector4 BackdropColor = HudPalette.Backdrop;
    /// <summary>
    /// Colours the next-level button and also the mark on played levels in the level bar, so a
    /// change here shows in both.
    /// </summary>
    private static readonly Vector4 ButtonColor = HudPalette.Mint;
    private static readonly Vector4 SkinsButtonColor = HudPalette.Sky;
    private static readonly Vector4 RetryButtonColor = HudPalette.Coral;

    // Painted once per run: every level's screens share the same textures.
    private static HudSprites? _sprites;

    static LevelMenusBuilder()
    {
        // Clearing the field is enough to reset: the next read of Sprites finds null and paints a
        // new set.
        StaticResets.Register("LevelMenusBuilder.Sprites", static () => _sprites = null);
    }

    private static HudSprites Sprites => _sprites ??= HudSprites.Paint();

    /// <summary>The built screens.</summary>
    public sealed record Menus(MenuManager Manager, LevelStartMenu Start, LevelPlayMenu Play, LevelSuccessMenu Success, LevelFailMenu Fail);

    /// <summary>Builds the canvas, the four menus and their manager in the scene being built (or the active scene), under
    /// <paramref name="parent"/> when given. Build them with each level (under its root): the level bar lays itself out
    /// for the level on its first frame. The perk offer panel is built from <paramref name="perkCardSprites"/> when
    /// given; without them the play menu has no offer panel (a level without perks).</summary>
    public static Menus Build(PerkCardSprites? perkCardSprites, Transform? parent = null)
    {
        // Activation order matters here. The component callbacks read fields that the builders
        // fill in only after AddComponent, such as the level bar's elements and animator, so the
        // canvas stays inactive until all four menus are complete.
        var canvasObject = new GameObject("Level Menus Canvas");
        // Built inactive so every component comes alive with its references set.
        canvasObject.SetActive(false);
        canvasObject.Transform.SetParent(parent, false);
        Canvas canvas = UiElements.AddScreenCanvas(canvasObject, 10);

        LevelStartMenu start = BuildStartMenu(canvasObject.Transform);
        LevelPlayMenu play = BuildPlayMenu(canvasObject.Transform, perkCardSprites);
        LevelSuccessMenu success = BuildSuccessMenu(canvasObject.Transform);
        LevelFailMenu fail = BuildFailMenu(canvasObject.Transform);

        canvasObject.SetActive(true);
        var managerObject = new GameObject("Menu Manager");
        // The same pattern as the canvas: the manager's Menus array is assigned while its object
        // is inactive, so the manager already has the full list when it wakes.
        managerObject.SetActive(false);
        managerObject.Transform.SetParent(parent, false);
        MenuManager manager = managerObject.AddComponent<MenuManager>();
        manager.Menus = new Menu[] { start, play, success, fail };
        managerObject.SetActive(true);
        return new Menus(manager, start, play, success, fail);
    }

    private static LevelStartMenu BuildStartMenu(Transform canvas)
    {
        GameObject menuObject = MenuObject(canvas, "Level Start Menu");
        // A transparent full-screen catcher: a press anywhere on the start screen is the tap that starts play.
        menuObject.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0f);
        Image tapPill = AddImage(menuObject.Transform, "Tap To Play Backing", HudPalette.Paper, Sprites.Pill);
        Place(tapPill.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(330f, 72f));
        tapPill.GameObject.AddComponent<PulseScale>();
        Label tap = AddLabel(tapPill.Transform, "Tap To Play", TapToPlayText, 36f, HudPalette.Ink);
        tap.RectTransform.Stretch();
        MoneyUI money = BuildMoneyCounter(menuObject.Transform);
        money.GameObject.Name = "Gold";
        BuildLevelBar(menuObject.Transform);
        Button skins = AddButton(menuObject.Transform, "Skins Button", SkinsText, SkinsButtonColor);
        // Replaces the central position and size AddButton gives its buttons, which suit the
        // result screens, with a smaller button in the top-left corner.
        Place(skins.RectTransform, new Vector2(0f, 1f), new Vector2(90f, -50f), new Vector2(140f, 56f));
        // The opener looks for a Button on its own object and throws without one, so it goes on
        // the object AddButton returned. It also hides that object at start while only the first
        // skin is unlocked.
        InventoryOpenerButtonUI opener = skins.GameObject.AddComponent<InventoryOpenerButtonUI>();
        opener.inventoryScene = new SceneReference(SkinInventorySceneBuilder.ScenePath);
        // The upgrade buttons take their own presses (a press goes to the nearest handler), so they never start play.
        UpgradePanelBuilder.Build(menuObject.Transform, sprites: Sprites);
        menuObject.AddComponent<MenuTransition>().style = MenuTransitionStyle.Fade;
        LevelStartMenu menu = menuObject.AddComponent<LevelStartMenu>();
        return menu;
    }

    private static LevelPlayMenu BuildPlayMenu(Transform canvas, PerkCardSprites? perkCardSprites)
    {
        GameObject menuObject = MenuObject(canvas, "Level Play Menu");

        GameObject fuelObject = Element(menuObject.Transform, "Fuel Timer");
        Place(fuelObject.GetComponent<RectTransform>()!, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(190f, 56f));
        Image fuelPill = AddImage(fuelObject.Transform, "Backing", HudPalette.Paper, Sprites.Pill);
        fuelPill.RectTransform.Stretch();
        Image fuelIcon = AddImage(fuelObject.Transform, "Fuel Icon", White, Sprites.Fuel);
        Place(fuelIcon.RectTransform, new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(36f, 36f));
        Label timer = AddLabel(fuelObject.Transform, "Timer", "00:00", 36f, HudPalette.Ink);
        // The inset moves the text area off centre to balance the icon: in a bar 190 wide it runs
        // from 40 to 190, so its middle is at 115 instead of 95.
        timer.RectTransform.Stretch(left: 40f);
        FuelBar fuel = fuelObject.AddComponent<FuelBar>();
        fuel.timerLabel = timer;
        fuel.highTimerColor = HudPalette.Ink;
        fuel.lowTimerColor = HudPalette.LowFuel;

        GameObject levelObject = Element(menuObject.Transform, "Tornado Level Bar");
        Place(levelObject.GetComponent<RectTransform>()!, new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(360f, 34f));
        Slider slider = AddBar(levelObject.Transform, "Progress", XpFillColor);
        Label level = AddLabel(levelObject.Transform, "Level", string.Empty, 22f, HudPalette.Ink);
        level.RectTransform.Stretch();
        TornadoLevelBar levelBar = levelObject.AddComponent<TornadoLevelBar>();
        levelBar.progressSlider = slider;
        levelBar.levelLabel = level;

        MoneyUI money = BuildMoneyCounter(menuObject.Transform);

        MenuTransition transition = menuObject.AddComponent<MenuTransition>();
        transition.style = MenuTransitionStyle.SlideDown;
        transition.slideDistance = 60f;
        LevelPlayMenu menu = menuObject.AddComponent<LevelPlayMenu>();
        menu.MoneyUI = money;
        // Without card sprites neither the slot row nor the panel is built, and the menu's
        // PerkOfferUI keeps its default.
        if (perkCardSprites is not null)
        {
            // The offer cards are laid out for a 1080 × 1920 reference: a half-scale layer makes them fit this canvas.
            GameObject layer = Element(menuObject.Transform, "Perk Offer Layer");
            Place(layer.GetComponent<RectTransform>()!, new Vector2(0.5f), Vector2.Zero, ReferenceResolution * 2f);
            layer.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            // The slots of the active perks taken sit under the level bar, before the panel so the panel covers them.
            PerkOfferPanelBuilder.BuildSlotRow(layer.Transform, perkCardSprites, top: 345f);
            menu.PerkOfferUI = PerkOfferPanelBuilder.BuildPanel(layer.Transform, perkCardSprites);
        }
        return menu;
    }

    private static LevelSuccessMenu BuildSuccessMenu(Transform canvas)
    {
        GameObject menuObject = ResultMenuObject(canvas, "Level Success Menu", SuccessTitleText);
        BuildResultDetails(menuObject.Transform);

        GameObject giftObject = Element(menuObject.Transform, "Gift");
        Place(giftObject.GetComponent<RectTransform>()!, new Vector2(0.5f), new Vector2(0f, -120f), new Vector2(360f, 120f));
        // This sprite is only the starting picture: GiftUI.SetIcon replaces it, and disables the
        // image when the gift has no icon.
        Image icon = AddImage(giftObject.Transform, "Gift Icon", White, Sprites.Gift);
        icon.PreserveAspect = true;
        Place(icon.RectTransform, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(90f, 90f));
        GameObject barObject = Element(giftObject.Transform, "Gift Bar");
        // Icon and bar share the 360-wide row without touching: the icon spans 50 ± 45, from 5 to
        // 95, and the bar spans 230 ± 120, from 110 to 350.
        Place(barObject.GetComponent<RectTransform>()!, new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(240f, 30f));
        Slider slider = AddBar(barObject.Transform, "Fill", GiftFillColor);
        Label percent = AddLabel(barObject.Transform, "Percent", string.Empty, 20f, HudPalette.Ink);
        percent.RectTransform.Stretch();
        GiftUI gift = giftObject.AddComponent<GiftUI>();
        gift.IconImages = new[] { icon };
        // GiftUI throws on its first progress update unless both the slider and the label are set.
        gift.slider = slider;
        gift.progressionLabel = percent;

        Button next = AddButton(menuObject.Transform, "Next Level Button", NextLevelText, ButtonColor);
        LevelSuccessMenu menu = menuObject.AddComponent<LevelSuccessMenu>();
        // The button stays where AddButton put it, near the lower edge of the result card.
        menu.toNextLevelButton = next;
        menu.giftUI = gift;
        return menu;
    }

    private static LevelFailMenu BuildFailMenu(Transform canvas)
    {
        GameObject menuObject = ResultMenuObject(canvas, "Level Fail Menu", FailTitleText);
        BuildResultDetails(menuObject.Transform);
        Button retry = AddButton(menuObject.Transform, "Retry Button", RetryText, RetryButtonColor);
        LevelFailMenu menu = menuObject.AddComponent<LevelFailMenu>();
        // LevelFailMenu.OnOpen throws if this is missing.
        menu.continueLevelButton = retry;
        return menu;
    }

    /// <summary>The tornado level reached and the gold prize, shared by both result screens.</summary>
    private static void BuildResultDetails(Transform menu)
    {
        GameObject levelObject = Element(menu, "Tornado Level");
        Place(levelObject.GetComponent<RectTransform>()!, new Vector2(0.5f), new Vector2(0f, 120f), new Vector2(320f, 40f));
        Image track = AddImage(levelObject.Transform, "Track", TrackColor, Sprites.Panel);
        track.RectTransform.Stretch();
        Image fill = AddImage(levelObject.Transform, "Fill", XpFillColor, Sprites.Panel);
        fill.RectTransform.Stretch();
        // AddImage made this image Sliced because the panel sprite has a border.
        // LevelEndTornadoLevelBarUI shows XP progress through FillAmount, so the image is switched
        // to a horizontal fill; at 0.5 it covers half of the 320 width.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        Label level = AddLabel(levelObject.Transform, "Level", string.Empty, 24f, HudPalette.Ink);
        level.RectTransform.Stretch();
        LevelEndTornadoLevelBarUI levelBar = levelObject.AddComponent<LevelEndTornadoLevelBarUI>();
        levelBar.fillImage = fill;
        levelBar.levelNumberLabel = level;

        Image coin = AddImage(menu, "Prize Coin", White, Sprites.Coin);
        Place(coin.RectTransform, new Vector2(0.5f), new Vector2(-62f, 20f), new Vector2(52f, 52f));
        Label prize = AddLabel(menu, "Prize", string.Empty, 44f, Gold);
        Place(prize.RectTransform, new Vector2(0.5f), new Vector2(70f, 20f), new Vector2(190f, 60f));
        // Left alignment keeps the amount next to the coin however many digits it has: the coin
        // spans -88 to -36 and the label starts at 70 - 95 = -25.
        prize.Alignment = TextAlignment.MiddleLeft;
        MoneyPrizeUI prizeUI = prize.GameObject.AddComponent<MoneyPrizeUI>();
        prizeUI.prizeAmountLabel = prize;
    }

    /// <summary>The row of seven levels around the current one. Each element's animator marks it as played; the bar's
    /// animator rings the current level (the first four levels sit at the start of the row, later ones in the middle).</summary>
    private static LevelBarUI BuildLevelBar(Transform menu)
    {
        // Must fit LevelBarUI.currentLevelElementIndex, whose default of 3 is the middle of seven
        // (0 to 6). Changing the count alone moves the current level off centre.
        const int elementCount = 7;
        const float step = 66f;
        GameObject barObject = Element(menu, "Level Bar");
        Place(barObject.GetComponent<RectTransform>()!, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(step * elementCount, 90f));
        LevelBarUI bar = barObject.AddComponent<LevelBarUI>();
        var elements = new LevelBarElement[elementCount];
        for (int j = 0; j < elementCount; j++)
        {
            GameObject elementObject = Element(barObject.Transform, "Element " + j);
            // Centres the row on its parent: element 0 sits at (0 - 3) × 66 = -198, element 3 at 0
            // and element 6 at 198.
            Place(elementObject.GetComponent<RectTransform>()!, new Vector2(0.5f), new Vector2((j - (elementCount - 1) * 0.5f) * step, 0f), new Vector2(52f, 52f));
            // The ring is created before the disc and is larger, 62 against 52, so only a rim of 5
            // units shows around it. Its object name, like the element's, is part of the path that
            // CurrentLevelController animates.
            Image ring = AddImage(elementObject.Transform, "Current", HudPalette.Amber, Sprites.Panel);
            Place(ring.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(62f, 62f));
            ring.GameObject.SetActive(false);
            Image disc = AddImage(elementObject.Transform, "Disc", HudPalette.Paper, Sprites.Panel);
            disc.RectTransform.Stretch();
            Image played = AddImage(elementObject.Transform, "Played", ButtonColor, Sprites.Panel);
            played.RectTransform.Stretch();
            // Starts inactive to match the animator's default state, Upcoming; the object name
            // "Played" is the path its clips switch.
            played.GameObject.SetActive(false);
            Label number = AddLabel(elementObject.Transform, "Number", string.Empty, 24f, HudPalette.Ink);
            number.RectTransform.Stretch();
            Image gift = AddImage(elementObject.Transform, "Gift", White, Sprites.Gift);
            Place(gift.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 16f), new Vector2(30f, 30f));
            gift.GameObject.SetActive(false);
            Label bonus = AddLabel(elementObject.Transform, "Bonus", BonusText, 14f, Gold);
            Place(bonus.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -12f), new Vector2(64f, 20f));
            bonus.GameObject.SetActive(false);

            LevelBarElement element = elementObject.AddComponent<LevelBarElement>();
            element.levelNumberLabel = number;
            element.giftIcon = gift;
            element.bonusLevelIndicator = bonus.GameObject;
            element.animator = elementObject.AddComponent<Animator>();
            // The ids come from the element's own fields, so the controller answers exactly the
            // triggers that LevelBarElement fires.
            element.animator.controller = PlayedController(element.unlockedAnimParam, element.unlockAnimParam);
            elements[j] = element;
        }
        bar.levelBarElements = elements;
        bar.animator = barObject.AddComponent<Animator>();
        // Reads the bar's trigger ids and current element index now, so any change to those fields
        // has to come before this call.
        bar.animator.controller = CurrentLevelController(bar, elementCount);
        return bar;
    }

    /// <summary>
    /// Two states with no way back: Unlocked, fired by Prepare for levels before the current one,
    /// and Unlock, fired by PlayUnlockAnim, both lead to Played from any state. No transition
    /// returns to Upcoming, so a mark stays once set.
    /// </summary>
    private static AnimatorController PlayedController(int unlocked, int unlock)
    {
        var controller = new AnimatorController { defaultState = "Upcoming" };
        controller.states.Add(new AnimatorState("Upcoming", ActivationClip("Upcoming", ("Played", false))));
        controller.states.Add(new AnimatorState("Played", ActivationClip("Played", ("Played", true))));
        controller.transitions.Add(new AnimatorTransition(AnimatorTransition.AnyState, TriggerName(unlocked), "Played"));
        controller.transitions.Add(new AnimatorTransition(AnimatorTransition.AnyState, TriggerName(unlock), "Played"));
        return controller;
    }

    private static AnimatorController CurrentLevelController(LevelBarUI bar, int elementCount)
    {
        // The order is that of the switch in LevelBarUI.PlayToNextLevelAnim: position i is the
        // trigger fired at virtual level index i, and the last one serves index 4 and above.
        // Reordering this array would ring the wrong element.
        int[] triggers = { bar.firstLevelAnimParam, bar.firstToSecondLevelAnimParam, bar.secondToThirdLevelAnimParam, bar.thirdToFourthLevelAnimParam, bar.toNextLevelAnimParam };
        var controller = new AnimatorController { defaultState = "Current 0" };
        for (int i = 0; i < triggers.Length; i++)
        {
            // The ring moves along the row and then stops at the current element index. With an
            // index of 3, triggers 0 to 3 ring elements 0 to 3, and trigger 4 rings element 3
            // again.
            int current = Math.Min(i, bar.currentLevelElementIndex);
            var rings = new (string, bool)[elementCount];
            for (int j = 0; j < elementCount; j++)
            {
                // Each clip writes every ring, not just the one it lights, so entering a state
                // also turns off the ring of the state before.
                rings[j] = ("Element " + j + "/Current", j == current);
            }
            string state = "Current " + i;
            controller.states.Add(new AnimatorState(state, ActivationClip(state, rings)));
            controller.transitions.Add(new AnimatorTransition(AnimatorTransition.AnyState, TriggerName(triggers[i]), state));
        }
        return controller;
    }

    // Transitions name their trigger; the components fire triggers by id, so the name must hash to that id.
    private static string TriggerName(int id)
    {
        // A hash can't be turned back into text, so the known names are hashed one by one until
        // one matches. An id set from an unlisted name stops the build here instead of leaving a
        // transition that no name can be given to.
        foreach (string name in TriggerNames)
        {
            if (Animator.StringToHash(name) == id)
            {
                return name;
            }
        }
        throw new InvalidOperationException("LevelMenusBuilder: animator trigger id " + id + " has no known name; add it to TriggerNames.");
    }

    /// <summary>
    /// Has to contain the name behind each trigger id in LevelBarElement and LevelBarUI; a new
    /// trigger on either needs its name added here.
    /// </summary>
    private static readonly string[] TriggerNames =
    {
        "Unlocked", "Unlock", "FirstLevel", "FirstToSecondLevel", "SecondToThirdLevel", "ThirdToFourthLevel", "ToNextLevel",
    };

    /// <summary>
    /// Makes a clip that sets objects active or inactive at once. Each target gets a single key at
    /// time 0, with 1 in X for active and 0 for inactive, and its path is relative to the object
    /// carrying the animator, such as "Element 2/Current".
    /// </summary>
    private static AnimationClip ActivationClip(string name, params (string Path, bool Active)[] targets)
    {
        var clip = new AnimationClip { name = name };
        foreach ((string path, bool active) in targets)
        {
            clip.curves.Add(new ClipCurve(path, "GameObject", "Active", new ClipKey(0f, new Vector4(active ? 1f : 0f, 0f, 0f, 0f))));
        }
        return clip;
    }

    private static MoneyUI BuildMoneyCounter(Transform menu)
    {
        // A paper pill keeps the gold readable over a bright sky or grass.
        Image pill = AddImage(menu, "Gold Background", HudPalette.Paper, Sprites.Pill);
        Place(pill.RectTransform, new Vector2(1f, 1f), new Vector2(-82f, -50f), new Vector2(144f, 56f));
        Image coin = AddImage(pill.Transform, "Coin", White, Sprites.Coin);
        Place(coin.RectTransform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(38f, 38f));
        Label gold = AddLabel(pill.Transform, "Gold Counter", "0", 30f, Gold);
        // The left inset clears the coin, which spans 30 ± 19 and so ends at 49. Of the pill's 144
        // units, 144 - 54 - 18 = 72 remain for the digits.
        gold.RectTransform.Stretch(left: 54f, right: 18f);
        gold.Alignment = TextAlignment.MiddleRight;
        // The component sits on the label's object, not on the pill, so a caller that renames or
        // hides the returned MoneyUI's object leaves the pill and coin as they are.
        MoneyUI money = gold.GameObject.AddComponent<MoneyUI>();
        money.label = gold;
        return money;
    }

    private static GameObject MenuObject(Transform canvas, string name)
    {
        GameObject menuObject = Element(canvas, name);
        menuObject.GetComponent<RectTransform>()!.Stretch();
        return menuObject;
    }

    /// <summary>
    /// Lays down the shared base of both result screens from back to front: dimmed backdrop, card,
    /// glow, title. Callers add their details and button afterwards, so those draw over the card.
    /// </summary>
    private static GameObject ResultMenuObject(Transform canvas, string name, string title)
    {
        GameObject menuObject = MenuObject(canvas, name);
        menuObject.AddComponent<Image>().Color = BackdropColor;
        // The result sits on a paper card that pops in over the dimmed level.
        Image card = AddImage(menuObject.Transform, "Card", HudPalette.Paper, Sprites.Panel);
        // The card reaches 315 above and below the centre. The title, at 248 ± 35, ends at 283 and
        // the button, at -240 ± 42, ends at -282, so both stay inside; moving either means
        // checking this height.
        Place(card.RectTransform, new Vector2(0.5f), new Vector2(0f, 0f), new Vector2(450f, 630f));
        Image glow = AddImage(menuObject.Transform, "Title Glow", new Vector4(1f, 0.93f, 0.7f, 0.9f), Sprites.Glow);
        Place(glow.RectTransform, new Vector2(0.5f), new Vector2(0f, 248f), new Vector2(420f, 110f));
        Label heading = AddLabel(menuObject.Transform, "Title", title, 44f, HudPalette.Ink);
        Place(heading.RectTransform, new Vector2(0.5f), new Vector2(0f, 248f), new Vector2(440f, 70f));
        menuObject.AddComponent<MenuTransition>().style = MenuTransitionStyle.Pop;
        return menuObject;
    }

    private static Button AddButton(Transform parent, string name, string text, Vector4 color)
    {
        Image background = AddImage(parent, name, color, Sprites.Pill);
        // A default place for the main button of a result screen; callers that need another call
        // Place again on the returned button.
        Place(background.RectTransform, new Vector2(0.5f), new Vector2(0f, -240f), new Vector2(260f, 84f));
        // AddImage turned this off, and without it the background would not receive the presses
        // meant for the button.
        background.RaycastTarget = true;
        Button button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        Label label = AddLabel(background.Transform, "Text", text, 36f, White);
        label.RectTransform.Stretch();
        return button;
    }

    /// <summary>A display-only bar: a dark track and a fill the slider sizes to its value.</summary>
    private static Slider AddBar(Transform parent, string name, Vector4 fillColor)
    {
        Image track = AddImage(parent, name, TrackColor, Sprites.Pill);
        // The track fills its parent, so a caller sets the bar's size and position on the parent
        // element. Labels added to that parent later draw over the bar.
        track.RectTransform.Stretch();
        Image fill = AddImage(track.Transform, "Fill", fillColor, Sprites.Pill);
        fill.RectTransform.Stretch();
        Slider slider = track.GameObject.AddComponent<Slider>();
        // Keeps the player from dragging the bar; its value changes only from code.
        slider.Interactable = false;
        slider.FillRect = fill.RectTransform;
        return slider;
    }

    private static Image AddImage(Transform parent, string name, Vector4 color, Sprite? sprite = null)
    {
        Image image = Element(parent, name).AddComponent<Image>();
        image.Color = color;
        if (sprite is not null)
        {
            image.Sprite = sprite;
            // The border decides how the sprite is drawn. Icons are painted with a zero border and
            // stay Simple, while the panel (border 18) and the pill (31.5 rounded up to 32) are
            // Sliced, so their corners keep their shape when stretched.
            image.Type = sprite.Border == Vector4.Zero ? ImageType.Simple : ImageType.Sliced;
        }
        // Images are decoration by default and let presses through to what lies behind them, such
        // as the start screen's tap catcher; AddButton turns this back on.
        image.RaycastTarget = false;
        return image;
    }
}
