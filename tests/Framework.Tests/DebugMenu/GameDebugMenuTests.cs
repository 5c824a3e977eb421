/*
 * Checks the game-specific debug menu: camera sliders, skin switching, level skipping and hiding
 * the UI. Tests put recording versions of the camera rig and skin switcher into the scene,
 * instantiate a menu template, and step the world once where the menu's first-frame set-up
 * matters. The recorders store what the menu applies without changing their own state, so a test
 * can compare the values the menu read with those it wrote. Most scene parts are optional, and
 * some tests leave them out or replace them to check how the menu looks them up.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common;
using Dunmarrow.Talvane.Common.EventBus;
using Xunit;

namespace Dunmarrow.Talvane.Tests.DebugMenuTests;

public sealed class GameDebugMenuTests
{
    private sealed class RecordingCameraRig : Behaviour, IDebugCameraRig
    {
        public Vector3 CameraFollowOffset { get; set; } = new(0f, 12f, -9f);

        public Quaternion CameraRotation { get; set; } = EngineMath.Euler(40f, 10f, 0f);

        public List<(Vector3 Offset, Quaternion Rotation)> Applied { get; } = new();

        /// <summary>
        /// Only records the request and leaves CameraFollowOffset and CameraRotation alone, so a
        /// change to those would have to come from the menu writing them directly.
        /// </summary>
        public void SetVirtualCamera(Vector3 followOffset, Quaternion worldRotation) => Applied.Add((followOffset, worldRotation));
    }

    private sealed class RecordingSkins : Behaviour, IDebugSkinSwitcher
    {
        public int SkinCount { get; set; } = 3;

        /// <summary>
        /// Plays the part of the saved skin. With SkinCount at 3, starting at 1 means that cycling
        /// has to pass the wrap from 2 to 0.
        /// </summary>
        public int SelectedSkinIndex { get; set; } = 1;

        public string SelectedSkinName => "Skin " + SelectedSkinIndex;

        public List<int> Applied { get; } = new();

        /// <summary>
        /// Leaves SelectedSkinIndex as it is, so an applied skin can be told apart from the saved
        /// one.
        /// </summary>
        public void ApplySkin(int skinIndex) => Applied.Add(skinIndex);
    }

    /// <summary>A game menu template with its label and six sliders (-100 to 360, so every value fits).</summary>
    private static GameDebugMenu Template()
    {
        GameDebugMenu menu = DebugMenuWorld.MenuTemplate<GameDebugMenu>();
        menu.tornadoVisualNameLabel = Child(menu, "Skin name").AddComponent<Label>();
        menu.posXSlider = Slider(menu, "Pos X");
        menu.posYSlider = Slider(menu, "Pos Y");
        menu.posZSlider = Slider(menu, "Pos Z");
        menu.rotXSlider = Slider(menu, "Rot X");
        menu.rotYSlider = Slider(menu, "Rot Y");
        menu.rotZSlider = Slider(menu, "Rot Z");
        return menu;
    }

    /// <summary>
    /// The child belongs to a template as well, and is parented without keeping its world position.
    /// </summary>
    private static GameObject Child(Component parent, string name)
    {
        GameObject child = GameObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, false);
        child.AddComponent<RectTransform>();
        return child;
    }

    private static Slider Slider(Component parent, string name)
    {
        Slider slider = Child(parent, name).AddComponent<Slider>();
        // The range has to hold camera offsets and angles alike, such as an offset of -20 and a
        // rotation of 90, or the slider could not show them unchanged.
        slider.MinValue = -100f;
        slider.MaxValue = 360f;
        return slider;
    }

    /// <summary>
    /// Creates a live scene object, unlike Child, which makes part of a template. The menu finds
    /// these components by searching the scene.
    /// </summary>
    private static T Scene<T>() where T : Behaviour, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    [Fact]
    public void On_its_first_frame_the_menu_shows_the_rig_s_camera_and_the_saved_skin()
    {
        using var world = new DebugMenuWorld();
        RecordingCameraRig rig = Scene<RecordingCameraRig>();
        RecordingSkins skins = Scene<RecordingSkins>();

        GameDebugMenu menu = EngineObject.Instantiate(Template());
        // The sliders and label are filled on the menu's first frame, so they are checked only
        // after this step.
        world.World.Step();

        Assert.Equal((0f, 12f, -9f), (menu.posXSlider!.Value, menu.posYSlider!.Value, menu.posZSlider!.Value));
        // Angles are compared to three decimals because they pass through a quaternion and back,
        // which can leave small rounding errors.
        Assert.Equal(40f, menu.rotXSlider!.Value, 3);
        Assert.Equal(10f, menu.rotYSlider!.Value, 3);
        Assert.Equal(0f, menu.rotZSlider!.Value, 3);
        (Vector3 offset, Quaternion rotation) = Assert.Single(rig.Applied);
        Assert.Equal(new Vector3(0f, 12f, -9f), offset);
        Assert.True(EngineMath.Angle(rig.CameraRotation, rotation) < 0.01f);
        Assert.Equal("Skin 1", menu.tornadoVisualNameLabel!.Text);
        Assert.Equal(1, menu.TornadoSkinIndex);
        // Showing the saved skin must not apply it again; only its name and index are read.
        Assert.Empty(skins.Applied);
    }

    [Fact]
    public void Moving_the_sliders_writes_the_virtual_camera_and_leaves_the_rig_s_own_values()
    {
        using var world = new DebugMenuWorld();
        RecordingCameraRig rig = Scene<RecordingCameraRig>();
        GameDebugMenu menu = EngineObject.Instantiate(Template());
        world.World.Step();

        // Only two of the six sliders move. The expected result (0, 12, -20) with rotation (40,
        // 90, 0) shows that the other four keep the values read from the rig.
        menu.posZSlider!.Value = -20f;
        menu.rotYSlider!.Value = 90f;
        menu.UpdateCamera();

        (Vector3 offset, Quaternion rotation) = rig.Applied[^1];
        Assert.Equal(new Vector3(0f, 12f, -20f), offset);
        Assert.True(EngineMath.Angle(EngineMath.Euler(40f, 90f, 0f), rotation) < 0.01f);
        // The rig's own offset still has -9 as its Z value, so a later reset has the unmodified
        // camera to return to.
        Assert.Equal(new Vector3(0f, 12f, -9f), rig.CameraFollowOffset);
    }

    [Fact]
    public void Without_a_rig_or_skins_in_the_scene_the_camera_and_skin_tools_do_nothing()
    {
        using var world = new DebugMenuWorld();
        GameDebugMenu menu = EngineObject.Instantiate(Template());
        world.World.Step();

        menu.ResetCamera();
        menu.UpdateCamera();
        menu.NextTornadoVisual();

        // With no rig to read, the slider stays at 0, and with no skins the label stays empty;
        // none of the three calls may throw.
        Assert.Equal(0f, menu.posYSlider!.Value);
        Assert.Equal(string.Empty, menu.tornadoVisualNameLabel!.Text);
    }

    [Fact]
    public void A_rig_that_appears_or_is_replaced_later_is_found_again()
    {
        using var world = new DebugMenuWorld();
        GameDebugMenu menu = EngineObject.Instantiate(Template());
        world.World.Step();
        // The rig is created after the menu's first frame, so finding it proves that the lookup is
        // not limited to start-up.
        RecordingCameraRig first = Scene<RecordingCameraRig>();
        Assert.Same(first, menu.CameraRig);

        // Immediate destruction removes the first rig before the next lookup, so a cached
        // reference to it must be given up.
        EngineObject.DestroyImmediate(first.GameObject);
        RecordingCameraRig second = Scene<RecordingCameraRig>();
        menu.ResetCamera();

        Assert.Same(second, menu.CameraRig);
        // One reset writes the camera once, and it goes to the new rig.
        Assert.Single(second.Applied);
    }

    [Fact]
    public void Next_skin_cycles_through_every_skin_back_to_the_default_and_the_label_keeps_the_saved_one()
    {
        using var world = new DebugMenuWorld();
        RecordingSkins skins = Scene<RecordingSkins>();
        GameDebugMenu menu = EngineObject.Instantiate(Template());
        world.World.Step();

        menu.NextTornadoVisual();
        menu.NextTornadoVisual();
        menu.NextTornadoVisual();

        // Starting from the saved skin 1 of 3, the steps give 2, then 3 wrapped to 0, then 1
        // again.
        Assert.Equal(new[] { 2, 0, 1 }, skins.Applied);
        // The label follows SelectedSkinIndex, which the recorder never changes, so it still names
        // skin 1 after the cycling.
        Assert.Equal("Skin 1", menu.tornadoVisualNameLabel!.Text);
        Assert.Equal(1, skins.SelectedSkinIndex);
    }

    [Fact]
    public void Skipping_a_level_announces_the_reward_step_after_the_level_was_declared_won()
    {
        using var world = new DebugMenuWorld();
        // Records whether the sender is the same object as the menu carried by the event, so
        // "skipped True" checks both together.
        EventBus<DebugLevelSkippedEvent>.AddListener((sender, e) => world.Calls.Add("skipped " + ReferenceEquals(sender, e.DebugMenu)));
        GameDebugMenu menu = EngineObject.Instantiate(Template());
        world.World.Step();

        menu.LoadNextLevel();

        // The order matters: the win is announced for level 1, the next level is requested, and
        // only then does the skip event go out.
        Assert.Equal(new[] { "completed 1 True", "load next", "skipped True" }, world.Calls);
    }

    [Fact]
    public void Hiding_the_ui_keeps_the_joystick_canvas_working()
    {
        using var world = new DebugMenuWorld();
        // The joystick canvas is recognised by its object name, so this object must use
        // InputCanvasName to be spared.
        var input = new GameObject(GameDebugMenu.InputCanvasName);
        input.AddComponent<RectTransform>();
        Canvas inputCanvas = input.AddComponent<Canvas>();
        var hud = new GameObject("HUD");
        hud.AddComponent<RectTransform>();
        Canvas hudCanvas = hud.AddComponent<Canvas>();
        GameDebugMenu menu = EngineObject.Instantiate(Template());

        menu.ToggleUI();

        // The HUD canvas is switched off, while the input canvas and the menu's own canvas stay
        // on; without the latter the menu could not be used to bring the UI back.
        Assert.Equal((true, false, true), (inputCanvas.Enabled, hudCanvas.Enabled, menu.Canvas!.Enabled));
    }
}
