/*
 * Assembles the pause menu's whole object tree in one call and returns the component that runs it.
 * Build makes an inactive root with its own canvas, then a full-screen overlay carrying the
 * backdrop, then a panel holding the title, buttons and labels. AddButton composes each button
 * from the helpers imported from UiElements. Only after the pieces exist are they handed to
 * PauseMenu through its fields, and activating the root is the last step. Nothing is cached here,
 * so each call builds a separate menu.
 */
using System.Numerics;
using Dunmarrow.Engine;

using static Dunmarrow.Game.UI.UiElements;

namespace Dunmarrow.Game.UI;

/// <summary>Builds the pause menu by code in the level menus' flat style (dark backdrop, gold title, solid rounded-less
/// buttons with white text) on a canvas of its own above every other screen.</summary>
public static class PauseMenuBuilder
{
    /// <summary>
    /// Above the perk offer panel's sorting order of 100, so the pause menu draws over an open
    /// offer.
    /// </summary>
    public const int SortingOrder = 200;
    public const string TitleText = "PAUSED";
    public const string ResumeText = "RESUME";
    public const string RestartText = "RESTART LEVEL";
    public const string QuitText = "QUIT";
    public const string KeysHintText = "ESC  resume      M  mute      F11  fullscreen";

    // The level menus' palette.
    private static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 Gold = new(1f, 0.84f, 0.25f, 1f);
    private static readonly Vector4 Hint = new(1f, 1f, 1f, 0.55f);
    private static readonly Vector4 BackdropColor = new(0.03f, 0.05f, 0.1f, 0.78f);
    private static readonly Vector4 ResumeColor = new(0.25f, 0.7f, 0.3f, 1f);
    private static readonly Vector4 RestartColor = new(0.3f, 0.45f, 0.85f, 1f);
    private static readonly Vector4 QuitColor = new(0.85f, 0.35f, 0.25f, 1f);
    private static readonly Vector4 SoundColor = new(0f, 0f, 0f, 0.45f);

    public static PauseMenu Build(Transform? parent = null)
    {
        var root = new GameObject("Pause Menu");
        // Built inactive so the menu comes alive with its references set.
        root.SetActive(false);
        root.Transform.SetParent(parent, false);
        UiElements.AddScreenCanvas(root, SortingOrder);

        GameObject overlay = Element(root.Transform, "Overlay");
        overlay.GetComponent<RectTransform>()!.Stretch();
        // The backdrop takes every press, so nothing under the menu reacts while the game is paused.
        Image backdrop = overlay.AddComponent<Image>();
        backdrop.Color = BackdropColor;
        backdrop.RaycastTarget = true;
        CanvasGroup group = overlay.AddComponent<CanvasGroup>();

        // The panel has no graphic of its own; it fills the overlay, so offsets anchored at 0.5
        // below count from the middle of the overlay.
        GameObject panelObject = Element(overlay.Transform, "Panel");
        RectTransform panel = panelObject.GetComponent<RectTransform>()!;
        panel.Stretch();

        Label title = AddLabel(panel.Transform, "Title", TitleText, 60f, Gold);
        Place(title.RectTransform, new Vector2(0.5f), new Vector2(0f, 250f), new Vector2(520f, 80f));
        // The three main buttons sit 110 units apart and are 84 high, which leaves a gap of 26; a
        // taller button needs a wider step.
        Button resume = AddButton(panel.Transform, "Resume Button", ResumeText, ResumeColor, new Vector2(0f, 110f), new Vector2(300f, 84f), 36f);
        Button restart = AddButton(panel.Transform, "Restart Button", RestartText, RestartColor, new Vector2(0f, 0f), new Vector2(300f, 84f), 30f);
        Button quit = AddButton(panel.Transform, "Quit Button", QuitText, QuitColor, new Vector2(0f, -110f), new Vector2(300f, 84f), 36f);

        Button sound = AddButton(panel.Transform, "Sound Button", PauseMenu.SoundOnText, SoundColor, new Vector2(0f, -230f), new Vector2(300f, 60f), 26f);
        // The volume row lines up with the 300-wide sound button: 118 + 32 puts the outer edges at
        // 150. The inner edges fall at 86, just clear of the 170-wide label, which reaches 85.
        Button volumeDown = AddButton(panel.Transform, "Volume Down Button", "-", SoundColor, new Vector2(-118f, -310f), new Vector2(64f, 60f), 36f);
        Button volumeUp = AddButton(panel.Transform, "Volume Up Button", "+", SoundColor, new Vector2(118f, -310f), new Vector2(64f, 60f), 36f);
        Label volume = AddLabel(panel.Transform, "Volume", string.Empty, 24f, White);
        Place(volume.RectTransform, new Vector2(0.5f), new Vector2(0f, -310f), new Vector2(170f, 60f));

        Label hint = AddLabel(panel.Transform, "Keys", KeysHintText, 18f, Hint);
        // Anchored to the bottom edge rather than the centre, so the hint keeps its distance from
        // that edge at any screen height.
        Place(hint.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(520f, 30f));

        // Any new reference must be assigned between this line and SetActive(true), while the root
        // is still inactive.
        PauseMenu menu = root.AddComponent<PauseMenu>();
        menu.overlay = overlay;
        menu.group = group;
        menu.panel = panel;
        menu.resumeButton = resume;
        menu.restartButton = restart;
        menu.quitButton = quit;
        menu.soundButton = sound;
        menu.volumeDownButton = volumeDown;
        menu.volumeUpButton = volumeUp;
        // AddButton returns only the button, so its text is looked up among the children. The root
        // is inactive at this point, hence the argument that includes inactive objects.
        menu.soundLabel = sound.GetComponentInChildren<Label>(true);
        menu.volumeLabel = volume;
        root.SetActive(true);
        return menu;
    }

    private static Button AddButton(Transform parent, string name, string text, Vector4 color, Vector2 position, Vector2 size, float fontSize)
    {
        GameObject buttonObject = Element(parent, name);
        Image background = buttonObject.AddComponent<Image>();
        background.Color = color;
        background.RaycastTarget = true;
        Place(background.RectTransform, new Vector2(0.5f), position, size);
        Button button = buttonObject.AddComponent<Button>();
        // The tint target is the background, so state changes colour the button's box and not its
        // text.
        button.TargetGraphic = background;
        Label label = AddLabel(buttonObject.Transform, "Text", text, fontSize, White);
        label.RectTransform.Stretch();
        return button;
    }
}
