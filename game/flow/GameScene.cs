using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.LevelManagement;

namespace Dunmarrow.Game.Flow;

/// <summary>The game scene (build index 1, loaded by the splash): light, the main camera with a following virtual camera
/// that pulls back as the tornado grows, the level's menus and heads-up display, the input canvas with the floating
/// joystick, and the component that loads the first level of the run. Levels are templates placed into this scene by
/// the level loader; each brings its player and states (<see cref="LevelComposer"/>).</summary>
public static class GameScene
{
    public const string Path = "Scenes/Game";

    public static readonly Vector3 CameraOffset = new(0f, 13f, -11f);
    public static readonly Vector4 Sky = new(0.62f, 0.79f, 0.93f, 1f);

    public static void Build(Scene scene)
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = EngineMath.Euler(55f, 35f, 0f);
        Light light = sun.AddComponent<Light>();
        light.color = new Vector3(1f, 0.96f, 0.88f);
        light.intensity = 0.85f;
        RenderSettings.AmbientColor = new Vector3(0.42f, 0.45f, 0.5f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = new Vector3(Sky.X, Sky.Y, Sky.Z);
        RenderSettings.FogStart = 40f;
        RenderSettings.FogEnd = 100f;

        Quaternion view = EngineMath.LookRotation(-CameraOffset + new Vector3(0f, 1f, 0f));
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = CameraOffset;
        cameraObject.Transform.Rotation = view;
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.backgroundColor = Sky;
        cameraObject.AddComponent<CameraBrain>();
        var rig = new GameObject("Follow Camera");
        rig.SetActive(false);
        rig.Transform.Rotation = view;
        VirtualCamera follow = rig.AddComponent<VirtualCamera>();
        follow.FollowOffset = CameraOffset;
        follow.damping = new Vector3(0.25f);
        rig.AddComponent<CameraZoomManager>();
        rig.SetActive(true);

        BuildInputCanvas();
        LevelMenusBuilder.Build(PerkCardSprites.Paint());

        SaveNotice.ShowPending();
        PauseMenuBuilder.Build();
        GameSoundCues.Build();

        var loader = new GameObject("Level Loader");
        loader.AddComponent<LoadFirstLevelOnInit>();
    }

    /// <summary>A full-screen canvas under the menus whose floating joystick appears where the player presses.</summary>
    private static void BuildInputCanvas()
    {
        var canvasObject = new GameObject("Input Canvas");
        canvasObject.SetActive(false);
        UiElements.AddScreenCanvas(canvasObject, 0);

        var area = new GameObject("Joystick Area");
        area.Transform.SetParent(canvasObject.Transform, false);
        RectTransform areaRect = area.AddComponent<RectTransform>();
        areaRect.Stretch();
        area.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0f);
        FloatingJoystick joystick = area.AddComponent<FloatingJoystick>();

        var ring = new GameObject("Joystick Ring");
        ring.Transform.SetParent(area.Transform, false);
        RectTransform ringRect = ring.AddComponent<RectTransform>();
        ringRect.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(180f, 180f));
        Sprite disc = PaintDisc(96);
        Image ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = disc;
        ringImage.Color = new Vector4(1f, 1f, 1f, 0.25f);
        ringImage.RaycastTarget = false;
        var knob = new GameObject("Joystick Handle");
        knob.Transform.SetParent(ring.Transform, false);
        RectTransform knobRect = knob.AddComponent<RectTransform>();
        knobRect.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(80f, 80f));
        Image knobImage = knob.AddComponent<Image>();
        knobImage.Sprite = disc;
        knobImage.Color = new Vector4(1f, 1f, 1f, 0.6f);
        knobImage.RaycastTarget = false;
        joystick.Background = ringRect;
        joystick.Handle = knobRect;
        canvasObject.SetActive(true);
    }

    /// <summary>A white disc with a soft edge, painted by code for the joystick's ring and handle.</summary>
    private static Sprite PaintDisc(int size)
    {
        var texture = new Texture2D(size, size, "Joystick disc");
        float centre = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float distance = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(centre));
                texture.SetPixel(x, y, new Vector4(1f, 1f, 1f, Math.Clamp(centre - distance, 0f, 1f)));
            }
        }
        return Sprite.Create(texture, "Joystick disc");
    }
}
